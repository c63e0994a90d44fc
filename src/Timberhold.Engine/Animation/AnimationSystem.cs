namespace Timberhold.Engine.Animation;

/// <summary>Advances the scene's animators once a frame, first of the systems; each poses its model when something needs it placed.</summary>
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

    /// <summary>Before drawing: every active model posed for this moment.</summary>
    internal void PoseAll()
    {
        foreach (var animator in animators)
            if (animator.Owner.IsActiveInHierarchy) animator.PoseIfStale();
    }

    internal protected override void OnUnload() => animators.Clear();
}
