using Timberhold.Desktop;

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
