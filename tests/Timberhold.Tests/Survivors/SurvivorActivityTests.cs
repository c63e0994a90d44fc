/*
 * Checks that a survivor's Activity and the words and icons on screen agree. The constructor
 * builds the camp, starts a horde and holds its zombies back, so the only zombies near are those a
 * test places. Tests bring about a state by button order or by calling the survivor directly, run
 * at least a frame so the screen is redrawn, and then compare Activity with the text and image
 * widgets.
 */
using System.Numerics;
using Timberhold.Scenes;
using Timberhold.Tests.Zombies;

namespace Timberhold.Tests.Survivors;

/// <summary>What each survivor is doing, as the list and the order panel show it, in a first horde of the camp with its own zombies held back.</summary>
[Collection("Registry")]
public sealed class SurvivorActivityTests
{
    private readonly Game game;

    public SurvivorActivityTests()
    {
        // The static lists and stock must be reset before the scene is built, as building it fills
        // them again.
        UB_Object_Manager.ResetForProgramStart();
        game = TestGame.Create(CampScene.Build, seed: 4, preferences: new MemoryPreferences());
        game.StartHorde();
        game.KeepZombiesOut();
    }

    private void Click(string button) => game.ClickAndTick(button);

    private void Order(string survivor, string order) => game.Order(survivor, order);

    private NewBehaviourScript Survivor(string name) => game.Scene.FindObject(name)!.Find<NewBehaviourScript>()!;

    private string Shown(string widget) => game.Scene.FindObject(widget)!.Find<Text>()!.Value;

    private string Picture(string widget) => game.Scene.FindObject(widget)!.Find<Image>()!.Picture;

    /// <summary>
    /// The null row gives no order at all. Wood and syrup share the activity and the word
    /// "working", so only the picture tells them apart.
    /// </summary>
    [Theory]
    [InlineData(null, SurvivorActivity.NoOrder, "no order", "Idle")]
    [InlineData("btnWood", SurvivorActivity.Working, "working", "Wood")]
    [InlineData("btnPotion", SurvivorActivity.Working, "working", "Syrup")]
    [InlineData("btnRest", SurvivorActivity.Resting, "resting", "Rest")]
    [InlineData("btnGuard", SurvivorActivity.OnGuard, "on guard", "Guard")]
    public void The_list_shows_each_order_as_the_icon_over_the_head_and_a_word(string? order, SurvivorActivity activity, string word, string picture)
    {
        if (order is not null) Order("Joe", order);
        game.Run(1f);

        var joe = Survivor("Joe");
        Assert.Equal(activity, joe.Activity);
        Assert.Equal(word, Shown("txtStateJoe"));
        Assert.Equal(picture, Picture("sprStateJoe"));
        // Compared with the icon over the head itself, so the two cannot drift apart even if the
        // expected name changes.
        Assert.Equal(joe.workNPC!.Picture, Picture("sprStateJoe"));
        Assert.Equal("Joe", Shown("txtNameJoe"));
    }

    [Fact]
    public void A_gatherer_reads_as_carrying_on_its_way_back_and_the_order_panel_tells_the_same()
    {
        Order("Bob", "btnWood");
        var bob = Survivor("Bob");
        Assert.True(game.RunUntil(() => bob.Activity == SurvivorActivity.Carrying, 40f), "Bob never carried his wood");
        // The condition looks at the survivor, not at the screen; one more frame lets the list
        // catch up with the new activity.
        game.Tick(TestGame.FrameTime);
        Assert.Equal("carrying", Shown("txtStateBob"));

        Click("btnBob");
        Assert.Equal("carrying", Shown("txtCardState"));
        Assert.Equal("Wood", Picture("sprCardState"));
        // Closes the order panel again.
        Click("btnCancel");
    }

