using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Tests.Player;

/// <summary>
/// The player walks the camp scene through the move stick: the fence, the tents, the stations and the
/// trunks stop the body, the gates let it out, and the eye never ends up inside anything drawn.
/// </summary>
[Collection("Registry")]
public sealed class SolidWorldTests
{
    /// <summary>The camera's near plane: geometry closer than this to the eye is cut open on screen.</summary>
    private const float NearPlane = 0.1f;

    private readonly Game game;
    private readonly SceneObject player;
    private readonly SceneObject eye;
    private readonly Joystick moveStick;

    public SolidWorldTests()
    {
        UB_Object_Manager.ResetForProgramStart();
        game = TestGame.Create(CampScene.Build, seed: 2);
        game.StartHorde();
        player = game.Scene.FindObject("Player")!;
        eye = game.Scene.FindObject("PlayerCamera")!;
        moveStick = game.Scene.FindObject("MoveJoystick")!.Find<Joystick>()!;
        // Only the player walks: the survivors would step into its way.
        foreach (var survivor in game.Scene.FindObject("Survivors")!.Children) survivor.SetActive(false);
    }

    /// <summary>On the ground at that distance from the camp's centre, the angle in degrees from +Z towards +X.</summary>
    private static Vector3 OnCircle(float radius, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector3(radius * MathF.Sin(radians), 0f, radius * MathF.Cos(radians));
    }

    private void Place(Vector3 at, Vector3 facing)
    {
        player.Placement.Position = at;
        player.Placement.Rotation = Placement.LookRotation(facing with { Y = 0f });
        game.Tick(TestGame.FrameTime);
    }

    /// <summary>Holds the stick forward; calls <paramref name="each"/> after every frame.</summary>
    private void Walk(float seconds, Action? each = null)
    {
        moveStick.Hold(0f, 1f);
        for (var t = 0f; t < seconds; t += TestGame.FrameTime)
        {
            game.Tick(TestGame.FrameTime);
            each?.Invoke();
        }
        moveStick.Hold(0f, 0f);
    }

    private static float Radius(Vector3 point) => new Vector2(point.X, point.Z).Length();

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(190f)]
    [InlineData(300f)]
    public void Walking_out_at_the_fence_stops_inside_it(float degrees)
    {
        Place(OnCircle(12f, degrees), OnCircle(1f, degrees));
        Walk(3f);
        Assert.InRange(Radius(player.Placement.Position), 13.5f, CampScene.FenceRadius - 0.3f);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(135f)]
    [InlineData(225f)]
    [InlineData(315f)]
    public void Walking_out_through_a_gate_leaves_the_camp(float degrees)
    {
        Place(OnCircle(12f, degrees), OnCircle(1f, degrees));
        Walk(1.2f);
        Assert.True(Radius(player.Placement.Position) > CampScene.FenceRadius + 1f, $"stopped at {Radius(player.Placement.Position)}");
    }

    /// <summary>Towards a prop from in front of its station: the body stops at its drawn side, not inside.</summary>
    [Theory]
    [InlineData("RestAisa", "Tent")]
    [InlineData("RestMona", "Tent")]
    [InlineData("FenceT1", "FletchingBench")]
    [InlineData("ScrapT1", "ScrapHeap")]
    [InlineData("PotionT1", "Maple")]
    [InlineData("PanicT3", "HidingCrates")]
    public void Walking_into_a_tent_or_a_station_stops_at_it(string station, string prop)
    {
        var target = game.Scene.FindObject(station)!.FindChild(prop)!;
        var at = target.Placement.Position;
        var from = at - Vector3.Normalize(at with { Y = 0f }) * 3.5f;
        Place(from, at - from);
        Walk(2f);
        var body = player.Find<CharacterBody>()!;
        var box = target.Find<BoxCollider>()!;
        var local = target.Placement.ToLocalPoint(player.Placement.Position) - box.Centre;
        var outside = MathF.Max(MathF.Abs(local.X) - box.Size.X / 2f, MathF.Abs(local.Z) - box.Size.Z / 2f);
        Assert.InRange(outside, body.Radius * 0.8f, body.Radius + 0.6f);
    }

    [Fact]
    public void On_a_walk_round_the_camp_and_into_the_forest_the_eye_never_enters_anything_drawn()
    {
        var shapes = game.Scene.FindAll<Shape>().Where(shape => shape.IsStatic).ToArray();
        var closest = (Inside: 0f, What: "");
        void Check()
        {
            var point = eye.Placement.Position;
            foreach (var shape in shapes)
            {
                var depth = Depth(shape, point);
                if (depth > closest.Inside) closest = (depth, $"{shape.Owner.Name} at {shape.Owner.Placement.Position} from {point}");
            }
        }

        // Into every tent and station from the fire, out along the fence, through a gate and into the trees.
        var targets = new[] { "RestAisa", "RestBob", "RestJoe", "RestKumiko", "RestMona", "RestTina", "WoodT1", "FarmT1", "ScrapT1", "PotionT1", "FenceT1", "KitchenT3", "KitchenT1" };
        foreach (var station in targets)
        {
            Place(new Vector3(0f, 0f, 0.5f), game.Scene.FindObject(station)!.Placement.Position);
            Walk(2.6f, Check);
        }
        foreach (var degrees in new[] { 10f, 80f, 170f, 260f })
        {
            Place(OnCircle(13.5f, degrees), OnCircle(1f, degrees + 90f));
            Walk(2f, Check);
        }
        foreach (var (gate, into) in new[] { (45f, 60f), (225f, 200f), (315f, 330f) })
        {
            Place(OnCircle(13f, gate), OnCircle(1f, gate));
            Walk(1f, Check);
            player.Placement.Rotation = Placement.LookRotation(OnCircle(1f, into));
            Walk(6f, Check);
        }

        Assert.True(closest.Inside <= 0f, $"the eye went {closest.Inside:F2} into {closest.What}");
    }

    /// <summary>How far the point lies inside the shape, its skin thickened by the near plane; 0 or less when outside.</summary>
    private static float Depth(Shape shape, Vector3 point)
    {
        var local = shape.Owner.Placement.ToLocalPoint(point) - shape.Offset;
        var half = shape.Size / 2f + new Vector3(NearPlane);
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                return MathF.Min(half.X - MathF.Abs(local.X), MathF.Min(half.Y - MathF.Abs(local.Y), half.Z - MathF.Abs(local.Z)));
            case ShapeKind.Sphere:
                var scaled = new Vector3(local.X / half.X, local.Y / half.Y, local.Z / half.Z);
                return (1f - scaled.Length()) * MathF.Min(half.X, MathF.Min(half.Y, half.Z));
            case ShapeKind.Cylinder:
                return MathF.Min(half.Y - MathF.Abs(local.Y), half.X - new Vector2(local.X, local.Z).Length());
            case ShapeKind.Cone:
                // The base at -half height, the tip at +half height.
                var along = (local.Y + shape.Size.Y / 2f) / shape.Size.Y;
                var radius = shape.Size.X / 2f * (1f - Math.Clamp(along, 0f, 1f)) + NearPlane;
                return MathF.Min(half.Y - MathF.Abs(local.Y), radius - new Vector2(local.X, local.Z).Length());
            default:
                return 0f;
        }
    }
}
