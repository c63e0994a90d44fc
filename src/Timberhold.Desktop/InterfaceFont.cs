using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// The interface's typeface: the game's own sans-serif TrueType face (DejaVu Sans, with its
/// licence beside it), read from beside the executable so every system draws the same text,
/// rendered large and filtered so that it stays clean from small labels to 1080p titles. Only a
/// broken install, without the file, falls back on raylib's built-in pixel font. Its glyphs are
/// drawn from the interface's one texture (<see cref="Atlas"/>), which also holds the pictures and
/// the shapes' white.
/// </summary>
internal sealed class InterfaceFont : IDisposable
{
    private const int AtlasSize = 72;
    private static readonly int[] Latin1 = Enumerable.Range(32, 224).ToArray();

    /// <summary>The game's face, where the build puts it beside the executable.</summary>
    public static string FacePath { get; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    private readonly bool loaded;

    public InterfaceFont(TextWriter errors)
    {
        var font = File.Exists(FacePath) ? LoadFontEx(FacePath, AtlasSize, Latin1, Latin1.Length) : default;
        loaded = IsFontValid(font) && font.GlyphCount > 0;
        if (loaded)
        {
            ReleaseGlyphImages(font);
        }
        else
        {
            errors.WriteLine($"Timberhold: the interface font {FacePath} is missing or damaged; drawing text in the built-in pixel font. Installing the game again brings it back.");
            font = GetFontDefault();
        }
        Atlas = new InterfaceAtlas(font.Texture, Pictures.AreaSize);
        // The glyphs live on in the atlas; the built-in font keeps its own texture, which raylib owns.
        if (loaded) UnloadTexture(font.Texture);
        font.Texture = Atlas.Texture;
        Font = font;
    }

    /// <summary>The interface's one texture, which the glyphs are drawn from.</summary>
    public InterfaceAtlas Atlas { get; }

    /// <summary>The game's own face was loaded (not the built-in fallback).</summary>
    public bool IsOwnFace => loaded;

    public Font Font { get; private set; }

    /// <summary>Letter spacing for a size: the built-in font needs air between its pixel letters.</summary>
    public float Spacing(float size) => loaded ? 0f : size / 10f;

    /// <summary>The atlas took its pictures and mipmaps: the font draws from it as it now stands.</summary>
    public void AtlasFinished()
    {
        var font = Font;
        font.Texture = Atlas.Texture;
        Font = font;
    }

    public void Dispose()
    {
        var font = Font;
        Atlas.Dispose();
        font.Texture = default;
        if (loaded) UnloadFont(font);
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
