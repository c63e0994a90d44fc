using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>The brightness option over the drawn world: every pixel so far scaled by the percentage.</summary>
internal static class BrightnessFilter
{
    private const int DestinationColour = 0x0306;
    private const int Zero = 0;
    private const int One = 1;
    private const int Add = 0x8006;

    public static void Apply(int percent)
    {
        if (percent == 100) return;
        var factor = percent / 100f;
        // Darker: the picture times the grey. Brighter: the picture plus itself times the grey.
        var (grey, keep) = factor < 1f ? (factor, Zero) : (factor - 1f, One);
        var level = (byte)Math.Clamp(MathF.Round(grey * 255f), 0f, 255f);
        Rlgl.SetBlendFactors(DestinationColour, keep, Add);
        BeginBlendMode(BlendMode.Custom);
        DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), new Color(level, level, level, (byte)255));
        EndBlendMode();
    }
}
