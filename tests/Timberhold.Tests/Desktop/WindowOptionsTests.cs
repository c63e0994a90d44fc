using Timberhold.Desktop;
using static Raylib_cs.Raylib;

namespace Timberhold.Tests.Desktop;

[Collection("Registry")]
public sealed class WindowOptionsTests(Window window)
{
    [WindowFact]
    public void Brightness_scales_the_drawn_world_and_leaves_the_interface_alone()
    {
        var host = window.Host;
        window.Load(Window.Forest);
        try
        {
            var normal = Measure(host, 100);
            var dark = Measure(host, 50);
            var bright = Measure(host, 150);

            // The ground in front of the camera, clear of the HUD and the joysticks.
            Assert.InRange(dark.World / normal.World, 0.42f, 0.58f);
            Assert.InRange(bright.World / normal.World, 1.35f, 1.65f);
            Assert.InRange(dark.Interface / normal.Interface, 0.9f, 1.1f);
            Assert.InRange(bright.Interface / normal.Interface, 0.9f, 1.1f);
        }
        finally
        {
            host.Options.Brightness = 100;
        }
    }

    /// <summary>
    /// The top panel's words, measured by the span of their white ink: the text size step widens
    /// them by its factor, the interface scale by the scale its piece was given (as much of the one
    /// chosen as the scene has room for), and both together by the two; words that would overflow
    /// their box at the larger size grow only as far as it holds them.
    /// </summary>
    [WindowFact]
    public void The_text_size_and_the_interface_scale_grow_the_words_drawn()
    {
        var host = window.Host;
        window.Load(Window.Forest);
        var words = host.Game.Scene.FindObject("txtWood")!.Find<Text>()!;
        var full = words.Value;
        try
        {
            words.Value = "Wood 12";
            var plain = InkWidth(host, 100, 100);
            Assert.True(plain > 40, $"the top panel's words span {plain} pixels");
            foreach (var (textSize, interfaceScale) in new[] { (130, 100), (100, 150), (115, 150) })
            {
                var grown = InkWidth(host, textSize, interfaceScale) / plain;
                var expected = words.LayoutScale * textSize / 100f;
                Assert.InRange(grown, expected * 0.93f, expected * 1.07f);
                if (interfaceScale > 100) Assert.True(words.LayoutScale > 1.2f, $"the panel grew only to {words.LayoutScale}");
            }

            words.Value = full;
            var long100 = InkWidth(host, 100, 100);
            var long130 = InkWidth(host, 130, 100);
            var box = words.ResolveRect(host.Game.CanvasSize).Width * GetScreenHeight() / host.Game.CanvasSize.Height;
            Assert.InRange(long130, long100, box);
        }
        finally
        {
            words.Value = full;
            host.Options.TextSize = 100;
            host.Options.InterfaceScale = 0;
            host.RunFrame();
        }
    }

    /// <summary>How wide, in pixels, the white words of the top panel are drawn.</summary>
    private static float InkWidth(DesktopHost host, int textSize, int interfaceScale)
    {
        host.Options.TextSize = textSize;
        host.Options.InterfaceScale = interfaceScale;
        host.RunFrame();
        var shot = host.RunFrameAndCapture();
        // Within the panel's box as laid out at 100 %, grown to hold it at the largest size measured;
        // clear of the slider at the top left.
        var line = host.Game.Scene.FindObject("pnlTop")!.Find<Panel>()!.ResolveRectAt(host.Game.CanvasSize, 1f);
        var pixels = shot.Height / host.Game.CanvasSize.Height;
        var (left, right) = (int.MaxValue, int.MinValue);
        for (var y = 0; y < Math.Min(shot.Height, (int)((line.Y + line.Height) * 2f * pixels)); y++)
            for (var x = Math.Max(0, (int)((line.X - line.Width / 4f) * pixels)); x < Math.Min(shot.Width, (int)((line.X + line.Width * 1.25f) * pixels)); x++)
            {
                var colour = shot[x, y];
                if (Math.Min(colour.R, Math.Min(colour.G, colour.B)) < 200) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        return right - left;
    }

    /// <summary>
    /// The mean brightness of the ground below the middle, and the brightest pixel of the HUD's
    /// middle (its white text, which no world shows through), at that setting.
    /// </summary>
    private static (float World, float Interface) Measure(DesktopHost host, int brightness)
    {
        host.Options.Brightness = brightness;
        host.RunFrame();
        var shot = host.RunFrameAndCapture();
        var ground = Pixels(shot, 0.3f, 0.8f, 0.45f, 0.9f).ToList();
        return ((float)ground.Average(), Pixels(shot, 0.4f, 0.02f, 0.6f, 0.08f).Max());
    }

    private static IEnumerable<int> Pixels(ScreenImage shot, float left, float top, float right, float bottom)
    {
        for (var y = (int)(top * shot.Height); y < (int)(bottom * shot.Height); y++)
        for (var x = (int)(left * shot.Width); x < (int)(right * shot.Width); x++)
        {
            var colour = shot[x, y];
            yield return colour.R + colour.G + colour.B;
        }
    }
}