    /// <summary>
    /// The cause is looked for in order: no arrows in camp, then a zombie near, and with neither of
    /// them she is just "taking cover".
    /// </summary>
    [Theory]
    [InlineData(0, false, "panic: no arrows")]
    [InlineData(30, true, "panic: zombie")]
    [InlineData(30, false, "taking cover")]
    public void A_panic_names_its_cause_while_it_lasts(int arrows, bool zombieNear, string word)
    {
        Order("Kumiko", "btnWood");
        game.Run(1f);
        UB_Object_Manager.CampValues.Arrow = arrows;
        var kumiko = Survivor("Kumiko");
        // Placed 4 units away and stopped, so that it stays a threat nearby and does not reach
        // her.
        if (zombieNear) ZombieFixtures.Zombie(game, kumiko.Placement.Position + new Vector3(4f, 0f, 0f)).Stop();
        // The same cry about a zombie is passed in all three rows, so the word on the list must
        // come from the state of the camp and not from this text.
        kumiko.EnterPanicMode("A zombie! Very close!");
        game.Tick(TestGame.FrameTime);

        Assert.Equal(SurvivorActivity.Panicking, kumiko.Activity);
        Assert.Equal(word, Shown("txtStateKumiko"));
        Assert.Equal("Panic", Picture("sprStateKumiko"));
    }

    [Fact]
    public void A_panic_or_a_fight_stops_naming_the_zombie_in_the_frame_it_dies()
    {
        Order("Kumiko", "btnWood");
        game.Run(1f);
        var kumiko = Survivor("Kumiko");
        // Two cases share one scene: Kumiko panics because of a zombie 4 units away, while Aisa
        // fights one that is 1 unit away.
        var scare = ZombieFixtures.Zombie(game, kumiko.Placement.Position + new Vector3(4f, 0f, 0f));
        scare.Stop();
        kumiko.EnterPanicMode("A zombie! Very close!");
        var aisa = Survivor("Aisa");
        var attacker = ZombieFixtures.Zombie(game, aisa.Placement.Position + new Vector3(1f, 0f, 0f));
        aisa.Fight(attacker);
        game.Tick(TestGame.FrameTime);
        Assert.Equal("panic: zombie", Shown("txtStateKumiko"));
        Assert.Equal("fighting", Shown("txtStateAisa"));

        // Both zombies die between two frames, so a single tick has to be enough for the words to
        // change.
        scare.Die();
        attacker.Die();
        game.Tick(TestGame.FrameTime);

        // The states are as they were: she still makes for her shelter, Aisa still stands her ground.
        Assert.Equal(SurvivorActivity.Panicking, kumiko.Activity);
        // Activity stays the same while the word changes from "fighting" to "on alert": the word
        // also depends on whether the opponent is alive.
        Assert.Equal(SurvivorActivity.Fighting, aisa.Activity);
        Assert.Equal("taking cover", Shown("txtStateKumiko"));
        Assert.Equal("on alert", Shown("txtStateAisa"));
    }

    [Fact]
    public void A_survivor_attacked_before_any_order_reads_as_fighting()
    {
        var aisa = Survivor("Aisa");
        // Fight is called on a survivor who has had no order, so fighting must take precedence
        // over "no order".
        aisa.Fight(ZombieFixtures.Zombie(game, aisa.Placement.Position + new Vector3(1f, 0f, 0f)));
        game.Tick(TestGame.FrameTime);

        Assert.Equal(SurvivorActivity.Fighting, aisa.Activity);
        Assert.Equal("fighting", Shown("txtStateAisa"));
    }

    /// <summary>As the guard's line on the order panel says: it stops and never works, and never shoots unless it had a work order first.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guard_stands_still_and_shoots_only_if_it_worked_before(bool workedFirst)
    {
        // Two seconds under a work order are enough to count as having worked; she need not finish
        // a load.
        if (workedFirst)
        {
            Order("Mona", "btnWood");
            game.Run(2f);
        }
        Order("Mona", "btnGuard");
        var mona = game.Scene.FindObject("Mona")!;
        // Noted after the guard order, so the walk towards the wood does not count as movement on
        // guard.
        var standsAt = mona.Placement.Position;
        var zombie = ZombieFixtures.Zombie(game, standsAt + new Vector3(7f, 0f, 0f));
        zombie.Stop();
        // The agent is found through the parent object. At zero speed the zombie stays 7 units
        // away, so the guard is not drawn into a close fight.
        zombie.Owner.Parent!.FindInChildren<NavigationAgent>()!.Speed = 0f;
        var arrows = UB_Object_Manager.CampValues.Arrow;

        game.Run(25f);

        // Arrows used stand for shots fired. The stock must fall if she worked first and must not
        // fall if she did not.
        Assert.Equal(workedFirst, UB_Object_Manager.CampValues.Arrow < arrows);
        Assert.True(Vector3.Distance(standsAt, mona.Placement.Position) < 0.5f, "the guard walked");
        Assert.Equal(SurvivorActivity.OnGuard, Survivor("Mona").Activity);
    }
}
