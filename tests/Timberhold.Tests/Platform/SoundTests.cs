
/*
 * Checks when a SoundSource counts as playing, what it tells the audio device, and how a
 * SoundListener turns a position into pan and gain. Each test builds a small Game whose scene is
 * set up in a callback, and most then move it on with Run or Tick. RecordingAudio keeps the starts
 * and stops as texts in order, so comparing the whole list also shows that nothing extra was sent.
 */
namespace Timberhold.Tests.Platform;

public sealed class SoundTests
{
    /// <summary>
    /// The clip lasts one second and the volume is 0.5, which is where the times and the "0.5" in
    /// the expected events come from.
    /// </summary>
    private static (Game Game, SoundSource Source, RecordingAudio Audio) Build(bool loop)
    {
        var audio = new RecordingAudio();
        // Filled in by the scene callback, which has to have run by the time the constructor
        // returns for the value handed back not to be null.
        SoundSource? source = null;
        var game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(1),
            Device = new ScriptedDevice(),
            Audio = audio,
        }, scene =>
        {
            source = scene.CreateObject("Scream").Add<SoundSource>();
            source.Clip = new SoundClip("scream", 1f);
            source.Loop = loop;
            source.Volume = 0.5f;
        });
        return (game, source!, audio);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, true)]
    public void Playing_follows_the_clip_length_in_real_time_and_the_loop_flag(bool loop, float timeScale, bool playingAfterLength)
    {
        var (game, source, audio) = Build(loop);
        game.Clock.TimeScale = timeScale;

        source.Play();
        // 0.9 s lies inside the one-second clip, and the further 0.2 s brings it to 1.1 s, just
        // past the end. A time scale of 0 must not change the outcome.
        game.Run(0.9f);
        Assert.True(source.IsPlaying);
        game.Run(0.2f);

        Assert.Equal(playingAfterLength, source.IsPlaying);
        // A loop is started once and not once per round, and a clip that runs out sends no stop.
        Assert.Equal(new[] { $"play scream 0.5 {loop}" }, audio.Events);
    }

    [Fact]
    public void Stop_cuts_the_sound_and_a_new_play_starts_from_the_beginning()
    {
        var (game, source, audio) = Build(loop: false);
        source.Play();
        game.Run(0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        // 0.5 s and 0.9 s together exceed the clip, so it can only still be playing if the second
        // play began at zero.
        game.Run(0.9f);
        Assert.True(source.IsPlaying);
        source.Stop();
        // Stopping a silent source must send nothing, as the list below has just two stops.
        source.Stop();

        Assert.Equal(new[] { "play scream 0.5 False", "stop scream", "play scream 0.5 False", "stop scream" }, audio.Events);
        // Alike in every setting, the two starts are still two: the device stops the one it is told to.
        Assert.NotEqual(audio.Playbacks[0], audio.Playbacks[1]);
    }

    [Fact]
    public void Switching_the_object_off_or_destroying_it_stops_the_sound_and_no_clip_plays_nothing()
    {
        var (game, source, audio) = Build(loop: true);
        source.Play();
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        // A play on a switched-off object is dropped: it leaves no event and is not made up for
        // when the object comes back on.
        source.Play();
        Assert.False(source.IsPlaying);

        source.Owner.SetActive(true);
        source.Play();
        game.Scene.Destroy(source.Owner);
        // The sound is only required to have stopped once a frame has passed after the destroy.
        game.Tick(TestGame.FrameTime);
        Assert.False(source.IsPlaying);

        // Has no clip, so its play must leave no trace in the events.
        var silent = game.Scene.CreateObject("Silent").Add<SoundSource>();
        silent.Play();
        Assert.False(silent.IsPlaying);
        Assert.Equal(new[] { "play scream 0.5 True", "stop scream", "play scream 0.5 True", "stop scream" }, audio.Events);
    }

    /// <summary>A listener at the origin facing +Z (its right is -X) and a positional source placed round it.</summary>
    [Theory]
    [InlineData(-5f, 0f, 1f)] // to the right
    [InlineData(5f, 0f, -1f)] // to the left
    [InlineData(0f, 5f, 0f)] // ahead
    [InlineData(0f, -5f, 0f)] // behind
    [InlineData(-3f, 3f, 0.707f)] // ahead and to the right
    public void A_positional_source_is_panned_towards_its_side_of_the_listener(float x, float z, float pan)
    {
        // The expected pans equal -x divided by the distance on the ground: for (-3, 3) that is 3
        // / 4.243 = 0.707, and straight ahead or behind it is 0.
        var audio = new RecordingAudio();
        SoundSource? source = null;
        var game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(1),
            Device = new ScriptedDevice(),
            Audio = audio,
        }, scene =>
        {
            scene.CreateObject("Ears").Add<SoundListener>();
            var speaker = scene.CreateObject("Groan");
            speaker.Placement.Position = new System.Numerics.Vector3(x, 0f, z);
            source = speaker.Add(new SoundSource { Clip = new SoundClip("groan", 1f), IsPositional = true });
        });
        game.Tick(TestGame.FrameTime);

        source!.Play();

        Assert.Equal(pan, Assert.Single(audio.Playbacks).Pan, 2);
    }

    /// <summary>
    /// Up to 3 the gain is full. The farther rows fit 6 / (distance + 3): 6 / 23 = 0.26 and 6 / 63
    /// = 0.0952.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(20f, 0.26f)]
    [InlineData(60f, 0.0952f)]
    public void Farther_sounds_are_quieter_beyond_arm_s_length(float distance, float gain)
    {
        // The listener is asked directly, so this game needs neither a source nor an audio device
        // of its own.
        var listener = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(1),
            Device = new ScriptedDevice(),
        }, scene => scene.CreateObject("Ears").Add<SoundListener>()).Scene.FindObject("Ears")!.Find<SoundListener>()!;

        // Both sides are rounded to two decimals first, so 0.0952 is compared as 0.10.
        Assert.Equal(gain, listener.Hear(new System.Numerics.Vector3(0f, 0f, distance)).Gain, 2);
    }
}
