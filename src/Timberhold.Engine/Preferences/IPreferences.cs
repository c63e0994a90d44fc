namespace Timberhold.Engine.Preferences;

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

/// <summary>The values of a store held by key, each a text or a whole number; the store decides where <see cref="Save"/> puts them.</summary>
public abstract class PreferenceValues : IPreferences
{
    protected Dictionary<string, object> Values { get; } = new();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var value) && value is string text ? text : fallback;

    public int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var value) && value is int number ? number : fallback;

    public void SetString(string key, string value) => Values[key] = value;

    public void SetInt(string key, int value) => Values[key] = value;

    public abstract void Save();
}
