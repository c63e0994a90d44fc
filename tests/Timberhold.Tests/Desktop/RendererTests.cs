using System.Numerics;
using Timberhold.Bench;
using Timberhold.Desktop;
using static Raylib_cs.Raylib;

namespace Timberhold.Tests.Desktop;

[Collection("Registry")]
public sealed class RendererTests(Window window)
{
    [WindowFact]
    public void Trees_of_many_colours_take_no_more_draw_calls_and_those_behind_the_camera_are_not_submitted()
    {
        var host = window.Host;
        window.Load(Window.SmallForest);
        var (calls, instances) = (host.WorldDrawCalls, host.WorldInstances);
        var scene = host.Game.Scene;

        // The eye stands at z = -8 looking towards +z: these are far behind it.
        for (var i = 0; i < 200; i++) Tree(scene, new Vector3(-30f + i % 20 * 3f, 0f, -30f - i / 20 * 3f), new Colour(40, 98, 52));
        host.RunFrame();
        Assert.Equal((calls, instances), (host.WorldDrawCalls, host.WorldInstances));

        // In view, and each in a colour of its own.
        for (var i = 0; i < 50; i++) Tree(scene, new Vector3(-12f + i % 10 * 2.5f, 0f, 12f + i / 10 * 2.5f), new Colour((byte)(5 * i), 120, (byte)(250 - 5 * i)));
        host.RunFrame();
        Assert.Equal(calls, host.WorldDrawCalls);
        Assert.Equal(instances + 100, host.WorldInstances);
    }

    [WindowFact]
    public void The_whole_2D_layer_goes_out_in_one_draw_call()
    {
        var host = window.Host;
        window.Load(Window.Camp);
        // The camp opens on the intro over its scrim, the HUD beneath: panels, text, pictures, survivors' icons in the world.
        Assert.True(host.Game.Scene.FindObject("pnlIntro")!.IsActiveInHierarchy);
        host.RunFrame();
        Assert.Equal(1, host.InterfaceDrawCalls);
        host.RunFrame();
        Assert.Equal(1, host.InterfaceDrawCalls);
    }

    /// <summary>
    /// The world goes out in steps (what stands still, then what moves, then what is translucent) so
    /// that the rasteriser starts early; the picture must be the one drawn in one call per mesh. The
    /// window benchmark's references draw the frame's instances and 2D layer both ways. Drawn in the
    /// same steps it is the same to the pixel; in another order, a pixel where two surfaces meet at
    /// the very same depth goes to whichever came first, and where the zombies stand decides whether
    /// a frame has one.
    /// </summary>
    [WindowFact]
    public void A_horde_in_view_looks_the_same_as_its_instances_and_2D_layer_drawn_at_once_or_in_the_same_steps()
    {
        var host = window.Host;
        var game = window.Load(Window.Camp);
        WindowFrameBenchmark.StartHorde(game);
        WindowFrameBenchmark.AddZombies(game.Scene, 40, (float)GetScreenWidth() / GetScreenHeight());
        for (var i = 0; i < 10; i++) host.RunFrame();
        var (shot, layer) = host.RunFrameAndCaptureWithInterface();
        var submission = host.CopyWorldSubmission()!;
        ScreenImage? atOnce = null;
        ScreenImage? inSteps = null;
        using (var reference = new ReferenceFrame())
        {
            reference.Draw(submission, layer, inSteps: false, beforeShowing: () => atOnce = ScreenImage.FromScreen());
            reference.Draw(submission, layer, inSteps: true, beforeShowing: () => inSteps = ScreenImage.FromScreen());
        }

        Assert.True(host.WorldInstances > 1000, $"only {host.WorldInstances} instances drawn: the horde is not in view");
        Assert.Equal(0, DifferingPixels(shot, inSteps!));
        var ties = DifferingPixels(shot, atOnce!);
        Assert.True(ties <= shot.Width * shot.Height / 100_000, $"{ties} pixels differ from the frame drawn in one call per mesh");
    }

    private static int DifferingPixels(ScreenImage a, ScreenImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a[x, y] != b[x, y]) differing++;
        return differing;
    }

    private static void Tree(Scene scene, Vector3 at, Colour needles)
    {
        var tree = scene.CreateObject("Tree");
        tree.Placement.Position = at;
        tree.Add(new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.4f, 2f, 0.4f), Offset = new Vector3(0f, 1f, 0f), Colour = new Colour(104, 72, 44), IsStatic = true });
        tree.Add(new Shape { Kind = ShapeKind.Cone, Size = new Vector3(2.4f, 4f, 2.4f), Offset = new Vector3(0f, 3.8f, 0f), Colour = needles, IsStatic = true });
    }
}
