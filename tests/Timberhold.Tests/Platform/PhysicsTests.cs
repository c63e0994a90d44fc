using System.Numerics;
using Timberhold.Platform;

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
