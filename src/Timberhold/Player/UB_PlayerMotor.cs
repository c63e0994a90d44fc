using System.Numerics;

namespace Timberhold;

/// <summary>Walks the player's body with the movement joystick, under gravity, through its character body.</summary>
public sealed class UB_PlayerMotor : Behaviour
{
    /// <summary>Vertical speed that keeps a standing body pressed to the ground, so its on-ground test holds.</summary>
    private const float GroundedFallSpeed = -2f;

    private CharacterBody? controller;
    private Vector3 playerVelocity;
    private bool isGrounded;

    /// <summary>Units a second at full deflection.</summary>
    public float speed = 5f;

    /// <summary>Units a second at full deflection while the run button is held.</summary>
    public float runSpeed = 8f;

    /// <summary>Units a second squared.</summary>
    public float gravity = -9.8f;

    public Joystick? playerJoystick;

    protected override void OnFirstActive() => controller = Owner.Find<CharacterBody>();

    protected override void OnFrame()
    {
        if (controller is not null) isGrounded = controller.IsGrounded;
    }

    /// <summary>One frame's walk and fall.</summary>
    public void ProcessMove()
    {
        if (controller is null) return;
        var h = playerJoystick?.Horizontal ?? 0f;
        var v = playerJoystick?.Vertical ?? 0f;
        // Right is -X in an object's own space.
        var move = Placement.ToWorldDirection(new Vector3(-h, 0f, v));
        move.Y = 0f;
        var s = UB_Object_Manager.IsRunning ? runSpeed : speed;
        var dt = Clock.Delta;
        controller.Move(move * s * dt);

        playerVelocity.Y += gravity * dt;
        if (playerVelocity.Y < 0f && isGrounded) playerVelocity.Y = GroundedFallSpeed;
        controller.Move(playerVelocity * dt);
    }
}
