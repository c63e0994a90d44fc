using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the player's cues over the HUD and under the modal panels: arrows at the screen's edge towards
/// zombies out of view, placed clear of the HUD, the cards, the panels and the bow (<see cref="CuePlacement"/>),
/// a zombie going for a survivor's arrow larger and carrying an exclamation mark; the hit marker round the
/// crosshair (four ticks for a body hit, a ring inside them for a head shot, eight heavier spokes for a
/// kill); the arc that shows where a blow came from; and an exclamation badge on the list entry of each
/// survivor a zombie goes for, beside its flashing. Only while the game is in play. Every kind differs
/// by shape, so none rests on colour alone; the colours are the player's palette. Sizes follow the
/// window's height, so they read the same at any resolution.
/// </summary>
internal sealed class CueRenderer
{
    private static readonly Color Outline = new(0, 0, 0, 210);
    private static readonly Color Badge = new(16, 16, 18, 240);
    private static readonly Color BadgeMark = new(255, 255, 255, 255);

    private readonly List<Rectangle> keepOut = new();

    private readonly SceneComponents<PlayerCues> sceneCues = new();

    public CueColours Colours { get; set; } = CueColours.Standard;

    /// <summary>The aim icon's size as the player set it, 1 as the game draws it: the hit markers keep outside it.</summary>
    public float CrosshairScale { get; set; } = 1f;

    /// <summary>The interface's scale as shown: the cues grow with the HUD.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <param name="keepOut">What the threat arrows must not cover, in canvas units: the HUD, every card and panel, the bow.</param>
    /// <param name="scale">Pixels per canvas unit.</param>
    public void Draw(Scene scene, IReadOnlyList<CanvasRect> keepOut, float scale, CanvasSize canvas)
    {
        this.keepOut.Clear();
        for (var i = 0; i < keepOut.Count; i++)
        {
            var rect = keepOut[i];
            this.keepOut.Add(new Rectangle(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale));
        }
        var screen = new Rectangle(0f, 0f, GetScreenWidth(), GetScreenHeight());
        foreach (var cues in sceneCues.In(scene))
        {
            // A pause, a stopped world or the end dims the camp: its cues go with it.
            if (!cues.IsInPlay || !cues.Owner.IsActiveInHierarchy) continue;
            var unit = GetScreenHeight() / 720f * InterfaceScale;
            var centre = new Vector2(GetScreenWidth(), GetScreenHeight()) / 2f;
            var threats = cues.Threats;
            for (var i = 0; i < threats.Count; i++) DrawThreat(threats[i], screen, this.keepOut, unit, Colours);
            if (cues.IsHurtShown) DrawHurt(cues.HurtBearing, 1f - cues.HurtAge, centre, unit, Colours);
            if (cues.IsHitShown) DrawHit(cues.Hit, 1f - cues.HitAge, centre, unit * CrosshairScale, Colours);
            // Through the entries, a dictionary: looped through its interface, the set's enumerator was boxed every frame.
            foreach (var (name, entry) in cues.survivorEntries)
                if (entry.IsVisible && cues.SurvivorsUnderAttack.Contains(name)) DrawEntryBadge(entry.ResolveRect(canvas), scale, unit);
        }
    }

    /// <summary>The arrow's size in pixels for a window of that unit (its height over 720). The zombie-near hint names the two sizes and the mark: keep them in step.</summary>
    public static float SizeOf(ThreatMarker threat, float unit) => (threat.IsAttacking ? 36f : 26f) * unit;

    /// <summary>The gap between an arrow and the screen's edge.</summary>
    public static float InsetOf(float unit) => 10f * unit;

    internal static void DrawThreat(ThreatMarker threat, Rectangle screen, List<Rectangle> keepOut, float unit, CueColours colours)
    {
        var size = SizeOf(threat, unit);
        if (CuePlacement.Place(threat.Bearing, screen, InsetOf(unit), size, keepOut) is not { } middle) return;
        var (tip, left, right) = CuePlacement.Corners(middle, threat.Bearing, size);
        var direction = CuePlacement.Direction(threat.Bearing);
        DrawTriangleBoth(tip + direction * 2f * unit, left + (left - tip) * 0.12f, right + (right - tip) * 0.12f, Outline);
        DrawTriangleBoth(tip, left, right, threat.IsAttacking ? colours.Attack : colours.Threat);
        // In the arrow's broad end, so the mark adds nothing to the room the arrow takes.
        if (threat.IsAttacking) DrawExclamation(middle - direction * size * 0.3f, size * 0.3f);
    }

