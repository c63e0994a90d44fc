using System.Numerics;
using Timberhold.Engine.Animation;

namespace Timberhold.Engine.Physics;

/// <summary>
/// The colliders of a scene in two broad phases: static ones, rebuilt when one of them changes, and
/// moving ones, re-snapshotted at most once between moves (frame start, each physics step, agents'
/// and bodies' moves) in one bound per root object (<see cref="MovingRoot"/>), so a snapshot reads one
/// position a figure and its parts are posed and placed only when a ray reaches its bound. Ray tests
/// use the colliders' current placement; the snapshot only picks the candidates, with a margin for
/// what moves in between.
/// </summary>
public sealed class PhysicsSystem : SceneSystem
{
    /// <summary>How far a moving collider may stray from its snapshot and still be found.</summary>
    private const float MovingMargin = 0.5f;

    private readonly List<Collider> statics = new();
    private readonly List<Collider> moving = new();
    private readonly List<MovingRoot> roots = new();
    private readonly Dictionary<SceneObject, MovingRoot> rootsByObject = new();
    private readonly List<Animator> measureScratch = new();
    private bool regroup;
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

    /// <summary>An object changed parent: the moving colliders are grouped by root again before the next ray.</summary>
    internal void HierarchyChanged()
    {
        regroup = true;
        movingDirty = true;
    }

    /// <summary>An animator joined or left, or took other clips: how far the parts it poses reach is measured again.</summary>
    internal void AnimatorsChanged()
    {
        foreach (var root in roots) root.Changed();
        movingDirty = true;
    }

    internal void Add(Collider collider)
    {
        var list = ListOf(collider);
        collider.SystemIndex = list.Count;
        list.Add(collider);
        if (!collider.IsStatic) Join(collider);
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
        if (!collider.IsStatic) Leave(collider);
        ShapeChanged(collider);
    }

    private void Join(Collider collider)
    {
        var rootObject = collider.Owner.Root;
        if (!rootsByObject.TryGetValue(rootObject, out var root))
        {
            root = new MovingRoot(rootObject, measureScratch) { Index = roots.Count };
            rootsByObject[rootObject] = root;
            roots.Add(root);
        }
        root.Members.Add(collider);
        collider.MovingRoot = root;
    }

    private void Leave(Collider collider)
    {
        if (collider.MovingRoot is not { } root) return;
        collider.MovingRoot = null;
        root.Members.Remove(collider);
        root.Changed();
        if (root.Members.Count > 0) return;
        var last = roots[^1];
        roots[root.Index] = last;
        last.Index = root.Index;
        roots.RemoveAt(roots.Count - 1);
        rootsByObject.Remove(root.Root);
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
            collider.MovingRoot?.Changed();
            movingDirty = true;
        }
    }

    internal protected override void OnFrameStart() => movingDirty = true;

    internal protected override void OnPhysicsStep(float step) => movingDirty = true;

    private List<Collider> ListOf(Collider collider) => collider.IsStatic ? statics : moving;

    private void Refresh()
    {
        if (staticsDirty) RebuildStatics();
        if (regroup) Regroup();
        if (!movingDirty) return;
        movingGrid.BuildByRoot(roots, MovingMargin);
        movingDirty = false;
    }

    private void Regroup()
    {
        regroup = false;
        foreach (var collider in moving) collider.MovingRoot = null;
        roots.Clear();
        rootsByObject.Clear();
        foreach (var collider in moving) Join(collider);
    }

    private void RebuildStatics()
    {
        staticGrid.Build(statics);
        staticsDirty = false;
    }
}
