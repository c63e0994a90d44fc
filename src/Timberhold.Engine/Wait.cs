namespace Timberhold.Engine;

/// <summary>What a timed routine waits for before it goes on.</summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public float Duration { get; }
    public Func<bool>? Condition { get; }

    private Wait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    /// <summary>Game seconds: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Tested once a frame, also while the time scale is 0.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);
}
