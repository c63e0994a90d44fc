/*
 * Loads whichever of the icon's PNG sizes exist and decode, converts them to RGBA and hands them
 * to the already open window in one call, reporting a shortfall instead of throwing.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>The game's icon, read from beside the executable, at the sizes a window manager picks from (title bar, task switcher).</summary>
internal static class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Icon");

    public static string PathOf(int size) => Path.Combine(Folder, $"timberhold-{size}.png");

    public static unsafe void Apply(TextWriter errors)
    {
        // ToArray runs the lazy query once, so each file is loaded once and can be changed in
        // place below.
        var images = Sizes.Select(PathOf).Where(File.Exists).Select(LoadImage).Where(image => IsImageValid(image)).ToArray();
        if (images.Length < Sizes.Length) errors.WriteLine($"Timberhold: some of the window's icons in {Folder} are missing or damaged.");
        if (images.Length == 0) return;
        // raylib takes window icons only as 8-bit RGBA.
        for (var i = 0; i < images.Length; i++)
            if (images[i].Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref images[i], PixelFormat.UncompressedR8G8B8A8);
        fixed (Raylib_cs.Image* first = images) SetWindowIcons(first, images.Length);
        // GLFW copied the pixels during the call, so they can be freed.
        foreach (var image in images) UnloadImage(image);
    }
}
