using Timberhold.Scenes;

namespace Timberhold.Tests.State;

/// <summary>The camp's behaviours run in the declared order, and keep it over a play-again.</summary>
[Collection("Registry")]
public sealed class RunOrderTests
{
    [Fact]
    public void The_camps_behaviours_run_by_kind_in_the_declared_order_before_and_after_a_play_again()
    {
        var game = CampHarness.Create(seed: 1);
        Assert.Equal(CampScene.RunOrder, KindsInRunOrder(game));

        game.StartHorde();
        UB_Object_Manager.MyUI!.EndGame("Player");
        game.Tick(TestGame.FrameTime);
        game.ClickAndTick("btnPlayAgain");
        game.Tick(TestGame.FrameTime);
        // The camp built again runs in the same order; zombies made from the template since are left aside.
        Assert.Equal(CampScene.RunOrder, KindsInRunOrder(game).Where(kind => kind != typeof(EnemyBehaviourScript)));
    }

    private static List<Type> KindsInRunOrder(Game game) => game.Scene.Behaviours.Select(behaviour => behaviour.GetType()).Distinct().ToList();
}
