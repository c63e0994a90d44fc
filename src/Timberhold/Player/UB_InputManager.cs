using Timberhold.Platform;

namespace Timberhold;

/// <summary>
/// Drives the player's movement and look. The look runs after every behaviour's frame, so the
/// camera settles where the body ended up this frame.
/// </summary>
public sealed class UB_InputManager : Behaviour
{
    private UB_PlayerMotor? motor;
    private UB_PlayerLook? look;

    protected internal override void OnCreate()
    {
        motor = Owner.Find<UB_PlayerMotor>();
        look = Owner.Find<UB_PlayerLook>();
    }

    protected internal override void OnFrame() => motor?.ProcessMove();

    protected internal override void OnAfterFrame() => look?.ProcessLook();
}
