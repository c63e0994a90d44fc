namespace Timberhold.Engine.Preferences;

/// <summary>Preferences held in memory only: what tests and throwaway runs use.</summary>
public sealed class MemoryPreferences : PreferenceValues
{
    /// <summary>How many times the store was saved.</summary>
    public int SaveCount { get; private set; }

    public override void Save()
    {
        RunPendingUpdates();
        PendingUpdates.Clear();
        SaveCount++;
        Changed.Clear();
    }

    public override void Save(Action<IPreferences> update)
    {
        PendingUpdates.Add(update);
        Save();
    }
}
