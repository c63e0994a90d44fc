/*
 * Follows the sounds of a camp run through the names of clips its audio output has started and
 * stopped. One test clicks from the intro to the first horde and on to the end of the game,
 * watching the looping music; the other kills a survivor twice, with and without a potion.
 */
using Timberhold.Scenes;
using Synthesis = Timberhold.Desktop.SoundSynthesis;
using Timberhold.Tests.Ui;

namespace Timberhold.Tests.Ambience;

/// <summary>The music bed under the panels between hordes, and the sounds that mark a horde's start, a death and a revival.</summary>
[Collection("Registry")]
public sealed class MusicBedTests
{
    [Fact]
    public void The_music_plays_under_the_intro_and_the_report_stops_with_the_horns_call_and_comes_back_at_the_end()
    {
        var run = new CampRun();
        run.Tick();
        // Compared as a whole list, so any other sound on the first frame fails the test too.
        Assert.Equal(["camp-music"], run.Audio.Played);
        Assert.True(run.Audio.Playbacks.Single(playback => playback.ClipName == "camp-music").Loop);

        run.Click("btnIntro");
        run.Click("btnIntro");
        run.Click("btnIntro");
        Assert.True(run.IsShown("pnlHorde"));
        // Three clicks lead through the intro to the horde panel, and the music must run on
        // without a break.
        Assert.Empty(run.Audio.Stopped);

        run.Click("btnHorde");
        run.Tick();
        Assert.Equal(["camp-music"], run.Audio.Stopped);
        Assert.Contains("horde-start", run.Audio.Played);

        run.Canvas.EndGame("Player");
        run.Tick();
        Assert.Equal(2, run.Audio.Played.Count(clip => clip == "camp-music"));
    }

    [Fact]
    public void A_survivors_death_and_a_revival_each_have_a_sound_of_their_own()
    {
        var run = new CampRun();
        run.StartNewGame();
        var bob = run.Game.Scene.FindObject("Bob")!.Find<NewBehaviourScript>()!;
        // One potion covers the first death only, so the second, set up in the same way, ends in
        // the death sound.
        UB_Object_Manager.CampValues.Potion = 1;
        bob.SetHP(0);
        bob.Die();
        run.Tick();
        Assert.Contains("syrup-revival", run.Audio.Played);

        bob.SetHP(0);
        bob.Die();
        run.Tick();
        Assert.Contains(CampScene.SurvivorDeathSound.Name, run.Audio.Played);
        // Made by a recipe of its own, not the zombies' fall.
        Assert.True(Synthesis.TryMake(CampScene.SurvivorDeathSound.Name, 1.2f, out var death));
        // Both sounds are made at the same 1.2 seconds, so the difference checked below cannot
        // come from their length.
        Assert.True(Synthesis.TryMake(CampScene.ZombieDieSound.Name, 1.2f, out var fall));
        Assert.NotEqual(fall, death);
    }
}
