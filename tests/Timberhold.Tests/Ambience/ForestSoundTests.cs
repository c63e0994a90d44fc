/*
 * Checks the forest ambience and the interstitial requests made on its 5-second beat, in a small
 * scene of an advert manager, an enemy generator and a looping sound source. Tests set the clock
 * flag, kill count and danger flag in the static UB_Object_Manager, then run frames. Results come
 * from an audio output that only counts calls and from the scripted advertising service. The sound
 * follows the game clock flag alone, while the beat also stops when the time scale is 0.
 */
namespace Timberhold.Tests.Ambience;

[Collection("Registry")]
public sealed class ForestSoundTests
{
    /// <summary>
    /// Stands in for the speakers: it plays nothing and keeps totals, so a restart shows as a
    /// second play.
    /// </summary>
    private sealed class CountingAudio : IAudioOutput
    {
        public int Plays { get; private set; }
        public int Stops { get; private set; }

        public void Play(SoundPlayback playback) => Plays++;

        public void Stop(SoundPlayback playback) => Stops++;
    }

    private readonly ScriptedAdvertising advertising = new();
    private readonly CountingAudio audio = new();
    private readonly Game game;

    public ForestSoundTests()
    {
        UB_Object_Manager.ResetForProgramStart();
        game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(1),
            Device = new ScriptedDevice(),
            Audio = audio,
            Advertising = advertising,
        }, scene =>
        {
            scene.CreateObject("AdsManager").Add<UB_AdsManager>();
            scene.CreateObject("EnemyGenerator").Add<EnemyGenerator>();
            var forest = scene.CreateObject("ForestSound");
            forest.Add(new SoundSource { Clip = new SoundClip("forest-ambience", 12f), Loop = true });
            forest.Add<UB_ForestSound>();
        });
    }

    private SoundSource Source => game.Scene.FindObject("ForestSound")!.Find<SoundSource>()!;

    /// <summary>
    /// Whole-number division, so an odd horde rounds down: 7 gives 3. One kill more than this is
    /// past half for odd and even sizes alike.
    /// </summary>
    private int HalfHorde => UB_Object_Manager.MyEnemyGenerator!.HordeSize / 2;

    /// <summary>
    /// Destroyed adverts stay in the service's list, so this counts requests made, not adverts
    /// still held.
    /// </summary>
    private int InterstitialRequests => advertising.Interstitials.Count;

    [Fact]
    public void The_sound_follows_the_game_clock_not_the_time_scale()
    {
        game.Run(1f);
        Assert.False(Source.IsPlaying);

        UB_Object_Manager.IsTimerRunning = true;
        game.Tick(TestGame.FrameTime);
        Assert.True(Source.IsPlaying);
        game.Clock.TimeScale = 0f;
        // Longer than the 12-second clip, yet the play count stays at 1: a loop is one playback,
        // not one call for each round.
        game.Run(30f);
        Assert.True(Source.IsPlaying);
        Assert.Equal(1, audio.Plays);

        UB_Object_Manager.IsTimerRunning = false;
        game.Tick(TestGame.FrameTime);
        Assert.False(Source.IsPlaying);
        Assert.Equal(1, audio.Stops);

        // A horde started again plays the clip from its beginning.
        UB_Object_Manager.IsTimerRunning = true;
        game.Tick(TestGame.FrameTime);
        Assert.Equal(2, audio.Plays);
    }

    /// <summary>
    /// Exactly half the horde killed is not enough, one more kill is, and a survivor in danger is
    /// enough without it.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 1)]
    [InlineData(0, true, 1)]
    public void Every_5_seconds_an_interstitial_is_requested_only_when_the_end_of_the_horde_is_near(int killsOverHalf, bool someoneMayDie, int requests)
    {
        UB_Object_Manager.IsTimerRunning = true;
        game.Tick(TestGame.FrameTime);
        UB_Object_Manager.KilledZombiesInHorde = HalfHorde + killsOverHalf;
        UB_Object_Manager.IsSomeoneMayDie = someoneMayDie;

        // With the first frame this makes about 4.83 seconds, just short of the check; the next
        // 0.3 brings it to about 5.13, just past it.
        game.Run(4.8f);
        Assert.Equal(0, InterstitialRequests);
        game.Run(0.3f);

        Assert.Equal(requests, InterstitialRequests);
    }

    [Fact]
    public void Requests_repeat_while_loading_stop_once_loaded_and_resume_after_the_advert_was_shown()
    {
        UB_Object_Manager.IsTimerRunning = true;
        UB_Object_Manager.IsSomeoneMayDie = true;
        // Covers the checks at 5 and 10 seconds. The second finds the first advert still loading,
        // destroys it and asks for another.
        game.Run(10.1f);
        Assert.Equal(2, InterstitialRequests);
        Assert.True(advertising.Interstitials[0].IsDestroyed);

        advertising.Interstitials[1].RaiseLoaded();
        // Three more checks pass while a loaded advert is held, and none asks for another.
        game.Run(15f);
        Assert.Equal(2, InterstitialRequests);

        UB_Object_Manager.MyAdsManager!.ShowInterstitialAd();
        game.Run(5f);
        Assert.Equal(3, InterstitialRequests);
    }

    [Fact]
    public void After_an_interstitial_shown_at_a_cleared_horde_the_next_is_loaded_only_near_the_end_of_the_next_horde()
    {
        UB_Object_Manager.IsTimerRunning = true;
        UB_Object_Manager.KilledZombiesInHorde = HalfHorde + 1;
        game.Run(5.1f);
        advertising.Interstitials[0].RaiseLoaded();

        // The horde is cleared: the advert is shown, the count starts again for the next horde.
        UB_Object_Manager.MyAdsManager!.ShowInterstitialAd();
        UB_Object_Manager.KilledZombiesInHorde = 0;
        // About four checks pass with no kills in the new horde and no one in danger, so the one
        // request so far stays the only one.
        game.Run(20f);
        Assert.Single(advertising.Interstitials);

        UB_Object_Manager.KilledZombiesInHorde = HalfHorde + 1;
        game.Run(5f);
        Assert.Equal(2, InterstitialRequests);
    }

    [Fact]
    public void The_check_waits_on_game_time_and_asks_only_while_the_clock_runs()
    {
        UB_Object_Manager.IsSomeoneMayDie = true;
        // The danger flag alone is not enough: the checks at 5 and 10 seconds find the clock
        // stopped.
        game.Run(12f);
        Assert.Equal(0, InterstitialRequests);

        // Paused in the first second of the wait: 10 seconds of pause do not count.
        UB_Object_Manager.IsTimerRunning = true;
        game.Run(2f);
        game.Clock.TimeScale = 0f;
        game.Run(10f);
        Assert.Equal(0, InterstitialRequests);
        game.Clock.TimeScale = 1f;
        // Game time adds up to 12 + 2 + 1.1 = 15.1 seconds, just past the check at 15, the first
        // to find the clock running. The beat therefore carries on while the clock flag is off,
        // and only the asking depends on it.
        game.Run(1.1f);

        Assert.Equal(1, InterstitialRequests);
    }
}
