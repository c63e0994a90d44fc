using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Tests.Player;

/// <summary>
/// Survivors at work walk round the player as round each other: the camp's paths cross its middle,
/// where the player starts, and a survivor that walked through the player would fill the view from inside.
/// </summary>
[Collection("Registry")]
public sealed class PlayerObstacleTests
{
    /// <summary>The player's room and a survivor's body, side by side, less a little for a step of steering.</summary>
    private const float Apart = 0.4f + 0.35f - 0.1f;

    /// <summary>Longer than a survivor takes to walk past or deliver at a crate beside the player.</summary>
    private const float HeldUpSeconds = 15f;

    [Theory]
    [InlineData(0f, -1.2f)] // where the player starts, by the campfire
    [InlineData(0f, 3.5f)] // between the fire and the woodpile, where the wood is carried
    [InlineData(-2.5f, -2.5f)] // on the way across the camp to the far stations
    public void Survivors_going_about_their_work_walk_round_a_player_standing_in_their_way_and_are_not_held_up(float x, float z)
    {
        UB_Object_Manager.ResetForProgramStart();
        var game = TestGame.Create(CampScene.Build, seed: 5);
        game.StartHorde();
        game.KeepZombiesOut();
        var player = game.Scene.FindObject("Player")!;
        player.Placement.Position = new Vector3(x, 0f, z);
        foreach (var (survivor, order) in new[] { ("Aisa", "btnWood"), ("Bob", "btnVegetable"), ("Joe", "btnScrap"), ("Kumiko", "btnPotion"), ("Mona", "btnArrow"), ("Tina", "btnFood") })
            game.Order(survivor, order);
        var survivors = game.Scene.FindObject("Survivors")!.Children;

        var nearest = float.PositiveInfinity;
        var passes = 0;
        var beside = new Dictionary<string, int>();
        var longest = 0;
        for (var frame = 0; frame < 150 * 30; frame++)
        {
            game.Tick(TestGame.FrameTime);
            var at = player.Placement.Position;
            foreach (var survivor in survivors)
            {
                var offset = survivor.Placement.Position - at;
                var distance = new Vector2(offset.X, offset.Z).Length();
                nearest = MathF.Min(nearest, distance);
                if (distance < 2f) passes++;
                beside[survivor.Name] = distance < 2f ? beside.GetValueOrDefault(survivor.Name) + 1 : 0;
                longest = Math.Max(longest, beside[survivor.Name]);
            }
        }
        Assert.True(passes > 0, "no survivor came near: the spot tells nothing");
        Assert.True(nearest >= Apart, $"a survivor came within {nearest:0.00} of the player");
        // Round, not held up: a survivor kept beside the player would stop working.
        Assert.True(longest < HeldUpSeconds * 30, $"a survivor stood beside the player for {longest / 30f:0.0} s");
    }
}
