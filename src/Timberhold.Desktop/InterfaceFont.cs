using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// The interface's typeface: the game's own sans-serif TrueType face (DejaVu Sans, with its
/// licence beside it), read from beside the executable so every system draws the same text,
/// rendered large and filtered so that it stays clean from small labels to 1080p titles. Only a
/// broken install, without the file, falls back on raylib's built-in pixel font. The mipmaps,
/// which only small text needs, are made after the first frame.
/// </summary>
internal sealed class InterfaceFont : IDisposable
{
    private const int AtlasSize = 72;
    private static readonly int[] Latin1 = Enumerable.Range(32, 224).ToArray();

    /// <summary>The game's face, where the build puts it beside the executable.</summary>
    public static string FacePath { get; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    private readonly bool loaded;
    private bool mipmapped;

    public InterfaceFont(TextWriter errors)
    {
        if (File.Exists(FacePath))
        {
            var font = LoadFontEx(FacePath, AtlasSize, Latin1, Latin1.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                ReleaseGlyphImages(font);
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font = font;
                loaded = true;
                return;
            }
        }
        errors.WriteLine($"Timberhold: the interface font {FacePath} is missing or damaged; drawing text in the built-in pixel font. Installing the game again brings it back.");
        Font = GetFontDefault();
    }

    /// <summary>The game's own face was loaded (not the built-in fallback).</summary>
    public bool IsOwnFace => loaded;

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
}
