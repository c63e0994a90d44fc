using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the player's cues over the HUD and under the modal panels: arrows at the screen's edge towards
/// zombies out of view (a zombie going for a survivor gets a larger arrow with an exclamation badge),
/// the hit marker round the crosshair (four ticks for a body hit, a ring inside them for a head shot,
/// eight heavier spokes for a kill), the arc that shows where a blow came from, and an exclamation
/// badge on each survivor's entry in the list while a zombie goes for them, only while the game is in
/// play. Every kind differs by shape, so none rests on colour alone; the colours are the player's palette.
/// </summary>
internal sealed class CueRenderer
{
    private static readonly Color Outline = new(0, 0, 0, 170);
    private static readonly Color Badge = new(16, 16, 18, 240);
    private static readonly Color BadgeMark = new(255, 255, 255, 255);

    public CueColours Colours { get; set; } = CueColours.Standard;

    /// <summary>The aim icon's size as the player set it, 1 as the game draws it: the hit markers keep outside it.</summary>
    public float CrosshairScale { get; set; } = 1f;

    /// <param name="area">Where the threat arrows may go, in canvas units: the part of the screen the HUD leaves clear.</param>
    /// <param name="scale">Pixels per canvas unit.</param>
    /// <param name="unit">Pixels per unit of the cues' own sizes: the window's height over 720, times the interface scale.</param>
    public void Draw(Scene scene, CanvasRect area, float scale, float unit, CanvasSize canvas)
    {
        var bounds = new Rectangle(area.X * scale, area.Y * scale, area.Width * scale, area.Height * scale);
        foreach (var cues in scene.FindAll<PlayerCues>())
        {
            // A pause, a stopped world or the end dims the camp: its cues go with it.
            if (!cues.IsInPlay) continue;
            var centre = new Vector2(GetScreenWidth(), GetScreenHeight()) / 2f;
            foreach (var threat in cues.Threats) DrawThreat(threat, centre, bounds, unit, Colours);
            if (cues.IsHurtShown) DrawHurt(cues.HurtBearing, 1f - cues.HurtAge, centre, unit, Colours);
            if (cues.IsHitShown) DrawHit(cues.Hit, 1f - cues.HitAge, centre, unit * CrosshairScale, Colours);
            foreach (var name in cues.SurvivorsUnderAttack)
                if (cues.survivorEntries.TryGetValue(name, out var entry) && entry.IsVisible) DrawEntryBadge(entry.ResolveRect(canvas), scale, unit);
        }
    }

    /// <summary>
    /// Where the ray from the centre at the bearing (0 up, 90 right) meets the edge of the bounds,
    /// pulled in by the margin; the centre lies inside the bounds.
    /// </summary>
    internal static Vector2 EdgePoint(float bearing, Vector2 centre, Rectangle bounds, float margin)
    {
        var direction = Direction(bearing);
        var towardsX = direction.X > 0f ? bounds.X + bounds.Width - margin - centre.X : centre.X - bounds.X - margin;
        var towardsY = direction.Y > 0f ? bounds.Y + bounds.Height - margin - centre.Y : centre.Y - bounds.Y - margin;
        var reach = MathF.Min(
            MathF.Abs(direction.X) > 1e-4f ? MathF.Max(0f, towardsX) / MathF.Abs(direction.X) : float.PositiveInfinity,
            MathF.Abs(direction.Y) > 1e-4f ? MathF.Max(0f, towardsY) / MathF.Abs(direction.Y) : float.PositiveInfinity);
        return centre + direction * reach;
    }

    /// <summary>Screen direction of a bearing: 0 points up the screen, 90 to the right.</summary>
    private static Vector2 Direction(float bearing)
    {
        var radians = bearing * MathF.PI / 180f;
        return new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
    }

