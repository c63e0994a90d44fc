using System.Globalization;
using Timberhold.TestSupport.Autoplay;
using Xunit.Abstractions;

namespace Timberhold.Tests.Proof;

/// <summary>
/// The autoplayer plays the camp for a long time, over many runs and play-agains, and every frame
/// is checked by <see cref="SoakWatch"/>. The short form runs with the other tests; the long form:
/// <c>TIMBERHOLD_SOAK_MINUTES=120 TIMBERHOLD_SOAK_PLAY_AGAINS=20 dotnet test -c Release --filter FullyQualifiedName~SoakTests</c>
/// (game minutes and play-agains are both at least reached; add <c>--logger "console;verbosity=detailed"</c> to see the tally).
/// </summary>
[Collection("Whole process")]
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>Both must be reached; the host-time bound only catches a game that stands still for good.</summary>
    private static (double GameMinutes, int PlayAgains) Goal() =>
        (Setting("TIMBERHOLD_SOAK_MINUTES", 30), (int)Setting("TIMBERHOLD_SOAK_PLAY_AGAINS", 5));

    private static double Setting(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : fallback;

    [Theory]
    [InlineData(20261223)]
    [InlineData(7)]
    public void The_autoplayer_plays_on_and_every_frame_keeps_the_game_whole(int seed)
    {
        var (gameMinutes, playAgains) = Goal();
        var preferences = new MemoryPreferences();
        var autoplayer = new Autoplayer(seed, preferences);
        autoplayer.Game.Tick(Autoplayer.FrameTime);
        var watch = new SoakWatch(autoplayer, preferences);
        var tally = autoplayer.Tally;
        var memory = new List<long>();
        var lastPlayAgains = 0;
        var sameScreenSince = 0.0;
        var lastScreen = "";

        while (tally.GameSeconds < gameMinutes * 60 || tally.PlayAgains < playAgains)
        {
            autoplayer.Step();
            watch.AfterStep();

            if (autoplayer.Screen != lastScreen || autoplayer.Screen == "playing")
            {
                lastScreen = autoplayer.Screen;
                sameScreenSince = tally.HostSeconds;
            }
            Assert.True(tally.HostSeconds - sameScreenSince < 600, $"stuck on the {lastScreen} screen. So far: {tally}");
            Assert.True(tally.HostSeconds < Math.Max(gameMinutes * 60 * 4, 3600), $"the game hardly moves. So far: {tally}");

            if (tally.PlayAgains != lastPlayAgains && autoplayer.Screen == "intro")
            {
                // Settled on the new scene's intro: the heap should look as it did after the earlier reloads.
                lastPlayAgains = tally.PlayAgains;
                memory.Add(Settled());
            }
        }

        output.WriteLine($"Seed {seed}: {tally}");
        output.WriteLine($"{watch.ZombieDeaths} zombie deaths checked, at most {watch.MostZombiesAlive} zombies afoot at once");
        output.WriteLine("Managed memory after each reload (KB): " + string.Join(' ', memory.Select(bytes => bytes / 1024)));

        Assert.True(tally.HordesCleared >= 1, $"no horde was ever cleared: {tally}");
        Assert.True(tally.Orders >= 6 && tally.Shots >= 20 && tally.AdvertsWatched >= 1 && tally.NetworkDrops >= 1, $"the autoplayer did not play: {tally}");
        // Two reloads to warm up; after that each reload returns to the same heap, give or take noise.
        if (memory.Count >= 4)
        {
            var warm = memory[1];
            var growth = memory.Skip(2).Max() - warm;
            Assert.True(growth < 4_000_000, $"managed memory grew by {growth:N0} bytes over {memory.Count - 2} reloads: {string.Join(' ', memory)}");
        }
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
