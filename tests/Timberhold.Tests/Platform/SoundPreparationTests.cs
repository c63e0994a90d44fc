/*
 * Tests that a scene's sound clips reach the audio output before any of them is played. A
 * recording output writes preparations and plays into one list, so their order can be compared
 * directly. Each of two scenes has a source that plays in its first frame, the tightest case for
 * preparing in time, and a second clip that is only declared.
 */
namespace Timberhold.Tests.Platform;

public sealed class SoundPreparationTests
{
    /// <summary>Hears, in order, which clips were made ready and which were played.</summary>
    private sealed class PreparingAudio : IAudioOutput
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Names are sorted because the collection promises no order; what counts is which clips
        /// arrive together in one call.
        /// </summary>
        public void Prepare(IReadOnlyCollection<SoundClip> clips) => Events.Add("prepare " + string.Join(" ", clips.Select(clip => clip.Name).Order()));

        public void Play(SoundPlayback playback) => Events.Add("play " + playback.ClipName);

        public void Stop(SoundPlayback playback) { }
    }

    /// <summary>Plays its clip in its first frame.</summary>
    private sealed class PlayAtOnce : Behaviour
    {
        protected internal override void OnFirstActive() => Owner.Find<SoundSource>()!.Play();
    }

    [Fact]
    public void Each_scene_hands_every_clip_it_holds_to_the_audio_before_its_first_frame()
    {
        var audio = new PreparingAudio();
        var game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(1),
            Device = new ScriptedDevice(),
            Audio = audio,
        }, Scene("source-a", "declared-b"), Scene("source-c", "declared-d"));
        // No frame has run yet, so the first scene is prepared while the game is being
        // constructed.
        Assert.Equal(["prepare declared-b source-a"], audio.Events);

        game.Tick(TestGame.FrameTime);
        game.LoadSceneAsync(1);
        // This one tick both enters the second scene and runs its first frame, so its preparation
        // has to fall between the two.
        game.Tick(TestGame.FrameTime);

        Assert.Equal(["prepare declared-b source-a", "play source-a", "prepare declared-d source-c", "play source-c"], audio.Events);

        // Returns the builder and does not run it; the game calls it when it makes the scene.
        static SceneBuilder Scene(string sourceClip, string declaredClip) => scene =>
        {
            var speaker = scene.CreateObject("Speaker");
            speaker.Add(new SoundSource { Clip = new SoundClip(sourceClip, 1f) });
            speaker.Add<PlayAtOnce>();
            // A clip that only an object made later would play.
            scene.SoundClips.Add(new SoundClip(declaredClip, 1f));
        };
    }
}
