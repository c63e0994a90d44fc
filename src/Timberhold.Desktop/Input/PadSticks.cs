namespace Timberhold.Desktop.Input;

public static class PadSticks
{
    /// <summary>
    /// A radial dead zone with rescaling: a stick within <paramref name="deadZone"/> of its centre
    /// (a worn stick rests off it) reads as still, and beyond it the rest of the reach maps onto the
    /// whole range, so speed grows from 0 at the dead zone's edge with no jump; the direction is kept.
    /// A square pad's corners (both axes at 1) read no further than full reach.
    /// </summary>
    public static Vector2 DeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (length <= deadZone || length < 1e-6f) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }
}
