namespace Timberhold;

/// <summary>Where a captioned sound came from, as the player faces.</summary>
public enum CaptionSide
{
    /// <summary>The sound has no place in the world (the alarm, a jingle).</summary>
    None,
    Ahead,
    Right,
    Behind,
    Left,
}

/// <summary>One caption line: a sound, how often it came in a row and how near the nearest was.</summary>
public sealed class Caption
{
    internal Caption(string text, CaptionSide side) => (Text, Side) = (text, side);

    public string Text { get; }

    public CaptionSide Side { get; }

    /// <summary>Times the sound was heard while its caption stood.</summary>
    public int Count { get; internal set; } = 1;

    /// <summary>From the player's ears to where it was last heard; 0 for a sound with no place.</summary>
    public float Distance { get; internal set; }

    internal double HeardAt { get; set; }

    /// <summary>When it first came on screen; NaN while it waits for room.</summary>
    internal double ShownAt { get; set; } = double.NaN;

    /// <summary>From 1 while it stands to 0 as it fades out.</summary>
    public float Opacity { get; internal set; } = 1f;

    /// <summary>What the box says: "Zombie attacks (left) ×3".</summary>
    public string Line
    {
        get
        {
            var side = Side is CaptionSide.None or CaptionSide.Ahead ? "" : $" ({Side.ToString().ToLowerInvariant()})";
            return Count > 1 ? $"{Text}{side} ×{Count}" : Text + side;
        }
    }
}

/// <summary>
/// Captions for the sounds that tell of the fight, for a player who cannot hear them: each sound of
/// meaning gets a short line with the side it came from. A sound heard again while its line stands
/// counts on the same line. A line stands <see cref="Seconds"/> after it was last heard (never less
/// than <see cref="MinimumSeconds"/> on screen) and fades out over its last <see cref="FadeSeconds"/>;
/// at most <see cref="MaxShown"/> stand at once, the nearest sound first, and a line waiting for room
/// comes on as one goes. Off until the player switches them on; the host draws them.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    public const float Seconds = 3f;
    public const float MinimumSeconds = 1.5f;
    public const float FadeSeconds = 0.5f;
    public const int MaxShown = 4;

    /// <summary>What each clip says, by clip name; {0} is the survivor whose sound it was.</summary>
    public static readonly IReadOnlyDictionary<string, string> Texts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["zombie-emerges"] = "Zombie groans",
        ["zombie_attack"] = "Zombie groans and strikes",
        ["zombie_hurt"] = "Zombie screams",
        ["zombie_die"] = "Zombie falls",
        ["survivor-fire"] = "{0} shoots",
        ["survivor-death"] = "Bell: {0} falls",
        ["survivor-alarm"] = "Alarm: a survivor is attacked",
        ["syrup-revival"] = "Chime: syrup revives a survivor",
        ["horde-start"] = "Horn: a horde is coming",
        ["HordeClearedJingle"] = "Jingle: horde cleared",
    };

    private readonly List<Caption> captions = new();
    private readonly List<Caption> shown = new();
    private SoundSpace? space;

    /// <summary>The player's option; nothing is collected while it is off.</summary>
    public bool Enabled { get; set; }

    /// <summary>The lines on screen now, the nearest sound first.</summary>
    public IReadOnlyList<Caption> Shown => shown;

    protected override void OnCreate()
    {
        space = Scene.System<SoundSpace>();
        space.Played += OnPlayed;
    }

    protected override void OnDetached()
    {
        if (space is not null) space.Played -= OnPlayed;
    }

    /// <summary>Once a frame, so that the sounds of one frame meet for the room nearest first.</summary>
    protected override void OnFrame() => Refresh();

    /// <summary>Which side of the listener a point lies, by the same compass as the cue markers.</summary>
    public static CaptionSide SideOf(Placement ears, System.Numerics.Vector3 point)
    {
        var bearing = PlayerCues.BearingOf(ears, point);
        return bearing switch
        {
            < 45f or >= 315f => CaptionSide.Ahead,
            < 135f => CaptionSide.Right,
            < 225f => CaptionSide.Behind,
            _ => CaptionSide.Left,
        };
    }

    private void OnPlayed(SoundSource source)
    {
        if (!Enabled || source.Clip is not { } clip || !Texts.TryGetValue(clip.Name, out var text)) return;
        if (text.Contains("{0}", StringComparison.Ordinal))
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, source.Owner.Find<NewBehaviourScript>()?.Name ?? "A survivor");
        if (source.IsPositional && space?.Listener is { } ears)
            Add(text, SideOf(ears.Placement, source.Placement.Position), System.Numerics.Vector3.Distance(ears.Placement.Position, source.Placement.Position));
        else
            Add(text, CaptionSide.None, 0f);
    }

    private void Add(string text, CaptionSide side, float distance)
    {
        var now = Clock.UnscaledNow;
        // A loop, not a search with a lambda: a horde's calls would make a closure each.
        Caption? caption = null;
        for (var i = 0; i < captions.Count && caption is null; i++)
            if (captions[i].Text == text && captions[i].Side == side) caption = captions[i];
        if (caption is null)
        {
            caption = new Caption(text, side);
            captions.Add(caption);
        }
        else
        {
            caption.Count++;
        }
        caption.Distance = distance;
        caption.HeardAt = now;
    }

    /// <summary>
    /// Ends the lines whose time is up, lets waiting ones into the room left, nearest first; one that
    /// is still waiting when its time is up is let go unseen, as it would tell of a sound long gone.
    /// </summary>
    private void Refresh()
    {
        var now = Clock.UnscaledNow;
        var standing = 0;
        for (var i = captions.Count - 1; i >= 0; i--)
        {
            var line = captions[i];
            if (double.IsNaN(line.ShownAt)) continue;
            if (now >= EndOf(line)) captions.RemoveAt(i);
            else standing++;
        }
        for (; standing < MaxShown; standing++)
        {
            Caption? nearest = null;
            foreach (var line in captions)
                if (double.IsNaN(line.ShownAt) && (nearest is null || line.Distance < nearest.Distance)) nearest = line;
            if (nearest is null) break;
            nearest.ShownAt = now;
        }
        for (var i = captions.Count - 1; i >= 0; i--)
            if (double.IsNaN(captions[i].ShownAt) && now >= captions[i].HeardAt + Seconds) captions.RemoveAt(i);
        shown.Clear();
        foreach (var line in captions)
        {
            if (double.IsNaN(line.ShownAt)) continue;
            line.Opacity = (float)Math.Clamp((EndOf(line) - now) / FadeSeconds, 0.0, 1.0);
            shown.Add(line);
        }
        shown.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private static double EndOf(Caption line) => Math.Max(line.HeardAt + Seconds, line.ShownAt + MinimumSeconds);
}
