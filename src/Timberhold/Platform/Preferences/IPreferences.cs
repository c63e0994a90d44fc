namespace Timberhold.Platform;

/// <summary>Text and whole numbers by key that outlive the program; <see cref="Save"/> writes them out.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    string GetString(string key, string fallback = "");

    int GetInt(string key, int fallback = 0);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void Save();
}
