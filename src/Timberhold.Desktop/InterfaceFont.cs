using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// The interface's typeface: a sans-serif TrueType font of the system, rendered large and filtered
/// so that it stays clean from small labels to 1080p titles; raylib's built-in pixel font where no
/// such font can be found. The font is found by where systems keep it, not by asking fontconfig
/// (a subprocess, tens of milliseconds before the first frame), and its mipmaps, which only
/// small text needs, are made after the first frame.
/// </summary>
internal sealed class InterfaceFont : IDisposable
{
    private const int AtlasSize = 72;
    private static readonly int[] Latin1 = Enumerable.Range(32, 224).ToArray();

    /// <summary>Regular sans-serif faces, most common first, where the systems that carry them put them.</summary>
    private static readonly string[] KnownFaces =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];

    private readonly bool loaded;
    private bool mipmapped;

    public InterfaceFont()
    {
        var path = SystemFontPath();
        if (path is not null)
        {
            var font = LoadFontEx(path, AtlasSize, Latin1, Latin1.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                ReleaseGlyphImages(font);
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font = font;
                loaded = true;
                return;
            }
        }
        Font = GetFontDefault();
    }

    public Font Font { get; private set; }

    /// <summary>Letter spacing for a size: the built-in font needs air between its pixel letters.</summary>
    public float Spacing(float size) => loaded ? 0f : size / 10f;

    /// <summary>Makes the mipmaps that keep small text smooth; the host calls it once the first frame has been shown.</summary>
    public void PrepareAfterFirstFrame()
    {
        if (!loaded || mipmapped) return;
        mipmapped = true;
        var font = Font;
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
    }

    public void Dispose()
    {
        if (loaded) UnloadFont(Font);
    }

    /// <summary>
    /// The glyphs' own images stay in memory after the atlas is uploaded, yet text is drawn and
    /// measured from the atlas and the glyphs' metrics alone.
    /// </summary>
    private static unsafe void ReleaseGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private static string? SystemFontPath()
    {
        foreach (var known in KnownFaces)
            if (File.Exists(known)) return known;
        // Elsewhere: the first regular sans-serif TrueType face in the system's font folders.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var folder in FontFolders.Append(Path.Combine(home, ".local/share/fonts")))
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var found = Directory.EnumerateFiles(folder, "*Sans*.ttf", SearchOption.AllDirectories).FirstOrDefault(IsRegularFace);
                if (found is not null) return found;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder holds nothing we can use.
            }
        }
        return null;
    }

    private static bool IsRegularFace(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        string[] notRegular = ["Bold", "Italic", "Oblique", "Mono", "Condensed", "Light", "Serif", "Thin", "Black"];
        return !notRegular.Any(style => name.Contains(style, StringComparison.OrdinalIgnoreCase));
    }
}
