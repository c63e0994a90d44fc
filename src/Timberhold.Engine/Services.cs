namespace Timberhold.Engine;

/// <summary>The program-wide services a game runs with, set once when the game starts.</summary>
public sealed class GameServices
{
    public required IPreferences Preferences { get; init; }
    public required IRandomSource Random { get; init; }
    public required IDevice Device { get; init; }
    public IAudioOutput Audio { get; init; } = SilentAudio.Instance;
    public IAdvertisingService Advertising { get; init; } = NoAdvertising.Instance;
}

/// <summary>
/// The services of the running game, for code that is not attached to a scene (the registry of
/// shared state, for one). Set by <see cref="Game"/>.
/// </summary>
public static class Services
{
    private static GameServices? current;
    private static GameClock? clock;

    public static GameServices Current => current ?? throw new InvalidOperationException("No game is running");

    /// <summary>The running game's clock: its time scale is program-wide state.</summary>
    public static GameClock Clock => clock ?? throw new InvalidOperationException("No game is running");

    public static IPreferences Preferences => Current.Preferences;
    public static IRandomSource Random => Current.Random;
    public static IDevice Device => Current.Device;
    public static IAudioOutput Audio => Current.Audio;

    internal static void Use(GameServices services, GameClock gameClock)
    {
        current = services;
        clock = gameClock;
    }
}
