namespace Timberhold.Engine;

/// <summary>
/// The game's time. The time scale and target frame rate belong to the game, not to a scene, so
/// they keep their values across a scene reload.
/// </summary>
/// <remarks>
/// The frame loop's policy: each frame takes the real time since the last one, cut to
/// <see cref="MaxFrameTime"/>; the scene then runs as many fixed physics steps of
/// <see cref="PhysicsStep"/> as the scaled time gathered holds (one or two at 30 or 60 frames a
/// second, none in some frames above 50, at most 13 in a cut frame) and carries the remainder to the
/// next frame, where drawing blends by it (<see cref="StepFraction"/>). A frame that falls behind is
/// never made up beyond the cut: through a hitch longer than a quarter of a second the game's time
/// runs slower than the wall clock, rather than the world jumping or the steps piling up and making
/// the next frame slower still. <see cref="CutFrames"/> counts those frames.
/// </remarks>
public sealed class GameClock
{
    /// <summary>The longest frame the simulation accepts; a longer hitch is cut to this.</summary>
    public const float MaxFrameTime = 0.25f;

    private float timeScale = 1f;

    /// <summary>1 while the world runs, 0 while it stands still; physics, timed waits and Delta follow it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled frame time in seconds; 0 while the time scale is 0.</summary>
    public float Delta { get; private set; }

    /// <summary>Real frame time in seconds, capped at <see cref="MaxFrameTime"/>.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Fixed length of one physics step.</summary>
    public float PhysicsStep { get; } = 0.02f;

    /// <summary>Scaled game seconds since the game started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the game started (frame times capped as for Delta).</summary>
    public double UnscaledNow { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Frames longer than <see cref="MaxFrameTime"/>, cut to it: each lost the rest of its time.</summary>
    public long CutFrames { get; private set; }

    /// <summary>
    /// How much of the next physics step has elapsed, in [0, 1): drawing blends what moves in
    /// physics steps by it between its poses before and after the last step.
    /// </summary>
    public float StepFraction { get; internal set; }

    /// <summary>
    /// Frames a second the game asks for; 0 or less leaves it to the host. The desktop host does not
    /// read it: its frame-rate cap option stands in for it, with the game's 30 as its default.
    /// </summary>
    public int TargetFrameRate { get; set; }

    internal void BeginFrame(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        if (seconds > MaxFrameTime) CutFrames++;
        UnscaledDelta = MathF.Min(seconds, MaxFrameTime);
        Delta = UnscaledDelta * timeScale;
        Now += Delta;
        UnscaledNow += UnscaledDelta;
        FrameCount++;
    }
}
