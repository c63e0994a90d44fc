namespace Timberhold.Platform;

/// <summary>Plays named states on a model.</summary>
public sealed class Animator : Component
{
    public string CurrentState { get; private set; } = "";
}
