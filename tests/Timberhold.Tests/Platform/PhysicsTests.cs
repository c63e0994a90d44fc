using System.Numerics;

namespace Timberhold.Tests.Platform;

public sealed class PhysicsTests
{
    private static SceneObject Place(Scene scene, string name, Vector3 at, SceneObject? parent = null)
    {
        var placed = scene.CreateObject(name, parent);
        placed.Placement.Position = at;
        return placed;
    }

    /// <summary>
    /// Along +Z from the origin: the origin sits inside the player's capsule, an inactive sphere comes
    /// first, then the zombie's head (a child of its root), then a box behind it.
    /// </summary>
    [Fact]
    public void RayHitsTheNearestActiveColliderNotContainingTheOrigin()
    {
        SceneObject zombie = null!;
        var game = TestGame.Create(scene =>
        {
            Place(scene, "Player", Vector3.Zero).Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
            var hidden = Place(scene, "Hidden", new Vector3(0f, 0f, 2f));
            hidden.Add(new SphereCollider { Radius = 0.5f });
            hidden.SetActive(false);
            zombie = Place(scene, "Zombie", new Vector3(0f, -1.5f, 5f));
            var head = Place(scene, "HeadAdjust", new Vector3(0f, 0f, 5f), zombie);
            head.Tag = "Respawn";
            head.Add(new SphereCollider { Radius = 0.25f });
            Place(scene, "Crate", new Vector3(0f, 0f, 8f)).Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsStatic = true });
        });

        var hit = Physics.CastRay(game.Scene, Vector3.Zero, Vector3.UnitZ, 100f);

        Assert.NotNull(hit);
        Assert.Equal("HeadAdjust", hit.Value.Name);
        Assert.Equal("Respawn", hit.Value.Tag);
        Assert.Same(zombie, hit.Value.Root);
        Assert.Equal(4.75f, hit.Value.Distance, 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, 4.75f), hit.Value.Point);

        zombie.SetActive(false);
        Assert.Equal("Crate", Physics.CastRay(game.Scene, Vector3.Zero, Vector3.UnitZ, 100f)?.Name);
        Assert.Null(Physics.CastRay(game.Scene, Vector3.Zero, Vector3.UnitZ, 7f));
    }

    /// <summary>Each shape, turned and moved with its object after the scene was built, is met where it now stands.</summary>
    /// <summary>
    /// A collider switched off meets no ray from that moment, not only from the next snapshot of the
    /// colliders: a zombie's head zone switched off in the frame lets the ray on to its body behind.
    /// </summary>
    [Fact]
    public void A_collider_switched_off_in_the_frame_meets_no_ray()
    {
        SceneObject head = null!;
        var game = TestGame.Create(scene =>
        {
            var zombie = Place(scene, "Zombie", new Vector3(0f, 0f, 5f));
            head = Place(scene, "HeadAdjust", new Vector3(0f, 0f, 5f), zombie);
            head.Add(new SphereCollider { Radius = 0.25f });
            Place(scene, "SpineAdjust", new Vector3(0f, 0f, 5.6f), zombie).Add(new SphereCollider { Radius = 0.25f });
        });
        game.Tick(TestGame.FrameTime);
        Assert.Equal("HeadAdjust", Physics.CastRay(game.Scene, Vector3.Zero, Vector3.UnitZ, 20f)?.Name);

        head.SetActive(false);

        Assert.Equal("SpineAdjust", Physics.CastRay(game.Scene, Vector3.Zero, Vector3.UnitZ, 20f)?.Name);
    }

    /// <summary>A ray that starts inside a volume does not meet that volume: it goes on to what lies beyond.</summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_ray_from_inside_a_volume_passes_out_of_it(string shape)
    {
        var game = TestGame.Create(scene =>
        {
            var around = Place(scene, "Around", new Vector3(0f, 0f, 0.3f));
            around.Add<Collider>(shape switch
            {
                "sphere" => new SphereCollider { Radius = 1f },
                "box" => new BoxCollider { Size = new Vector3(2f, 2f, 2f) },
                _ => new CapsuleCollider { Radius = 1f, Height = 3f },
            });
            Place(scene, "Wall", new Vector3(0f, 0f, 6f)).Add(new BoxCollider { Size = new Vector3(4f, 4f, 1f), IsStatic = true });
        });

        var hit = Physics.CastRay(game.Scene, Vector3.Zero, Vector3.UnitZ, 20f);

        Assert.Equal("Wall", hit?.Name);
        Assert.Equal(5.5f, hit!.Value.Distance, 3);
    }

    [Theory]
    [InlineData("sphere", 9.541743f)]
    [InlineData("box", 9.5f)]
    [InlineData("capsule", 9.6f)]
    public void RayMeetsEachShapeAtItsCurrentPlacement(string shape, float expectedDistance)
    {
        SceneObject target = null!;
        var game = TestGame.Create(scene =>
        {
            target = Place(scene, "Target", new Vector3(30f, 0f, 30f));
            // Half-size 0.5 facing the ray once turned a quarter about up: the long side points along x.
            target.Add<Collider>(shape switch
            {
                "sphere" => new SphereCollider { Radius = 0.5f },
                "box" => new BoxCollider { Size = new Vector3(1f, 1f, 3f) },
                _ => new CapsuleCollider { Radius = 0.4f, Height = 2f },
            });
        });
        game.Tick(TestGame.FrameTime);
        target.Placement.Position = new Vector3(0f, 0f, 10f);
        target.Placement.Rotation = Placement.Euler(0f, 90f);
        game.Tick(TestGame.FrameTime);

        var hit = Physics.CastRay(game.Scene, new Vector3(0f, 0.2f, 0f), Vector3.UnitZ, 50f);

        Assert.Equal(expectedDistance, hit?.Distance ?? float.NaN, 1e-3f);
        Assert.Null(Physics.CastRay(game.Scene, new Vector3(0f, 0.2f, 0f), -Vector3.UnitZ, 50f));
    }

    private static float? DownAt(Game game, float x, float z, string name) =>
        Physics.CastRay(game.Scene, new Vector3(x, 10f, z), -Vector3.UnitY, 20f) is { } hit && hit.Name == name ? hit.Distance : null;

    /// <summary>
    /// Moving colliders are found by a bound about their root: a hand at the end of a three-long arm,
    /// turned at the shoulder, switched off, moved within a frame or handed to another root, is met
    /// where it is now, and a root whose colliders are not neighbours in the scene is met at each.
    /// </summary>
    [Fact]
    public void RayMeetsMovingCollidersWhereverTheirPartsTurn()
    {
        SceneObject figure = null!, shoulder = null!, hand = null!, body = null!, other = null!;
        var game = TestGame.Create(scene =>
        {
            figure = Place(scene, "Figure", new Vector3(0f, 0f, 10f));
            body = Place(scene, "Body", new Vector3(0f, 1f, 10f), figure);
            body.Add(new CapsuleCollider { Radius = 0.3f, Height = 2f });
            other = Place(scene, "Other", new Vector3(20f, 0f, 0f));
            Place(scene, "Zone", new Vector3(20f, 1f, 0f), other).Add(new SphereCollider { Radius = 0.5f });
            shoulder = Place(scene, "Shoulder", new Vector3(0f, 1.5f, 10f), figure);
            var arm = Place(scene, "Arm", new Vector3(0f, 1.5f, 12f), shoulder);
            hand = Place(scene, "Hand", new Vector3(0f, 1.5f, 12f), arm);
            hand.Add(new SphereCollider { Radius = 0.3f, Centre = new Vector3(0f, 0f, 1f) });
        });
        game.Tick(TestGame.FrameTime);
        Assert.Equal(8.2f, DownAt(game, 0f, 13f, "Hand") ?? float.NaN, 1e-3f);
        Assert.Equal(8.5f, DownAt(game, 20f, 0f, "Zone") ?? float.NaN, 1e-3f);

        // A quarter turn right at the shoulder swings the hand from +Z round to -X.
        shoulder.Placement.LocalRotation = Placement.Euler(0f, 90f);
        game.Tick(TestGame.FrameTime);
        Assert.Null(DownAt(game, 0f, 13f, "Hand"));
        Assert.Equal(8.2f, DownAt(game, -3f, 10f, "Hand") ?? float.NaN, 1e-3f);

        // Between two casts of one frame: moved less than the snapshot's margin, then a sibling switched off.
        figure.Placement.Position += new Vector3(0.4f, 0f, 0f);
        Assert.Equal(8.2f, DownAt(game, -2.6f, 10f, "Hand") ?? float.NaN, 1e-3f);
        body.SetActive(false);
        Assert.Null(Physics.CastRay(game.Scene, new Vector3(0.4f, 10f, 10f), -Vector3.UnitY, 20f));
        Assert.Equal(8.2f, DownAt(game, -2.6f, 10f, "Hand") ?? float.NaN, 1e-3f);

        // Handed to the other root, which then walks off with it.
        hand.SetParent(other);
        other.Placement.Position += new Vector3(0f, 0f, 30f);
        game.Tick(TestGame.FrameTime);
        Assert.Null(DownAt(game, -2.6f, 10f, "Hand"));
        Assert.Equal(8.2f, DownAt(game, -2.6f, 40f, "Hand") ?? float.NaN, 1e-3f);
        Assert.Equal(8.5f, DownAt(game, 20f, 30f, "Zone") ?? float.NaN, 1e-3f);
    }

    private static (Game Game, CharacterBody Body) BodyBeforeATree()
    {
        CharacterBody body = null!;
        var game = TestGame.Create(scene =>
        {
            Place(scene, "Tree", new Vector3(0f, 1.5f, 3f)).Add(new CapsuleCollider { Radius = 0.3f, Height = 3f, IsStatic = true });
            Place(scene, "Fence", new Vector3(0f, 0.5f, -3f)).Add(new BoxCollider { Size = new Vector3(10f, 1f, 0.2f), IsStatic = true });
            body = Place(scene, "Player", new Vector3(0f, 0.5f, 0f)).Add(new CharacterBody { Radius = 0.4f, Height = 1.8f });
        });
        return (game, body);
    }

    [Fact]
    public void BodyCannotWalkThroughATreeAndStaysOnTheGround()
    {
        var (_, body) = BodyBeforeATree();
        for (var frame = 0; frame < 90; frame++)
        {
            // Walking straight at the tree at 5 units a second, pressed down as the player's motor does.
            body.Move(new Vector3(0f, 0f, 5f / 30f));
            body.Move(new Vector3(0f, -2f / 30f, 0f));
            Assert.True(body.Placement.Position.Z <= 3f - 0.3f - 0.4f + 1e-3f, $"frame {frame}: {body.Placement.Position}");
        }
        Assert.True(body.IsGrounded);
        Assert.Equal(0f, body.Placement.Position.Y);
        Assert.InRange(body.Placement.Position.Z, 2.2f, 2.301f);
    }

    [Fact]
    public void BodySlidesAlongAWallAndFallsOntoTheGround()
    {
        var (_, body) = BodyBeforeATree();
        Assert.False(body.IsGrounded);
        body.Move(new Vector3(0f, -1f, 0f));
        Assert.True(body.IsGrounded);

        for (var frame = 0; frame < 30; frame++) body.Move(new Vector3(0.1f, 0f, -0.1f));

        var at = body.Placement.Position;
        Assert.Equal(3f, at.X, 1e-3f);
        Assert.InRange(at.Z, -3f + 0.1f + 0.4f - 1e-3f, -3f + 0.1f + 0.4f + 1e-3f);
        Assert.Equal(0f, at.Y);
    }
}
