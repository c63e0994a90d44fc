namespace Timberhold.Tests.Desktop;

/// <summary>
/// Tells whether the HUD is drawn over a region whatever the rasteriser and the font: hiding the HUD
/// must change the region far more than the world alone changes it from one frame to the next.
/// </summary>
internal static class HudCheck
{
    private const int ChangedBy = 60;
    private const float SmallestChange = 0.05f;

    /// <param name="withHud">The region with the HUD shown.</param>
    /// <param name="withoutHud">The next frame's region, with the HUD hidden.</param>
    /// <param name="withHudAgain">The frame after, with the HUD shown again: how much the world moves meanwhile.</param>
    public static bool IsDrawn((byte R, byte G, byte B)[] withHud, (byte R, byte G, byte B)[] withoutHud, (byte R, byte G, byte B)[] withHudAgain)
    {
        var hidden = ChangedShare(withHud, withoutHud);
        return hidden > SmallestChange && hidden > 3f * ChangedShare(withHud, withHudAgain);
    }

    /// <summary>The share of pixels whose colour moved by more than a faint shade between the two.</summary>
    public static float ChangedShare((byte R, byte G, byte B)[] a, (byte R, byte G, byte B)[] b)
    {
        var changed = 0;
        for (var i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > ChangedBy) changed++;
        return a.Length == 0 ? 0f : (float)changed / a.Length;
    }

    /// <summary>The share of near-white pixels: what the HUD check once counted, and a thin font leaves few of.</summary>
    public static float WhiteShare((byte R, byte G, byte B)[] pixels) =>
        pixels.Length == 0 ? 0f : (float)pixels.Count(c => c.R > 200 && c.G > 200 && c.B > 200) / pixels.Length;
}
