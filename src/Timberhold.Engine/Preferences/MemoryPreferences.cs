namespace Timberhold.Engine.Preferences;

/// <summary>Preferences held in memory only: what tests and throwaway runs use.</summary>
public sealed class MemoryPreferences : PreferenceValues
{
    public MemoryPreferences()
    {
    }

    /// <summary>A store that stands in for one the run cannot have, and tells the player why at the first frame.</summary>
    public MemoryPreferences(PreferencesTrouble toldAtStart) => Report(toldAtStart);

    /// <summary>How many times the store was saved.</summary>
    public int SaveCount { get; private set; }

    public override void Save()
    {
        RunPendingUpdates();
        PendingUpdates.Clear();
        SaveCount++;
        Changed.Clear();
    }
}
