using System.Globalization;

namespace Timberhold.Engine.Preferences;

/// <summary>Text and whole numbers by key that outlive the program; <see cref="Save()"/> writes them out.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The stored text; a stored number gives its decimal text.</summary>
    string GetString(string key, string fallback = "");

    /// <summary>The stored whole number; a stored text of a whole number gives that number.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>
    /// Stores the text. A value equal to the one this copy last read or wrote is no change: a save
    /// then keeps what another copy of the program saved under the key meanwhile.
    /// </summary>
    void SetString(string key, string value);

    /// <summary>Stores the number, as <see cref="SetString"/> does a text.</summary>
    void SetInt(string key, int value);

    /// <summary>Writes out what this copy changed, all at once: a set of values stored together is saved together.</summary>
    void Save();

    /// <summary>
    /// Saves as <see cref="Save()"/> does, with <paramref name="update"/> run on the store as it stands
    /// at the moment of writing (what other copies saved taken in, and none of them saving
    /// meanwhile): the way to keep a value only where it beats the stored one. Should the save fail,
    /// the update runs again at the next save, on the store as it stands then.
    /// </summary>
    void Save(Action<IPreferences> update);

    /// <summary>
    /// Takes in what another copy of the program saved since: each value this copy has not changed
    /// since its last save is read again from the store.
    /// </summary>
    void Refresh();

    /// <summary>
    /// What the player should be told of the store since the last call, oldest first: each trouble
    /// is given once (a streak of failed saves once), then null until the next.
    /// </summary>
    PreferencesTrouble? TakeTrouble();
}

public enum PreferencesTrouble
{
    /// <summary>A save failed; the values are kept in memory and the next save tries again.</summary>
    SaveFailed,
    /// <summary>A save worked after a streak of failed ones: the failure told before is over.</summary>
    SavedAgain,
    /// <summary>The store could not be read; it is left as it is and this run keeps nothing in it.</summary>
    NotKept,
    /// <summary>The store was damaged; what could be read is kept, the damaged file set aside.</summary>
    Repaired,
    /// <summary>The store was larger than a store can be: what its first part held is kept, the whole file set aside.</summary>
    TooLarge,
    /// <summary>There is no folder for the store (no home folder): this run keeps nothing.</summary>
    NoFolder,
}

/// <summary>The values of a store held by key, each a text or a number; the store decides where <see cref="Save()"/> puts them.</summary>
public abstract class PreferenceValues : IPreferences
{
    private readonly List<PreferencesTrouble> troubles = new();

    /// <summary>Each key's value as this copy last read or wrote it, in text: what a set is compared with.</summary>
    private readonly Dictionary<string, string> seen = new(StringComparer.Ordinal);

    private bool updating;

    /// <summary>Texts, whole numbers, and numbers of other kinds kept as they were read.</summary>
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys this copy changed since its last successful save: on a save these win over what the store holds.</summary>
    protected HashSet<string> Changed { get; } = new(StringComparer.Ordinal);

    /// <summary>Updates of saves not yet written, in their order.</summary>
    protected List<Action<IPreferences>> PendingUpdates { get; } = new();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string fallback = "")
    {
        var text = Values.TryGetValue(key, out var value) ? AsText(value) ?? fallback : fallback;
        seen[key] = text;
        return text;
    }

    public int GetInt(string key, int fallback = 0)
    {
        var number = Values.TryGetValue(key, out var value) && TryAsWhole(value, out var whole) ? whole : fallback;
        seen[key] = Text(number);
        return number;
    }

    public void SetString(string key, string value) => Set(key, value, value);

    public void SetInt(string key, int value) => Set(key, value, Text(value));

    public abstract void Save();

    public void Save(Action<IPreferences> update)
    {
        PendingUpdates.Add(update);
        Save();
    }

    public virtual void Refresh()
    {
    }

    public PreferencesTrouble? TakeTrouble()
    {
        if (troubles.Count == 0) return null;
        var taken = troubles[0];
        troubles.RemoveAt(0);
        return taken;
    }

    /// <summary>Kept until told; one already waiting is not told twice.</summary>
    protected void Report(PreferencesTrouble what)
    {
        if (!troubles.Contains(what)) troubles.Add(what);
    }

    /// <summary>Runs the pending updates on the values as they stand; what they set is no change of this copy's, so a failed save takes in the store again before they run once more.</summary>
    protected void RunPendingUpdates()
    {
        updating = true;
        try
        {
            foreach (var update in PendingUpdates) update(this);
        }
        finally
        {
            updating = false;
        }
    }

    private void Set(string key, object value, string text)
    {
        if (updating)
        {
            Values[key] = value;
            return;
        }
        var known = seen.TryGetValue(key, out var last) ? last : Values.TryGetValue(key, out var held) ? AsText(held) : null;
        seen[key] = text;
        if (known == text && !Changed.Contains(key)) return;
        Values[key] = value;
        Changed.Add(key);
    }

    private static string? AsText(object value) => value switch
    {
        string text => text,
        int number => Text(number),
        NumberText number => number.Text,
        _ => null,
    };

    private static bool TryAsWhole(object value, out int whole)
    {
        if (value is int number)
        {
            whole = number;
            return true;
        }
        whole = 0;
        return value is string text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out whole);
    }

    private static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);
}
