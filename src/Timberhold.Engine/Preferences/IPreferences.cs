namespace Timberhold.Engine.Preferences;

/// <summary>Text and whole numbers by key that outlive the program; <see cref="Save"/> writes them out.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    string GetString(string key, string fallback = "");

    int GetInt(string key, int fallback = 0);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    /// <summary>Writes every value out at once: a set of values stored together is saved together.</summary>
    void Save();

    /// <summary>
    /// Takes in what another copy of the program saved since: each value this copy has not changed
    /// since its last save is read again from the store.
    /// </summary>
    void Refresh();

    /// <summary>
    /// What the player should be told of the store since the last call: each trouble is given once
    /// (a streak of failed saves once), then null until the next.
    /// </summary>
    PreferencesTrouble? TakeTrouble();
}

public enum PreferencesTrouble
{
    /// <summary>A save failed; the values are kept in memory and the next save tries again.</summary>
    SaveFailed,
    /// <summary>The store could not be read; it is left as it is and this run keeps nothing in it.</summary>
    NotKept,
    /// <summary>The store was damaged; what could be read is kept, the damaged file set aside.</summary>
    Repaired,
}

/// <summary>The values of a store held by key, each a text or a whole number; the store decides where <see cref="Save"/> puts them.</summary>
public abstract class PreferenceValues : IPreferences
{
    private PreferencesTrouble? trouble;

    protected Dictionary<string, object> Values { get; } = new();

    /// <summary>Keys set since the last successful save: on a save these win over what the store holds.</summary>
    protected HashSet<string> Changed { get; } = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var value) && value is string text ? text : fallback;

    public int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var value) && value is int number ? number : fallback;

    public void SetString(string key, string value) => Set(key, value);

    public void SetInt(string key, int value) => Set(key, value);

    public abstract void Save();

    public virtual void Refresh()
    {
    }

    public PreferencesTrouble? TakeTrouble()
    {
        var taken = trouble;
        trouble = null;
        return taken;
    }

    protected void Report(PreferencesTrouble what) => trouble = what;

    private void Set(string key, object value)
    {
        Values[key] = value;
        Changed.Add(key);
    }
}
