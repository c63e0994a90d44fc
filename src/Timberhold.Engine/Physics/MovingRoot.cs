using System.Numerics;
using Timberhold.Engine.Animation;

namespace Timberhold.Engine.Physics;

/// <summary>
/// The moving colliders under one root object, boxed as one: its reach from the root holds every
/// member however the objects between them turn (turns keep lengths) and however far the animators
/// above them may move those objects, so a frame's snapshot reads only the root's position. The
/// reach is measured again only when a member joins, leaves, changes shape or switches on or off,
/// or an animator joins.
/// </summary>
/// <param name="scratch">A list to gather the animators in while measuring, shared by the scene's roots, so a measure makes no garbage.</param>
internal sealed class MovingRoot(SceneObject root, List<Animator> scratch)
{
    private float reach;
    private int activeMembers;
    private bool measured;
    private Animator[] animators = [];

    public SceneObject Root { get; } = root;

    public List<Collider> Members { get; } = new();

    /// <summary>Slot in the physics system's list of roots.</summary>
    public int Index { get; set; }

    /// <summary>How far from the root's position any member may reach.</summary>
    public float Reach
    {
        get
        {
            if (!measured) Measure();
            return reach;
        }
    }

    public bool HasActiveMember
    {
        get
        {
            if (!measured) Measure();
            return activeMembers > 0;
        }
    }

    public void Changed() => measured = false;

    /// <summary>Before a ray tests the members: the animators place the parts for the current moment.</summary>
    public void PoseParts()
    {
        foreach (var animator in animators) animator.PoseIfStale();
    }

    private void Measure()
    {
        measured = true;
        reach = 0f;
        activeMembers = 0;
        var found = scratch;
        found.Clear();
        foreach (var member in Members)
        {
            if (member.Owner.IsActiveInHierarchy) activeMembers++;
            for (var part = member.Owner; part is not null; part = part.Parent)
                if (part.Find<Animator>() is { } animator && !found.Contains(animator)) found.Add(animator);
        }
        foreach (var member in Members)
        {
            var memberReach = member.Reach + member.Centre.Length();
            // A pose moves a part at most its clips' longest offset from rest, and rest lies as far
            // from where the part stands now: twice that covers every pose from here.
            for (var part = member.Owner; part != Root && part.Parent is not null; part = part.Parent)
                memberReach += part.Placement.LocalPosition.Length() + 2f * PoseReach(found, part);
            reach = MathF.Max(reach, memberReach);
        }
        if (!found.SequenceEqual(animators)) animators = found.ToArray();
        found.Clear();
    }

    private static float PoseReach(List<Animator> animators, SceneObject part)
    {
        var longest = 0f;
        foreach (var animator in animators)
            if (animator.Clips is { } clips) longest = MathF.Max(longest, clips.OffsetReach(part.Name));
        return longest;
    }

    public Bounds Snapshot(float margin)
    {
        var extent = new Vector3(Reach + margin);
        var at = Root.Placement.Position;
        return new Bounds(at - extent, at + extent);
    }
}
