
/*
 * Covers what a character does when it overrides nothing, and the UB_Utilities helpers that look
 * up a character, give a speed, list work targets and gate the buttons. Scenes come from
 * TestGame.Create, whose callback adds objects and attaches PlainCharacter where one is needed.
 * The registry is reset first because the tests read PlayerHP and set IsTimerRunning there.
 */
namespace Timberhold.Tests.State;

[Collection("Registry")]
public sealed class CharacterTests
{
    public CharacterTests() => UB_Object_Manager.ResetForProgramStart();

    [Fact]
    public void The_base_operations_leave_a_character_untouched()
    {
        PlainCharacter? character = null;
        TestGame.Create(scene => character = scene.CreateObject("player").Add<PlainCharacter>());

        character!.SetHP(4);
        character.Die();
        character.Guard();
        character.EnterRestMode(": I got hurt, need to rest");

        // The base SetHP drops the 4: GetHP still gives 0, and the board's player entry stays null
        // from the reset.
        Assert.Equal(0, character.GetHP());
        Assert.False(character.IsDead);
        Assert.Null(UB_Object_Manager.PlayerHP);
    }

    [Fact]
    public void The_character_lookup_sees_the_object_itself_only()
    {
        var game = TestGame.Create(scene =>
        {
            // The hand sits under a character and the body above one, so a lookup that climbed to
            // the parent or searched the children would fail.
            var survivor = scene.CreateObject("Bob");
            survivor.Add<PlainCharacter>();
            scene.CreateObject("hand", survivor);
            var body = scene.CreateObject("body");
            scene.CreateObject("head", body).Add<PlainCharacter>();
        });

        Assert.Same(game.Scene.FindObject("Bob")!.Find<PlainCharacter>(), UB_Utilities.GetGoodGuysScript(game.Scene.FindObject("Bob")!));
        Assert.Null(UB_Utilities.GetGoodGuysScript(game.Scene.FindObject("hand")!));
        Assert.Null(UB_Utilities.GetGoodGuysScript(game.Scene.FindObject("body")!));
    }

    [Fact]
    public void The_walking_speed_is_always_one()
    {
        var game = TestGame.Create(_ => { }, seed: 5);

        Assert.All(Enumerable.Range(0, 100).Select(_ => UB_Utilities.GetRandomSpeed(game)), speed => Assert.Equal(1f, speed));
    }

    [Fact]
    public void The_work_target_list_is_a_fresh_array_each_call()
    {
        var first = UB_Utilities.GetWorkTargetList();
        // If both calls shared one array, this write would show in the second result.
        first[0] = "Changed";

        Assert.Equal(new[] { "Farm", "Hunt", "Cook", "Guard", "Wood", "Eat", "Rest" }, UB_Utilities.GetWorkTargetList());
    }

    /// <summary>
    /// Half speed still counts as running; a time scale of 0 or a stopped clock is each enough to
    /// block the buttons.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, true, false)]
    [InlineData(1f, false, false)]
    [InlineData(0f, false, false)]
    [InlineData(0.5f, true, true)]
    public void Action_buttons_react_only_while_time_and_the_clock_both_run(float timeScale, bool clockRuns, bool available)
    {
        var game = TestGame.Create(_ => { });
        game.Clock.TimeScale = timeScale;
        UB_Object_Manager.IsTimerRunning = clockRuns;

        Assert.Equal(available, UB_Utilities.IsButtonsAvailable(game));
    }
}
