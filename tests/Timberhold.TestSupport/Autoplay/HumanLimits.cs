namespace Timberhold.TestSupport;

/// <summary>
/// What a person new to the game can do, each limit once, with the human figure it comes from. The
/// newcomer model is held to these and to nothing faster or finer.
/// </summary>
public static class HumanLimits
{
    /// <summary>
    /// Seconds from something new on the screen (a zombie coming into view, a marker, a hint) to the
    /// first movement it calls for: a choice reaction among several targets and actions, 0.4 to 0.8 s
    /// for players new to a game (a simple reaction to one expected light is about 0.25 s; each choice adds to it).
    /// </summary>
    public const float ReactionMin = 0.4f;
    public const float ReactionMax = 0.8f;

    /// <summary>
    /// Seconds from the crosshair showing what a shot would hit to the click: a simple reaction to an
    /// expected change, 0.2 to 0.3 s.
    /// </summary>
    public const float TriggerMin = 0.2f;
    public const float TriggerMax = 0.3f;

    /// <summary>
    /// Degrees a second a newcomer turns the view with the mouse at most: a half turn in about a
    /// second (practised players flick at 400°/s and more).
    /// </summary>
    public const float TurnRate = 180f;

    /// <summary>Degrees (one standard deviation) between where a newcomer means to aim and where the crosshair settles.</summary>
    public const float AimError = 1.8f;

    /// <summary>Degrees (one standard deviation) of error in reading a marker at the screen's edge as a direction to turn.</summary>
    public const float MarkerReadingError = 15f;

    /// <summary>
    /// Seconds for one key press or click on a panel, reading it included: pointing at a button across
    /// the screen takes a newcomer 0.6 to 1.2 s.
    /// </summary>
    public const float ClickMin = 0.6f;
    public const float ClickMax = 1.2f;
}
