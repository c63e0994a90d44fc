namespace Timberhold.Desktop;

/// <summary>
/// The player's interface scale on the canvas. The canvas keeps its layout, each piece anchored to
/// its corner, edge or middle; every piece that hangs straight off it (the top bar, the survivors'
/// list, the message line, each card, panel and menu page) is drawn larger or smaller about its
/// anchor. The lasting pieces of play (the top bar, the list, the message line) that share an anchor
/// grow together, so they keep their arrangement; a set grows no further than the window holds each
/// of its pieces, and where two sets would come to overlap they grow less until they keep clear of
/// each other as they do at 100 %. A piece that comes and goes (a card, a panel, the hint, the
/// horde's header) is a set of its own, makes room only while shown and gives way first. A piece
/// that overflows the window even as laid out is shrunk into it.
/// </summary>
internal sealed class InterfaceScale
{
    /// <summary>The scales offered, in percent; 0 is automatic.</summary>
    public static readonly int[] Choices = [0, 75, 100, 125, 150, 175, 200];

    /// <summary>The text size steps offered, in percent, over the interface's scale.</summary>
    public static readonly int[] TextSizes = [100, 115, 130];

    /// <summary>Steps in which two sets of pieces that meet back off from the scale chosen until they keep clear.</summary>
    private const float BackOff = 0.05f;

    private readonly List<Widget> pieces = new();

    private readonly List<Band> bands = new();
    private readonly List<Widget> shownPassing = new();
    private readonly List<Widget> shownBefore = new();
    private readonly List<(Widget A, Band BandA, Widget B, Band BandB)> apartAtFull = new();
    private Scene? scene;
    private (CanvasSize Canvas, float Wanted, int Hidden) applied;

    /// <summary>The scale chosen, as it applies now: what the cues and captions are drawn at.</summary>
    public float Shown { get; private set; } = 1f;

    /// <summary>
    /// Automatic: as laid out in a window 720 pixels high or more (the 1280x720 and 1920x1080
    /// windows look as they always have), and larger in a smaller window, up to twice, so text keeps
    /// the size it has at 720 where there is room for it.
    /// </summary>
    public static float Chosen(int percent, float windowHeight) =>
        percent > 0 ? percent / 100f : Math.Clamp(720f / MathF.Max(1f, windowHeight), 1f, 2f);

    /// <param name="passingRoots">What comes and goes: the cards over play, the panels that open beside it, the hint card.</param>
    /// <param name="isHidden">Pieces left out of the drawing (hidden touch controls): they make no room.</param>
    public void Apply(Scene loaded, CanvasSize canvas, float wanted, IReadOnlySet<SceneObject> passingRoots, Func<SceneObject, bool> isHidden)
    {
        if (loaded != scene)
        {
            scene = loaded;
            applied = default;
            pieces.Clear();
            foreach (var root in loaded.System<DrawingIndex>().Canvases) CollectPieces(root.Owner);
        }
        var hidden = 0;
        shownPassing.Clear();
        foreach (var piece in pieces)
        {
            if (isHidden(piece.Owner)) hidden++;
            else if (Passes(piece.Owner, passingRoots) && piece.IsVisible) shownPassing.Add(piece);
        }
        if (applied == (canvas, wanted, hidden) && SameAsBefore()) return;
        applied = (canvas, wanted, hidden);
        shownBefore.Clear();
        shownBefore.AddRange(shownPassing);
        Shown = wanted;
        PlanBands(canvas, wanted, passingRoots, isHidden);
        foreach (var band in bands)
            foreach (var piece in band.Pieces) piece.Scale = MathF.Min(band.Scale, band.Fit);
    }

    /// <summary>The same pieces that come and go are shown as when the scale was last planned; compared by hand, as it is asked every frame.</summary>
    private bool SameAsBefore()
    {
        if (shownPassing.Count != shownBefore.Count) return false;
        for (var i = 0; i < shownPassing.Count; i++)
            if (shownPassing[i] != shownBefore[i]) return false;
        return true;
    }

