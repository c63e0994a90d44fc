namespace Timberhold;

/// <summary>
/// The message line fades out once its message has been read, so a line that nobody has said
/// anything after ("Welcome to the camp.") does not look frozen. Only how it is seen changes: its
/// text stays as written until the next message overwrites it. The reading time runs only while
/// the horde is played, never under a report, the pause or an advert, so a message written there is
/// read in full once play goes on; every new message shows at full strength again.
/// </summary>
public sealed class MessageLineFade : Behaviour
{
    /// <summary>Seconds of play a message stays at full strength, however short it is.</summary>
    public const float ShownAtLeast = 6f;

    /// <summary>More seconds of play for each character of a longer message.</summary>
    public const float SecondsPerCharacter = 0.05f;

    /// <summary>Seconds of play the fade takes, from full strength to nothing.</summary>
    public const float FadeSeconds = 1f;

    public Panel? pnlDisplay;
    public Text? txtDisplay;

    private string? shownMessage;
    private float readFor;
    private Colour panelColour;
    private Colour textColour;

    /// <summary>How strongly the line is seen: 1 until its message has been read, then down to 0.</summary>
    public float Strength { get; private set; } = 1f;

    protected override void OnFirstActive()
    {
        if (pnlDisplay is not null) panelColour = pnlDisplay.Colour;
        if (txtDisplay is not null) textColour = txtDisplay.Colour;
        shownMessage = txtDisplay?.Value;
    }

    // After the frame's behaviours, so a message written in this frame shows in full in this frame.
    protected override void OnAfterFrame()
    {
        if (txtDisplay is null) return;
        // Each message is a string of its own, so the same words said again are a new message too.
        if (!ReferenceEquals(txtDisplay.Value, shownMessage))
        {
            shownMessage = txtDisplay.Value;
            readFor = 0f;
        }
        else if (UB_Object_Manager.IsTimerRunning) readFor += Clock.Delta;
        var readBy = ShownAtLeast + shownMessage.Length * SecondsPerCharacter;
        var strength = Math.Clamp(1f - (readFor - readBy) / FadeSeconds, 0f, 1f);
        if (strength == Strength) return;
        Strength = strength;
        txtDisplay.Colour = Faded(textColour, strength);
        if (pnlDisplay is not null) pnlDisplay.Colour = Faded(panelColour, strength);
    }

    private static Colour Faded(Colour colour, float strength) => colour.WithAlpha((byte)MathF.Round(colour.A * strength));
}
