namespace Timberhold.TestSupport;

/// <summary>Games for headless tests: fixed frames, a seeded random source, memory preferences.</summary>
public static class TestGame
{
    public const float FrameTime = 1f / 30f;

    public static Game Create(SceneBuilder builder, int seed = 1, IPreferences? preferences = null, IDevice? device = null) =>
        new(Services(seed, preferences, device), builder);

    /// <summary>Memory preferences unless given, the seeded random source, a scripted network unless given.</summary>
    public static GameServices Services(int seed = 1, IPreferences? preferences = null, IDevice? device = null) => new()
    {
        Preferences = preferences ?? new MemoryPreferences(),
        Random = RandomStreams.Seeded(seed),
        Device = device ?? new ScriptedDevice(),
    };

    /// <summary>Runs whole frames until the condition holds; false if it did not within the time.</summary>
    public static bool RunUntil(this Game game, Func<bool> condition, float maxSeconds, float frameTime = FrameTime)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            game.Tick(frameTime);
        }
        return condition();
    }
}
