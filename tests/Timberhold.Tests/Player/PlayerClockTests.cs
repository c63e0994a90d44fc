
/*
 * Exercises UB_Player's clock, hit points and death in a scene to which the tests add just the
 * player object, with no canvas, horde generator or adverts. The tests steer it through the static
 * UB_Object_Manager, the game's Clock and the scripted device, tick frames, then read timePassed
 * and the board texts. Time counts while IsTimerRunning is true and Clock.TimeScale is above zero.
 * The registry has to be reset before the scene is created, and a frame has to pass before the
 * player's start-up results can be read.
 */
namespace Timberhold.Tests.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that share the
/// static registry from overwriting each other's values.
/// </summary>
[Collection("Registry")]
public sealed class PlayerClockTests
{
    private static (Game Game, UB_Player Player, ScriptedDevice Device) Build()
    {
        UB_Object_Manager.ResetForProgramStart();
        var device = new ScriptedDevice();
        UB_Player? player = null;
        var game = TestGame.Create(scene =>
        {
            var body = scene.CreateObject("Player");
            body.Add(new SoundSource());
            player = body.Add(new UB_Player { endSound = new SoundClip("PlayerDeath", 2.5f) });
        }, device: device);
        // The first frame starts the player, so callers receive it with 5 hit points and the timer
        // stopped.
        game.Tick(TestGame.FrameTime);
        return (game, player!, device);
    }

    /// <summary>
    /// The text is the whole seconds plus one: 58.9 gives 58 + 1 = 59, while 59 gives 60 and
    /// carries into "01:00". Minutes do not carry into hours, so 5999 gives 6000 seconds, shown as
    /// "100:00".
    /// </summary>
    [Theory]
    [InlineData(0f, "00:01")]
    [InlineData(58.9f, "00:59")]
    [InlineData(59f, "01:00")]
    [InlineData(61.5f, "01:02")]
    [InlineData(3599f, "60:00")]
    [InlineData(5999f, "100:00")]
    public void The_clock_text_counts_the_current_second_from_one(float seconds, string text)
    {
        Assert.Equal(text, new UB_Player().DisplayTimeSimple(seconds));
    }

    [Fact]
    public void At_start_the_player_has_five_hit_points_joins_the_good_guys_and_stops_the_clock()
    {
        UB_Object_Manager.ResetForProgramStart();
        // The timer flag and, below, the time scale are set to the opposite of what start-up
        // should leave, so the assertions prove that the player wrote them.
        UB_Object_Manager.IsTimerRunning = true;
        UB_Player? player = null;
        var game = TestGame.Create(scene => player = scene.CreateObject("Player").Add(new UB_Player()));
        game.Clock.TimeScale = 0f;

        game.Tick(TestGame.FrameTime);

        Assert.Equal(5, player!.GetHP());
        Assert.Equal("5", UB_Object_Manager.PlayerHP);
        Assert.Equal(new[] { player.Owner }, UB_Object_Manager.GoodGuysList);
        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(1f, game.Clock.TimeScale);
        Assert.Equal(30, game.Clock.TargetFrameRate);
        Assert.False(player.IsDead);
        Assert.Equal("00:00", UB_Object_Manager.TimeMainScreen);
    }

    [Fact]
    public void Every_hit_point_change_reaches_the_board_even_when_it_repeats()
    {
        var (_, player, _) = Build();
        // The player already has 5 hit points. If SetHP skipped equal values, "stale" would
        // survive the call below.
        UB_Object_Manager.PlayerHP = "stale";
        player.SetHP(5);
        Assert.Equal("5", UB_Object_Manager.PlayerHP);
        player.SetHP(3);
        Assert.Equal(3, player.GetHP());
        Assert.Equal("3", UB_Object_Manager.PlayerHP);
        Assert.True(UB_Object_Manager.IsSomeoneMayDie);
    }

    [Fact]
    public void The_clock_shows_the_first_second_at_once_and_runs_only_while_a_horde_is_played()
    {
        var (game, player, _) = Build();
        game.Run(3f);
        Assert.Equal("00:00", UB_Object_Manager.TimeMainScreen);

        UB_Object_Manager.IsTimerRunning = true;
        game.Tick(TestGame.FrameTime);
        Assert.Equal("00:01", UB_Object_Manager.TimeMainScreen);

        // With the frame above, a little over 2 seconds have passed, so the third second is
        // showing.
        game.Run(2f);
        Assert.Equal("00:03", UB_Object_Manager.TimeMainScreen);

        UB_Object_Manager.IsTimerRunning = false;
        // Exact float equality holds here because a stopped clock adds nothing at all, not even a
        // tiny step.
        var stoppedAt = player.timePassed;
        game.Run(5f);
        Assert.Equal(stoppedAt, player.timePassed);
        Assert.Equal("00:03", UB_Object_Manager.TimeMainScreen);

        // Paused: the clock runs, but game time does not pass.
        UB_Object_Manager.IsTimerRunning = true;
        game.Clock.TimeScale = 0f;
        game.Run(5f);
        Assert.Equal(stoppedAt, player.timePassed);
    }

    [Fact]
    public void Without_a_network_a_running_game_stands_still_until_the_network_is_back()
    {
        var (game, player, device) = Build();
        UB_Object_Manager.IsTimerRunning = true;
        game.Run(1f);
        var before = player.timePassed;

        device.Reachability = NetworkReachability.NotReachable;
        game.Tick(TestGame.FrameTime);
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.Equal(before, player.timePassed);

        // Closing the notice without a network stops the game again at the next frame.
        game.Clock.TimeScale = 1f;
        game.Tick(TestGame.FrameTime);
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.Equal(before, player.timePassed);

        device.Reachability = NetworkReachability.ViaMobileData;
        game.Clock.TimeScale = 1f;
        game.Tick(TestGame.FrameTime);
        Assert.True(player.timePassed > before);
        // Losing the network stops the time scale and leaves the timer flag set, so restoring the
        // scale is enough to go on.
        Assert.True(UB_Object_Manager.IsTimerRunning);
    }

    [Fact]
    public void A_lost_network_is_not_checked_while_the_clock_is_stopped()
    {
        var (game, _, device) = Build();
        device.Reachability = NetworkReachability.NotReachable;
        game.Run(1f);
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Fact]
    public void The_player_dies_when_the_hit_points_are_gone_and_the_end_sound_plays()
    {
        var (game, player, _) = Build();
        UB_Object_Manager.IsTimerRunning = true;
        game.Run(1f);
        var clock = UB_Object_Manager.TimeMainScreen;

        player.SetHP(0);
        game.Tick(TestGame.FrameTime);

        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(clock, UB_Object_Manager.TimeMainScreen);
        var source = player.Owner.Find<SoundSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal("PlayerDeath", source.Clip!.Name);
        // One frame after the hit points are gone IsDead is still false; the stopped timer and the
        // end sound are what show the death here.
        Assert.False(player.IsDead);
    }
}
