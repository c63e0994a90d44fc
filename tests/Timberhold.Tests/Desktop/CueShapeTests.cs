using Raylib_cs;
using Timberhold.Desktop;
using static Raylib_cs.Raylib;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// Every cue kind drawn alone in the real window, the frame read back and turned to grey: in each
/// palette and over the grass, the sky and the camp's ground, each kind stands out from the ground, and kinds that
/// share a place (the two threat arrows; the three hit markers; an entry at rest and under attack)
/// differ in the shape their grey leaves, so none is told apart by colour alone.
/// </summary>
[Collection("Registry")]
public sealed class CueShapeTests(Window window)
{
    /// <summary>A grey this far from the ground's counts as part of the cue.</summary>
    private const int Contrast = 28;

    /// <summary>Two cues whose grey shapes overlap more than this (shared over either's) would read as one.</summary>
    private const float MostOverlap = 0.7f;

    private static readonly Color Grass = new(86, 140, 62, 255);
    private static readonly Color Sky = new(178, 206, 226, 255);
    private static readonly Color Ground = new(196, 168, 120, 255);
    private static readonly Color EntryResting = new(30, 36, 44, 215);

    private enum Kind
    {
        Threat,
        Attack,
        BodyHit,
        HeadHit,
        KillHit,
        Hurt,
        EntryAtRest,
        EntryAttacked,
    }

    [WindowFact]
    public void Each_cue_kind_keeps_its_own_grey_shape_in_every_palette()
    {
        window.Load(Window.SmallForest);
        const float unit = 1f;
        foreach (var palette in Enum.GetValues<CuePalette>())
        {
            var colours = CueColours.For(palette);
            foreach (var ground in new[] { Grass, Sky, Ground })
            {
                var masks = Enum.GetValues<Kind>().ToDictionary(kind => kind, kind => GreyShape(kind, colours, ground, unit));
                var where = $"{palette} over {(ground.Equals(Grass) ? "grass" : ground.Equals(Sky) ? "sky" : "the camp's ground")}";
                foreach (var (kind, mask) in masks)
                    if (kind != Kind.EntryAtRest) Assert.True(mask.Count > 80, $"{kind} barely shows in grey ({mask.Count} pixels), {where}");
                // An entry is plain at rest: under attack it carries a shape of its own, whatever its flash's colour.
                Assert.Empty(masks[Kind.EntryAtRest]);
                AssertApart(masks, Kind.Threat, Kind.Attack, where);
                AssertApart(masks, Kind.BodyHit, Kind.HeadHit, where);
                AssertApart(masks, Kind.BodyHit, Kind.KillHit, where);
                AssertApart(masks, Kind.HeadHit, Kind.KillHit, where);
            }
        }
        SaveGreySheet();
    }

    private static void AssertApart(Dictionary<Kind, HashSet<(int, int)>> masks, Kind a, Kind b, string where)
    {
        var shared = masks[a].Count(masks[b].Contains);
        var either = masks[a].Count + masks[b].Count - shared;
        var overlap = either == 0 ? 1f : (float)shared / either;
        Assert.True(overlap < MostOverlap, $"{a} and {b} leave nearly the same grey shape ({overlap:P0}), {where}");
    }

    /// <summary>
    /// The pixels where the kind, drawn alone on the ground at the window's centre, differs in grey
    /// from what it lies on: the ground, or for a list entry the entry's own fill, inside the entry.
    /// </summary>
    private static HashSet<(int, int)> GreyShape(Kind kind, CueColours colours, Color ground, float unit)
    {
        BeginDrawing();
        ClearBackground(ground);
        var centre = new Vector2(GetScreenWidth(), GetScreenHeight()) / 2f;
        Draw(kind, colours, centre, unit);
        var shot = ScreenImage.FromScreen();
        EndDrawing();
        var isEntry = kind is Kind.EntryAtRest or Kind.EntryAttacked;
        var entry = EntryRect(centre);
        var under = isEntry ? Grey(shot[(int)(entry.X + entry.Width) - 10, (int)centre.Y]) : Grey(new Colour(ground.R, ground.G, ground.B));
        var (left, top, right, bottom) = isEntry
            ? ((int)entry.X + 2, (int)entry.Y + 2, (int)(entry.X + entry.Width) - 2, (int)(entry.Y + entry.Height) - 2)
            : (0, 0, shot.Width, shot.Height);
        var mask = new HashSet<(int, int)>();
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
                if (Math.Abs(Grey(shot[x, y]) - under) > Contrast) mask.Add((x, y));
        return mask;
    }