    internal static void DrawThreat(ThreatMarker threat, Vector2 centre, Rectangle bounds, float unit, CueColours colours)
    {
        var size = (threat.IsAttacking ? 36f : 26f) * unit;
        var tip = EdgePoint(threat.Bearing, centre, bounds, 12f * unit);
        var direction = Direction(threat.Bearing);
        var side = new Vector2(-direction.Y, direction.X);
        // Long and narrow, so which way it points reads at a glance, also in a corner.
        var back = tip - direction * size * 1.6f;
        var left = back + side * size * 0.55f;
        var right = back - side * size * 0.55f;
        DrawTriangleBoth(tip + direction * 2f * unit, left + (left - tip) * 0.12f, right + (right - tip) * 0.12f, Outline);
        DrawTriangleBoth(tip, left, right, threat.IsAttacking ? colours.Attack : colours.Threat);
        if (threat.IsAttacking) DrawExclamation(back - direction * 13f * unit, 13f * unit);
    }

    /// <summary>A dark disc with a white exclamation mark: "a survivor is being attacked".</summary>
    internal static void DrawExclamation(Vector2 centre, float radius)
    {
        DrawCircleV(centre, radius + 1.5f, Outline);
        DrawCircleV(centre, radius, Badge);
        var bar = new Rectangle(centre.X - radius * 0.14f, centre.Y - radius * 0.62f, radius * 0.28f, radius * 0.78f);
        DrawRectangleRec(bar, BadgeMark);
        DrawCircleV(new Vector2(centre.X, centre.Y + radius * 0.45f), radius * 0.16f, BadgeMark);
    }

    /// <summary>The badge at the left end of a survivor's entry in the list, beside the entry's flashing.</summary>
    internal static void DrawEntryBadge(CanvasRect entry, float scale, float unit)
    {
        var radius = MathF.Min(13f * unit, entry.Height * scale * 0.36f);
        DrawExclamation(new Vector2(entry.X * scale + radius + 6f * unit, (entry.Y + entry.Height / 2f) * scale), radius);
    }

    internal static void DrawHit(HitMarker hit, float strength, Vector2 centre, float unit, CueColours colours)
    {
        var (colour, spokes, inner, outer, thickness) = hit switch
        {
            HitMarker.Kill => (colours.KillHit, 8, 28f, 66f, 7f),
            HitMarker.Head => (colours.HeadHit, 4, 26f, 58f, 5.5f),
            _ => (colours.BodyHit, 4, 26f, 52f, 5f),
        };
        colour = ColorAlpha(colour, strength);
        var outline = ColorAlpha(Outline, strength);
        // Outside the aim icon's ring (24 canvas units across its middle), so neither hides the other.
        // Long strokes that hold their size to the end while they fade: seen in the corner of the eye mid-fight.
        for (var i = 0; i < spokes; i++)
        {
            var along = Direction(45f + i * 360f / spokes);
            var from = centre + along * inner * unit;
            var to = centre + along * (i % 2 == 1 && spokes == 8 ? outer * 0.8f : outer) * unit;
            DrawLineEx(from, to, (thickness + 2f) * unit, outline);
            DrawLineEx(from, to, thickness * unit, colour);
        }
        if (hit == HitMarker.Head)
        {
            // A ring inside the ticks: the mark of a head shot.
            DrawRing(centre, 15f * unit, 21f * unit, 0f, 360f, 40, outline);
            DrawRing(centre, 16f * unit, 20f * unit, 0f, 360f, 40, colour);
        }
    }

    /// <summary>An arc round the crosshair on the side the blow came from.</summary>
    internal static void DrawHurt(float bearing, float strength, Vector2 centre, float unit, CueColours colours)
    {
        var radius = 150f * unit;
        // raylib's ring angles run clockwise from the +x axis on screen; a bearing of 0 is up, at -90.
        var middle = bearing - 90f;
        // Edged in black, as a red arc over the grass is nearly the grass's own grey.
        DrawRing(centre, radius - 2f * unit, radius + 16f * unit, middle - 29f, middle + 29f, 24, ColorAlpha(Outline, strength));
        DrawRing(centre, radius, radius + 14f * unit, middle - 28f, middle + 28f, 24, ColorAlpha(colours.Hurt, strength));
    }

    /// <summary>Drawn whichever way round its corners come, as raylib fills only one winding.</summary>
    private static void DrawTriangleBoth(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        DrawTriangle(a, b, c, colour);
        DrawTriangle(a, c, b, colour);
    }
}
