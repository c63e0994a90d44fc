using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the player's cues over the HUD and under the modal panels: arrows at the screen's edge towards
/// zombies out of view (larger and red for one attacking a survivor), placed clear of the HUD, the
/// cards, the panels and the bow (<see cref="CuePlacement"/>), the hit marker round the
/// crosshair (white for a body hit, red and larger for a kill) and the arc that shows where a blow
/// came from, only while the game is in play. Sizes follow the window's height, so they read the same at any resolution.
/// </summary>
internal sealed class CueRenderer
{
    // The zombie-near hint names these two colours and the red one's larger size: keep them in step.
    private static readonly Color Threat = new(255, 214, 120, 220);
    private static readonly Color Attack = new(235, 52, 40, 245);
    private static readonly Color Outline = new(0, 0, 0, 170);
    private static readonly Color BodyHit = new(255, 255, 255, 255);
    private static readonly Color KillHit = new(240, 50, 40, 255);
    private static readonly Color Hurt = new(220, 30, 24, 200);

    private readonly List<Rectangle> keepOut = new();

    /// <summary>The scene's cues, looked up once a scene: a search of its objects every frame boxed an enumerator per object.</summary>
    private readonly List<PlayerCues> sceneCues = new();
    private Scene? cuesScene;

    /// <param name="keepOut">What the threat arrows must not cover, in canvas units: the HUD, every card and panel, the bow.</param>
    /// <param name="scale">Pixels per canvas unit.</param>
    public void Draw(Scene scene, IReadOnlyList<CanvasRect> keepOut, float scale)
    {
        this.keepOut.Clear();
        for (var i = 0; i < keepOut.Count; i++)
        {
            var rect = keepOut[i];
            this.keepOut.Add(new Rectangle(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale));
        }
        var screen = new Rectangle(0f, 0f, GetScreenWidth(), GetScreenHeight());
        if (cuesScene != scene)
        {
            cuesScene = scene;
            sceneCues.Clear();
            sceneCues.AddRange(scene.FindAll<PlayerCues>(includeInactive: true));
        }
        foreach (var cues in sceneCues)
        {
            // A pause, a stopped world or the end dims the camp: its cues go with it.
            if (!cues.IsInPlay || !cues.Owner.IsActiveInHierarchy) continue;
            var unit = GetScreenHeight() / 720f;
            var centre = new Vector2(GetScreenWidth(), GetScreenHeight()) / 2f;
            var threats = cues.Threats;
            for (var i = 0; i < threats.Count; i++) DrawThreat(threats[i], screen, this.keepOut, unit);
            if (cues.IsHurtShown) DrawHurt(cues.HurtBearing, 1f - cues.HurtAge, centre, unit);
            if (cues.IsHitShown) DrawHit(cues.Hit, 1f - cues.HitAge, centre, unit);
        }
    }

    /// <summary>The arrow's size in pixels for a window of that unit (its height over 720).</summary>
    public static float SizeOf(ThreatMarker threat, float unit) => (threat.IsAttacking ? 36f : 26f) * unit;

    /// <summary>The gap between an arrow and the screen's edge.</summary>
    public static float InsetOf(float unit) => 10f * unit;

    private static void DrawThreat(ThreatMarker threat, Rectangle screen, List<Rectangle> keepOut, float unit)
    {
        var size = SizeOf(threat, unit);
        if (CuePlacement.Place(threat.Bearing, screen, InsetOf(unit), size, keepOut) is not { } middle) return;
        var (tip, left, right) = CuePlacement.Corners(middle, threat.Bearing, size);
        var direction = CuePlacement.Direction(threat.Bearing);
        DrawTriangleBoth(tip + direction * 2f * unit, left + (left - tip) * 0.12f, right + (right - tip) * 0.12f, Outline);
        DrawTriangleBoth(tip, left, right, threat.IsAttacking ? Attack : Threat);
    }

    private static void DrawHit(HitMarker hit, float strength, Vector2 centre, float unit)
    {
        var kill = hit == HitMarker.Kill;
        var colour = ColorAlpha(kill ? KillHit : BodyHit, strength);
        // Outside the aim icon's ring (24 canvas units across its middle), so neither hides the other.
        // Long strokes that hold their size to the end while they fade: seen in the corner of the eye mid-fight.
        var inner = (kill ? 28f : 26f) * unit;
        var outer = (kill ? 66f : 52f) * unit;
        var thickness = (kill ? 7f : 5f) * unit;
        for (var i = 0; i < 4; i++)
        {
            var diagonal = CuePlacement.Direction(45f + i * 90f);
            InterfaceRenderer.DrawThickLine(centre + diagonal * inner, centre + diagonal * outer, thickness + 2f * unit, ColorAlpha(Outline, strength));
            InterfaceRenderer.DrawThickLine(centre + diagonal * inner, centre + diagonal * outer, thickness, colour);
        }
    }

    /// <summary>A red arc round the crosshair on the side the blow came from.</summary>
    private static void DrawHurt(float bearing, float strength, Vector2 centre, float unit)
    {
        var radius = 150f * unit;
        // raylib's ring angles run clockwise from the +x axis on screen; a bearing of 0 is up, at -90.
        var middle = bearing - 90f;
        DrawRing(centre, radius, radius + 14f * unit, middle - 28f, middle + 28f, 0, ColorAlpha(Hurt, strength));
    }

    /// <summary>Drawn whichever way round its corners come, as raylib fills only one winding.</summary>
    private static void DrawTriangleBoth(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        DrawTriangle(a, b, c, colour);
        DrawTriangle(a, c, b, colour);
    }
}
