using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>
/// The colliders of a scene in two broad phases: static ones, rebuilt when one of them changes, and
/// moving ones, re-snapshotted at most once between moves (frame start, each physics step, agents'
/// and bodies' moves) in one bound per root object, so an animated figure's parts are placed only
/// when a ray reaches its bound. Ray tests use the colliders' current placement; the snapshot only
/// picks the candidates, with a margin for what moves in between.
/// </summary>
public sealed class PhysicsSystem : SceneSystem
{
    /// <summary>How far a moving collider may stray from its snapshot and still be found.</summary>
    private const float MovingMargin = 0.5f;

    private readonly List<Collider> statics = new();
    private readonly List<Collider> moving = new();
    private readonly ColliderGrid staticGrid = new();
    private readonly ColliderGrid movingGrid = new();
    private bool staticsDirty = true;
    private bool movingDirty = true;

    public override int Order => SystemOrder.Physics;

    /// <summary>Goes up whenever a static collider is added, removed, reshaped or switched on or off.</summary>
    internal int StaticVersion { get; private set; }

    internal IReadOnlyList<Collider> Statics => statics;

    internal RayHit? CastRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(length)) return null;
        direction /= length;
        Refresh();
        var best = maxDistance;
        Collider? hit = null;
        staticGrid.CastRay(origin, direction, ref best, ref hit);
        movingGrid.CastRay(origin, direction, ref best, ref hit);
        return hit is null ? null : new RayHit(hit, best, origin + direction * best);
    }

    /// <summary>Adds the active static colliders whose bounds overlap the box.</summary>
    internal void OverlapStatics(in Bounds box, List<Collider> results)
    {
        if (staticsDirty) RebuildStatics();
        staticGrid.Overlap(box, results);
    }

    /// <summary>Platform code that moves objects with colliders outside the physics steps calls this.</summary>
    internal void CollidersMoved() => movingDirty = true;

    internal void Add(Collider collider)
    {
        var list = ListOf(collider);
        collider.SystemIndex = list.Count;
        list.Add(collider);
        ShapeChanged(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.SystemIndex < 0) return;
        var list = ListOf(collider);
        var last = list[^1];
        list[collider.SystemIndex] = last;
        last.SystemIndex = collider.SystemIndex;
        list.RemoveAt(list.Count - 1);
        collider.SystemIndex = -1;
        ShapeChanged(collider);
    }

    internal void ShapeChanged(Collider collider)
    {
        if (collider.IsStatic)
        {
            staticsDirty = true;
            StaticVersion++;
        }
        else
        {
            movingDirty = true;
        }
    }

    internal protected override void OnFrameStart() => movingDirty = true;

    internal protected override void OnPhysicsStep(float step) => movingDirty = true;

    private List<Collider> ListOf(Collider collider) => collider.IsStatic ? statics : moving;

    private void Refresh()
    {
        if (staticsDirty) RebuildStatics();
        if (!movingDirty) return;
        movingGrid.BuildByRoot(moving, MovingMargin);
        movingDirty = false;
    }

    private void RebuildStatics()
    {
        staticGrid.Build(statics);
        staticsDirty = false;
    }
}