    private static CanvasRect EntryRect(Vector2 centre) => new(centre.X - 90f, centre.Y - 26f, 180f, 52f);

    private static void Draw(Kind kind, CueColours colours, Vector2 centre, float unit)
    {
        // The threat arrows point right, at the right edge of a box round the centre.
        var bounds = new Rectangle(centre.X - 200f, centre.Y - 150f, 400f, 300f);
        var entry = EntryRect(centre);
        switch (kind)
        {
            case Kind.Threat or Kind.Attack:
                CueRenderer.DrawThreat(new ThreatMarker(90f, kind == Kind.Attack), bounds, [], unit, colours);
                break;
            case Kind.BodyHit:
                CueRenderer.DrawHit(HitMarker.Body, 1f, centre, unit, colours);
                break;
            case Kind.HeadHit:
                CueRenderer.DrawHit(HitMarker.Head, 1f, centre, unit, colours);
                break;
            case Kind.KillHit:
                CueRenderer.DrawHit(HitMarker.Kill, 1f, centre, unit, colours);
                break;
            case Kind.Hurt:
                CueRenderer.DrawHurt(90f, 1f, centre, unit, colours);
                break;
            case Kind.EntryAtRest:
                DrawEntry(entry, EntryResting);
                break;
            case Kind.EntryAttacked:
                var alarm = colours.EntryAlarm;
                DrawEntry(entry, new Color(alarm.R, alarm.G, alarm.B, alarm.A));
                CueRenderer.DrawEntryBadge(entry, 1f, unit);
                break;
        }
    }

    private static void DrawEntry(CanvasRect entry, Color colour) => DrawRectangleRec(new Rectangle(entry.X, entry.Y, entry.Width, entry.Height), colour);

    private static int Grey(Colour colour) => (299 * colour.R + 587 * colour.G + 114 * colour.B) / 1000;

    /// <summary>Every kind (columns) in every palette (rows) side by side over the grass, for a person to look at in colour and in grey.</summary>
    private static void SaveGreySheet()
    {
        BeginDrawing();
        ClearBackground(Grass);
        var kinds = Enum.GetValues<Kind>();
        var palettes = Enum.GetValues<CuePalette>();
        var cellWidth = GetScreenWidth() / (float)kinds.Length;
        var cellHeight = GetScreenHeight() / (float)palettes.Length;
        for (var row = 0; row < palettes.Length; row++)
            for (var column = 0; column < kinds.Length; column++)
            {
                var centre = new Vector2((column + 0.5f) * cellWidth, (row + 0.5f) * cellHeight);
                var colours = CueColours.For(palettes[row]);
                switch (kinds[column])
                {
                    case Kind.Threat or Kind.Attack:
                        CueRenderer.DrawThreat(new ThreatMarker(90f, kinds[column] == Kind.Attack),
                            new Rectangle(centre.X - 100f, centre.Y - 60f, 150f, 120f), [], 0.8f, colours);
                        break;
                    case Kind.Hurt:
                        CueRenderer.DrawHurt(90f, 1f, centre - new Vector2(110f, 0f), 0.8f, colours);
                        break;
                    case Kind.EntryAtRest or Kind.EntryAttacked:
                        var entry = new CanvasRect(centre.X - 70f, centre.Y - 22f, 140f, 44f);
                        var alarm = colours.EntryAlarm;
                        DrawEntry(entry, kinds[column] == Kind.EntryAtRest ? EntryResting : new Color(alarm.R, alarm.G, alarm.B, alarm.A));
                        if (kinds[column] == Kind.EntryAttacked) CueRenderer.DrawEntryBadge(entry, 1f, 0.8f);
                        break;
                    default:
                        CueRenderer.DrawHit(kinds[column] switch { Kind.BodyHit => HitMarker.Body, Kind.HeadHit => HitMarker.Head, _ => HitMarker.Kill },
                            1f, centre, 0.8f, colours);
                        break;
                }
            }
        var shot = ScreenImage.FromScreen();
        EndDrawing();
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "cue-kinds.png"));
    }
}
