using System.Globalization;

namespace Timberhold;

/// <summary>
/// How hard the hordes press. Standard is the game as designed: every horde size, release wait and
/// zombie speed as they are. The other levels scale those three, and keep their records apart.
/// </summary>
/// <param name="Name">As shown, and the level's name in the run history.</param>
/// <param name="HordeSizePercent">Zombies in each horde, against Standard's.</param>
/// <param name="ZombieSpeedPercent">A zombie's walking speed, against Standard's.</param>
/// <param name="ReleaseWaitPercent">The waits between one zombie's release from the forest and the next, against Standard's.</param>
public sealed record Difficulty(string Name, int HordeSizePercent, int ZombieSpeedPercent, int ReleaseWaitPercent)
{
    /// <summary>The store's key for the level chosen last.</summary>
    public const string StoredKey = "difficulty";

    public static readonly Difficulty Gentle = new("Gentle", 60, 80, 150);
    public static readonly Difficulty Standard = new("Standard", 100, 100, 100);
    public static readonly Difficulty Hard = new("Hard", 130, 115, 75);

    /// <summary>Gentlest first, as the intro's page lists them.</summary>
    public static readonly IReadOnlyList<Difficulty> Levels = [Gentle, Standard, Hard];

    /// <summary>The level stored under the name; Standard for none or for a name no level has.</summary>
    public static Difficulty Stored(string name) => Levels.FirstOrDefault(level => level.Name == name) ?? Standard;

    /// <summary>
    /// The key a record of this level is kept under: Standard's are the game's own keys, the others
    /// the same keys behind the level's name ("Gentle.bestTime").
    /// </summary>
    public string RecordKey(string key) => this == Standard ? key : Name + "." + key;

    /// <summary>A horde's size at this level: at least one zombie.</summary>
    public int HordeSize(int standardSize) =>
        HordeSizePercent == 100 ? standardSize : Math.Max(1, (int)MathF.Round(standardSize * HordeSizePercent / 100f));

    public float ZombieSpeed(float standardSpeed) => Scaled(standardSpeed, ZombieSpeedPercent);

    public float ReleaseWait(float standardWait) => Scaled(standardWait, ReleaseWaitPercent);

    /// <summary>At 100 % the value itself: times 100 over 100 in single precision is not always the same number.</summary>
    private static float Scaled(float standard, int percent) => percent == 100 ? standard : standard * percent / 100f;

    /// <summary>What the level changes, a line a change: "Hordes: 60 % of the zombies".</summary>
    public string Changes => this == Standard
        ? "The game as designed: every horde, wait and speed as they are."
        : string.Join("\n", Change("Zombies in a horde", HordeSizePercent), Change("Zombie speed", ZombieSpeedPercent),
            Change("Wait between zombies leaving the forest", ReleaseWaitPercent));

    private static string Change(string what, int percent) =>
        what + ": " + percent.ToString(CultureInfo.InvariantCulture) + " % of Standard";
}
