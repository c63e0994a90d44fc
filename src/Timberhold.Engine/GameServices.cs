namespace Timberhold.Engine;

/// <summary>What a game runs with, given when it starts; behaviours reach it through their scene's game.</summary>
public sealed class GameServices
{
    public required IPreferences Preferences { get; init; }
    public required RandomStreams Random { get; init; }
    public required IDevice Device { get; init; }
    public IAudioOutput Audio { get; init; } = SilentAudio.Instance;
    public IAdvertisingService Advertising { get; init; } = NoAdvertising.Instance;
}
