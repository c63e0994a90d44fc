namespace Timberhold.Platform;

/// <summary>Preferences held in memory only: what tests and throwaway runs use.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new();

    /// <summary>How many times the store was saved.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var value) && value is string text ? text : fallback;

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var value) && value is int number ? number : fallback;

    public void SetString(string key, string value) => values[key] = value;

    public void SetInt(string key, int value) => values[key] = value;

    public void Save() => SaveCount++;
}
