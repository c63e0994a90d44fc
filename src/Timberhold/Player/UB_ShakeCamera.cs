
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
    private System.Numerics.Vector3 jitter;

    /// <summary>
    /// How far the shake has moved the shaken object from its rest, in world units: what looks
    /// through it but must not aim by it (the bow's probe) takes this off.
    /// </summary>
    public System.Numerics.Vector3 WorldOffset
    {
        get
        {
            var shaken = camTransform!;
            var parentRotation = System.Numerics.Quaternion.Concatenate(System.Numerics.Quaternion.Inverse(shaken.LocalRotation), shaken.Rotation);
            return System.Numerics.Vector3.Transform(jitter, parentRotation);
        }
    }

    protected override void OnCreate() => camTransform ??= Placement;

    protected override void OnEnabled() => originalPos = camTransform!.LocalPosition;

    protected override void OnFrame()
    {
        var shaken = camTransform!;
        if (shakeDuration > 0f)
        {
            jitter = Scene.Game.Services.Random.Cosmetic.InsideUnitSphere() * (shakeAmount * Strength);
            shaken.LocalPosition = originalPos + jitter;
            shakeDuration -= Clock.Delta * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            jitter = default;
            shaken.LocalPosition = originalPos;
        }
    }

    /// <summary>A shake of value d lasts d / <see cref="decreaseFactor"/> seconds.</summary>
    public void SetShakeDuration(float _dur) => shakeDuration = _dur;
}