    private void PlanBands(CanvasSize canvas, float wanted, IReadOnlySet<SceneObject> passingRoots, Func<SceneObject, bool> isHidden)
    {
        bands.Clear();
        foreach (var piece in pieces)
        {
            var passes = Passes(piece.Owner, passingRoots);
            var band = passes ? null : bands.Find(candidate => candidate.Anchor == piece.Anchor && !candidate.ComesAndGoes);
            if (band is null) bands.Add(band = new Band(piece.Anchor, passes));
            band.Pieces.Add(piece);
            band.Fit = MathF.Min(band.Fit, Fit(piece, canvas));
            band.MakesRoom |= passes ? shownPassing.Contains(piece) : !isHidden(piece.Owner);
        }
        foreach (var band in bands)
        {
            band.Floor = MathF.Min(1f, band.Fit);
            band.Scale = MathF.Min(wanted, band.Fit);
        }
        apartAtFull.Clear();
        foreach (var a in bands)
            foreach (var b in bands)
            {
                if (!a.MakesRoom || !b.MakesRoom || bands.IndexOf(a) >= bands.IndexOf(b)) continue;
                foreach (var pa in a.Pieces)
                    foreach (var pb in b.Pieces)
                        if (Counts(pa, a, isHidden) && Counts(pb, b, isHidden) && !Overlap(pa.ResolveRectAt(canvas, a.Floor), pb.ResolveRectAt(canvas, b.Floor)))
                            apartAtFull.Add((pa, a, pb, b));
            }
        for (var crowded = true; crowded;)
        {
            crowded = false;
            foreach (var (pa, a, pb, b) in apartAtFull)
            {
                if (!Overlap(pa.ResolveRectAt(canvas, a.Scale), pb.ResolveRectAt(canvas, b.Scale))) continue;
                crowded = true;
                // What comes and goes gives way before the lasting pieces do.
                var passingGivesWay = (a.ComesAndGoes && a.Scale > a.Floor) || (b.ComesAndGoes && b.Scale > b.Floor);
                if (!passingGivesWay || a.ComesAndGoes) a.Scale = MathF.Max(a.Floor, a.Scale - BackOff);
                if (!passingGivesWay || b.ComesAndGoes) b.Scale = MathF.Max(b.Floor, b.Scale - BackOff);
            }
        }
    }

    /// <summary>A piece that makes room: one that comes and goes while shown, a lasting one unless the player hid it.</summary>
    private bool Counts(Widget piece, Band band, Func<SceneObject, bool> isHidden) =>
        band.ComesAndGoes ? shownPassing.Contains(piece) : !isHidden(piece.Owner);

    /// <summary>The pieces: the first widgets down from the canvas that are not stretched over it (those are backdrops and holders).</summary>
    private void CollectPieces(SceneObject sceneObject)
    {
        var widget = sceneObject.Find<Widget>();
        if (widget is not null && widget.Anchor != Anchor.Stretch)
        {
            pieces.Add(widget);
            return;
        }
        foreach (var child in sceneObject.Children) CollectPieces(child);
    }

    private static bool Passes(SceneObject sceneObject, IReadOnlySet<SceneObject> passingRoots)
    {
        for (var at = sceneObject; at is not null; at = at.Parent)
            if (passingRoots.Contains(at)) return true;
        return false;
    }

    /// <summary>The largest scale at which the piece, grown about its anchor, stays inside the window; below 1 where it overflows it as laid out.</summary>
    private static float Fit(Widget piece, CanvasSize canvas)
    {
        var atOne = piece.ResolveRectAt(canvas, 1f);
        var atTwo = piece.ResolveRectAt(canvas, 2f);
        // Each edge moves in proportion to the scale: edge(s) = edge(1) + (s - 1) * (edge(2) - edge(1)).
        var fit = float.PositiveInfinity;
        fit = MathF.Min(fit, Limit(atOne.X, atOne.X - atTwo.X));
        fit = MathF.Min(fit, Limit(atOne.Y, atOne.Y - atTwo.Y));
        fit = MathF.Min(fit, Limit(canvas.Width - (atOne.X + atOne.Width), atTwo.X + atTwo.Width - (atOne.X + atOne.Width)));
        fit = MathF.Min(fit, Limit(canvas.Height - (atOne.Y + atOne.Height), atTwo.Y + atTwo.Height - (atOne.Y + atOne.Height)));
        return MathF.Max(0.25f, fit);
    }

    /// <summary>The scale at which an edge with that much room at 1 (less than none where it overflows), moving outwards that much per unit of scale, meets the window's.</summary>
    private static float Limit(float room, float outwardsPerScale) =>
        outwardsPerScale <= 1e-4f ? (room >= -0.5f ? float.PositiveInfinity : 1f) : 1f + room / outwardsPerScale;

    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>The pieces that share an anchor, and whether they hold play: they grow as one.</summary>
    private sealed class Band(Anchor anchor, bool comesAndGoes)
    {
        public Anchor Anchor { get; } = anchor;
        public bool ComesAndGoes { get; } = comesAndGoes;
        public List<Widget> Pieces { get; } = new();
        public float Fit { get; set; } = float.PositiveInfinity;
        public float Floor { get; set; }
        public float Scale { get; set; }
        public bool MakesRoom { get; set; }
    }
}
