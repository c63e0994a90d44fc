
namespace Timberhold;

/// <summary>Turns the body left and right and tilts its camera up and down with the look joystick.</summary>
public sealed class UB_PlayerLook : Behaviour
{
    /// <summary>Degrees of pitch either way; beyond it the view would tip over.</summary>
    private const float PitchLimit = 80f;

    /// <summary>Degrees of turn per pixel of mouse motion for each step of the look sensitivity: 10 gives 0.07°, about 5,000 pixels a full turn.</summary>
    public const float DegreesPerPixel = 0.007f;

    /// <summary>Degrees a second of look for each step of the sensitivity setting.</summary>
    private const float DegreesPerSensitivity = 10f;

    /// <summary>The player's camera, a child of the body.</summary>
    public Camera? cam;

    /// <summary>Camera pitch in degrees; positive looks down.</summary>
    public float xRotation;

    /// <summary>Degrees a second of turn at full sideways deflection.</summary>
    public float xSensitivity = 30f;

    /// <summary>Degrees a second of tilt at full vertical deflection.</summary>
    public float ySensitivity = 30f;

    public Joystick? playerJoystick;

    protected override void OnPhysicsStep()
    {
        var rate = UB_Object_Manager.Sensitivity * DegreesPerSensitivity;
        if (xSensitivity == rate) return;
        xSensitivity = rate;
        ySensitivity = rate;
    }

    /// <summary>
    /// Turns by a distance rather than a rate, as a mouse gives it: degrees of turn (right is
    /// positive) and of pitch (down is positive), within the same pitch limit as the joystick.
    /// </summary>
    public void TurnBy(float turn, float pitch)
    {
        xRotation = Math.Clamp(xRotation + pitch, -PitchLimit, PitchLimit);
        if (cam is not null) cam.Owner.Placement.LocalRotation = Placement.Euler(xRotation, 0f);
        Placement.TurnAboutLocalUp(turn);
    }

    /// <summary>Turns by mouse motion in pixels (right and down are positive), through the look sensitivity.</summary>
    public void TurnByMouse(float right, float down)
    {
        var degrees = UB_Object_Manager.Sensitivity * DegreesPerPixel;
        TurnBy(right * degrees, down * degrees);
    }

    /// <summary>One frame's look.</summary>
    public void ProcessLook()
    {
        var h = playerJoystick?.Horizontal ?? 0f;
        var v = playerJoystick?.Vertical ?? 0f;
        var dt = Clock.Delta;
        // Pushing up looks up, which is a smaller pitch.
        xRotation = Math.Clamp(xRotation - v * dt * ySensitivity, -PitchLimit, PitchLimit);
        if (cam is not null) cam.Owner.Placement.LocalRotation = Placement.Euler(xRotation, 0f);
        Placement.TurnAboutLocalUp(h * dt * xSensitivity);
    }
}
