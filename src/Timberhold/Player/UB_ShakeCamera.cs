
namespace Timberhold;

/// <summary>Jitters an object about its rest position for a while, then puts it back exactly.</summary>
public sealed class UB_ShakeCamera : Behaviour
{
    /// <summary>What is shaken; the behaviour's own object unless the scene names another.</summary>
    public Placement? camTransform;

    /// <summary>Remaining shake; runs down by <see cref="decreaseFactor"/> a second.</summary>
    public float shakeDuration;

    /// <summary>Radius of the jitter, in units.</summary>
    public float shakeAmount = 0.2f;

    public float decreaseFactor = 5f;

    /// <summary>The player's comfort setting: 1 shakes as the game does, 0 not at all.</summary>
    public float Strength { get; set; } = 1f;

    private System.Numerics.Vector3 originalPos;

    protected override void OnCreate() => camTransform ??= Placement;

    protected override void OnEnabled() => originalPos = camTransform!.LocalPosition;

    protected override void OnFrame()
    {
        var shaken = camTransform!;
        if (shakeDuration > 0f)
        {
            shaken.LocalPosition = originalPos + Scene.Game.Services.Random.Cosmetic.InsideUnitSphere() * (shakeAmount * Strength);
            shakeDuration -= Clock.Delta * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            shaken.LocalPosition = originalPos;
        }
    }

    /// <summary>A shake of value d lasts d / <see cref="decreaseFactor"/> seconds.</summary>
    public void SetShakeDuration(float _dur) => shakeDuration = _dur;
}