    /// <summary>A dark disc with a white exclamation mark: "a survivor is being attacked".</summary>
    internal static void DrawExclamation(Vector2 centre, float radius)
    {
        DrawCircleV(centre, radius + 1.5f, Outline);
        DrawCircleV(centre, radius, Badge);
        DrawRectangleRec(new Rectangle(centre.X - radius * 0.14f, centre.Y - radius * 0.62f, radius * 0.28f, radius * 0.78f), BadgeMark);
        DrawCircleV(new Vector2(centre.X, centre.Y + radius * 0.45f), radius * 0.16f, BadgeMark);
    }

    /// <summary>
    /// The badge in the lower right corner of a survivor's entry in the list, beside the entry's
    /// flashing: clear of the name above the state line at the left and of the kills at the top right.
    /// </summary>
    internal static void DrawEntryBadge(CanvasRect entry, float scale, float unit)
    {
        var radius = MathF.Min(11f * unit, entry.Height * scale * 0.3f);
        var corner = new Vector2((entry.X + entry.Width) * scale, (entry.Y + entry.Height) * scale);
        DrawExclamation(corner - new Vector2(radius + 5f * unit, radius + 4f * unit), radius);
    }

    internal static void DrawHit(HitMarker hit, float strength, Vector2 centre, float unit, CueColours colours)
    {
        // Outside the aim icon's ring (24 canvas units across its middle), so neither hides the other.
        // Long strokes that hold their size to the end while they fade: seen in the corner of the eye mid-fight.
        var (colour, spokes, inner, outer, thickness) = hit switch
        {
            HitMarker.Kill => (colours.KillHit, 8, 28f, 66f, 7f),
            HitMarker.Head => (colours.HeadHit, 4, 26f, 58f, 5.5f),
            _ => (colours.BodyHit, 4, 26f, 52f, 5f),
        };
        colour = ColorAlpha(colour, strength);
        var outline = ColorAlpha(Outline, strength);
        for (var i = 0; i < spokes; i++)
        {
            var along = CuePlacement.Direction(45f + i * 360f / spokes);
            var from = centre + along * inner * unit;
            var to = centre + along * (i % 2 == 1 && spokes == 8 ? outer * 0.8f : outer) * unit;
            InterfaceRenderer.DrawThickLine(from, to, (thickness + 2f) * unit, outline);
            InterfaceRenderer.DrawThickLine(from, to, thickness * unit, colour);
        }
        if (hit == HitMarker.Head)
        {
            // A ring inside the ticks: the mark of a head shot.
            DrawRing(centre, 15f * unit, 21f * unit, 0f, 360f, 0, outline);
            DrawRing(centre, 16f * unit, 20f * unit, 0f, 360f, 0, colour);
        }
    }

    /// <summary>An arc round the crosshair on the side the blow came from.</summary>
    internal static void DrawHurt(float bearing, float strength, Vector2 centre, float unit, CueColours colours)
    {
        var radius = 150f * unit;
        // raylib's ring angles run clockwise from the +x axis on screen; a bearing of 0 is up, at -90.
        var middle = bearing - 90f;
        // Edged in black, as a red arc over the grass is nearly the grass's own grey.
        DrawRing(centre, radius - 2f * unit, radius + 16f * unit, middle - 29f, middle + 29f, 0, ColorAlpha(Outline, strength));
        DrawRing(centre, radius, radius + 14f * unit, middle - 28f, middle + 28f, 0, ColorAlpha(colours.Hurt, strength));
    }

    /// <summary>Drawn whichever way round its corners come, as raylib fills only one winding.</summary>
    private static void DrawTriangleBoth(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        DrawTriangle(a, b, c, colour);
        DrawTriangle(a, c, b, colour);
    }
}
