namespace Timberhold.Engine.Animation;

/// <summary>
/// Plays named states on a model. The state's clip (if its clip set has one) moves the model's
/// named children relative to where they stood before any clip touched them; a state without a
/// clip is recorded all the same and leaves the children at rest. Clips advance on game time, so a
/// model stands still while the time scale is 0. The children are posed when something needs them
/// placed, not on every advance: the drawing before each frame it draws, a ray before it tests the
/// colliders on them, and <see cref="PoseParts"/> for anyone else; what none of those look at is
/// not posed at all.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<AnimationClip, AnimationTarget?[]> bindings = new();
    private readonly Dictionary<string, AnimationTarget?> targets = new();
    private readonly List<AnimationTarget> moved = new();
    private AnimationClip? clip;
    private AnimationTarget?[]? clipTargets;
    private AnimationTarget?[]? posedTargets;
    private bool poseStale;
    private AnimationClipSet? clips;

    /// <summary>The model's states; usually one set shared by every copy of the model.</summary>
    public AnimationClipSet? Clips
    {
        get => clips;
        set
        {
            clips = value;
            if (IsAttached) Scene.System<PhysicsSystem>().AnimatorsChanged();
        }
    }

    public string CurrentState { get; private set; } = "";

    /// <summary>Game seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    /// <summary>A one-shot clip has run to its end (and holds its last pose); never true for loops or clip-less states.</summary>
    public bool IsFinished => clip is { Loop: false } && StateTime >= clip.Length;

    /// <summary>
    /// Switches to the state. Asking for the state already playing keeps it going, except a finished
    /// one-shot, which starts again (an attack played once per blow).
    /// </summary>
    public void Play(string state)
    {
        if (state == CurrentState && !IsFinished) return;
        CurrentState = state;
        StateTime = 0f;
        clip = Clips?.Find(state);
        clipTargets = clip is null ? null : Bind(clip);
        // Room for the children the pose moves now, rather than when a ray or the drawing first poses them.
        if (clipTargets is not null) moved.EnsureCapacity(clipTargets.Length);
        poseStale = true;
    }

    /// <summary>Places the model's children as the current state stands at this moment.</summary>
    public void PoseParts() => PoseIfStale();

    internal void Advance(float seconds)
    {
        if (clip is null || seconds <= 0f) return;
        if (!clip.Loop && StateTime >= clip.Length) return;
        StateTime = clip.Loop ? StateTime + seconds : MathF.Min(StateTime + seconds, clip.Length);
        poseStale = true;
    }

    internal void PoseIfStale()
    {
        if (!poseStale) return;
        poseStale = false;
        Pose();
    }

    internal protected override void OnAttached()
    {
        Scene.System<AnimationSystem>().Add(this);
        Scene.System<PhysicsSystem>().AnimatorsChanged();
    }

    internal protected override void OnDetached()
    {
        Scene.System<AnimationSystem>().Remove(this);
        Scene.System<PhysicsSystem>().AnimatorsChanged();
    }

    private void Pose()
    {
        // Posing the same targets again overwrites them all: only a switch leaves some to put back at rest.
        var sameTargets = clipTargets is not null && clipTargets == posedTargets;
        if (!sameTargets)
        {
            foreach (var target in moved) target.Rest();
            moved.Clear();
        }
        posedTargets = clipTargets;
        if (clip is null || clipTargets is null) return;
        var phase = clip.PhaseAt(StateTime);
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var target = clipTargets[i];
            if (target is null) continue;
            target.Apply(clip.Tracks[i].PoseAt(phase));
            if (!sameTargets) moved.Add(target);
        }
    }

    private AnimationTarget?[] Bind(AnimationClip forClip)
    {
        if (bindings.TryGetValue(forClip, out var bound)) return bound;
        bound = new AnimationTarget?[forClip.Tracks.Count];
        var complete = true;
        for (var i = 0; i < bound.Length; i++)
        {
            var name = forClip.Tracks[i].Target;
            if (!targets.TryGetValue(name, out var target))
            {
                var child = Owner.FindChild(name);
                if (child is not null) targets[name] = target = new AnimationTarget(child);
            }
            bound[i] = target;
            complete &= target is not null;
        }
        // A track whose child the model lacks moves nothing; it is looked for again at the next
        // switch to the state, in case the child was made after the first one.
        if (complete) bindings[forClip] = bound;
        return bound;
    }
}
