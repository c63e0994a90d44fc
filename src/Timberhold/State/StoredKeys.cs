namespace Timberhold;

/// <summary>
/// Every key the game keeps in the stored preferences. All values are stored as text through
/// <see cref="UB_Object_Manager.SavePrefsString"/> and read through <see cref="UB_Object_Manager.LoadPrefsString"/>.
/// </summary>
public static class StoredKeys
{
    /// <summary>Clock text (mm:ss) of the best game.</summary>
    public const string BestTime = "bestTime";

    /// <summary>The player's own kills in the best game.</summary>
    public const string BestKill = "bestKill";

    /// <summary>The highest horde number reached.</summary>
    public const string HighestHorde = "mH";

    /// <summary>The camp save string taken when <see cref="HighestHorde"/> was last written.</summary>
    public const string HighestHordeResources = "mHResources";

    /// <summary>The look sensitivity, in the text of <see cref="StoredNumbers.WriteSensitivity"/>.</summary>
    public const string LookSensitivity = "LookSen";

    /// <summary>Written with the same text as <see cref="LookSensitivity"/>; nothing reads it.</summary>
    public const string MoveSensitivity = "MoveSen";

    /// <summary>"1" once a stored look sensitivity has been skipped at a game start.</summary>
    public const string First = "First";

    /// <summary>
    /// The records a game cannot do without, every level's (Standard's first), in the order the store
    /// writes them before all else, so that a damaged file loses them last.
    /// </summary>
    public static readonly IReadOnlyList<string> Records = new[] { Difficulty.Standard }.Concat(Difficulty.Levels.Where(level => level != Difficulty.Standard))
        .SelectMany(level => new[] { HighestHorde, HighestHordeResources, BestTime, BestKill }.Select(level.RecordKey))
        .ToArray();
}
