namespace Timberhold.Engine.Animation;

/// <summary>Advances the scene's animators once a frame, first of the systems, so colliders on moved children are in place for the frame.</summary>
internal sealed class AnimationSystem : SceneSystem
{
    private readonly List<Animator> animators = new();

    public override int Order => SystemOrder.Animation;

    public void Add(Animator animator) => animators.Add(animator);

    public void Remove(Animator animator) => animators.Remove(animator);

    internal protected override void OnFrameStart()
    {
        var delta = Scene.Clock.Delta;
        if (delta <= 0f) return;
        foreach (var animator in animators)
            if (animator.Owner.IsActiveInHierarchy) animator.Advance(delta);
    }

    internal protected override void OnUnload() => animators.Clear();
}
