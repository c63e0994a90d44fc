using System.Diagnostics;
using System.Numerics;
using Timberhold.Desktop;
using Timberhold.Platform;
using Timberhold.Platform.Interface;

namespace Timberhold.Tests.Desktop;

[Collection("Window")]
public sealed class WindowSmokeTests
{
    [WindowFact]
    public void The_window_shows_the_world_under_its_sky_and_the_interface_over_it()
    {
        using var host = new DesktopHost(WindowScene.Build, new MemoryPreferences(), new SeededRandom(3), new ScriptedDevice(), TextWriter.Null);
        var running = Stopwatch.StartNew();
        while (running.Elapsed < TimeSpan.FromSeconds(2)) host.RunFrame();
        var shot = host.RunFrameAndCapture();
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "window-smoke.png"));

        Assert.True(DistinctColours(shot) >= 24, "the frame has too few colours to be a drawn scene");
        // Top right: above the tree line, clear of the HUD.
        Assert.True(Share(shot, 0.75f, 0.02f, 0.97f, 0.12f, c => Near(c, host.SkyColour, 24)) > 0.9f, "no sky at the top");
        // Lower middle: the grass in front of the camera, clear of the joysticks and the message line.
        Assert.True(Share(shot, 0.25f, 0.8f, 0.5f, 0.9f, c => c.G > c.R && c.G > c.B) > 0.9f, "no ground at the bottom");

        var scale = shot.Height / CanvasSize.Reference.Height;
        var hud = host.Game.Scene.FindObject("pnlTop")!.Find<Panel>()!.ResolveRect(host.Game.CanvasSize);
        var (left, top, right, bottom) = (hud.X * scale / shot.Width, hud.Y * scale / shot.Height, (hud.X + hud.Width) * scale / shot.Width, (hud.Y + hud.Height) * scale / shot.Height);
        Assert.True(Share(shot, left, top, right, bottom, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.01f, "no text on the HUD panel");
        Assert.True(Share(shot, left, top, right, bottom, c => c.R < 90 && c.G < 100 && c.B < 110) > 0.5f, "no dark panel behind the HUD text");
    }

    [WindowFact]
    public void Drawing_a_larger_forest_takes_no_more_draw_calls()
    {
        using var host = new DesktopHost(scene => WindowScene.Build(scene, trees: 20), new MemoryPreferences(), new SeededRandom(3), new ScriptedDevice(), TextWriter.Null);
        host.RunFrame();
        var smallForest = host.WorldDrawCalls;

        var scene = host.Game.Scene;
        var template = scene.FindObject("Tree")!;
        for (var i = 0; i < 500; i++)
        {
            var tree = scene.CreateObject("Tree");
            tree.Placement.Position = new Vector3(-40f + i % 25 * 3.3f, 0f, 20f + i / 25 * 3.3f);
            foreach (var shape in template.Components.OfType<Shape>())
                tree.Add(new Shape { Kind = shape.Kind, Size = shape.Size, Offset = shape.Offset, Colour = shape.Colour, IsStatic = true });
        }
        host.RunFrame();

        Assert.True(smallForest > 0);
        Assert.Equal(smallForest, host.WorldDrawCalls);
    }

    private static int DistinctColours(ScreenImage shot)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < shot.Height; y += 3)
        for (var x = 0; x < shot.Width; x += 3)
        {
            var c = shot[x, y];
            seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
        }
        return seen.Count;
    }

    /// <summary>The share of the pixels in a region (given in fractions of the frame) that pass the test.</summary>
    private static float Share(ScreenImage shot, float left, float top, float right, float bottom, Func<Colour, bool> test)
    {
        int passed = 0, total = 0;
        for (var y = (int)(top * shot.Height); y < (int)(bottom * shot.Height); y++)
        for (var x = (int)(left * shot.Width); x < (int)(right * shot.Width); x++)
        {
            total++;
            if (test(shot[x, y])) passed++;
        }
        return total == 0 ? 0f : (float)passed / total;
    }

    private static bool Near(Colour a, Colour b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
