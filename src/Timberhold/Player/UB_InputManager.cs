
namespace Timberhold;

/// <summary>
/// Drives the player's movement and look. The look runs after every behaviour's frame, so the
/// camera settles where the body ended up this frame.
/// </summary>
public sealed class UB_InputManager : Behaviour
{
    private UB_PlayerMotor? motor;
    private UB_PlayerLook? look;

    protected override void OnCreate()
    {
        motor = Owner.Find<UB_PlayerMotor>();
        look = Owner.Find<UB_PlayerLook>();
    }

    protected override void OnFrame() => motor?.ProcessMove();

    protected override void OnAfterFrame() => look?.ProcessLook();
}
