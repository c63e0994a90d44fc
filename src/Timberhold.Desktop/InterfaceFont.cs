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

    /// <summary>Clear pixels round each glyph in the atlas, as raylib's own loading leaves them.</summary>
    private const int GlyphPadding = 4;
    private static readonly int[] Latin1 = Enumerable.Range(32, 224).ToArray();

    /// <summary>The game's face, where the build puts it beside the executable.</summary>
    public static string FacePath { get; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    private readonly bool loaded;

    /// <param name="face">The face's glyphs and the atlas laid out round them, made while the window opened (<see cref="Rasterise"/>); none when the file is missing or damaged.</param>
    public InterfaceFont(TextWriter errors, Task<Face?> face)
    {
        Font font;
        if (face.GetAwaiter().GetResult() is { } glyphs)
        {
            loaded = true;
            font = glyphs.Font;
            Atlas = new InterfaceAtlas(glyphs.Atlas);
        }
        else
        {
            errors.WriteLine($"Timberhold: the interface font {FacePath} is missing or damaged; drawing text in the built-in pixel font. Installing the game again brings it back.");
            font = GetFontDefault();
            // The built-in font keeps its own texture, which raylib owns; the atlas takes a copy of its glyphs.
            var builtIn = LoadImageFromTexture(font.Texture);
            Atlas = new InterfaceAtlas(InterfaceAtlas.Compose(builtIn, Pictures.AreaSize));
            UnloadImage(builtIn);
        }
        font.Texture = Atlas.Texture;
        Font = font;
    }

    /// <summary>
    /// Reads and rasterises the game's face and lays the interface's atlas out round its glyphs:
    /// work on the processor alone, which a worker does while the window opens. Only the upload of
    /// the atlas (<see cref="InterfaceAtlas"/>) needs the window.
    /// </summary>
    public static unsafe Face? Rasterise()
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(FacePath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = Latin1)
            glyphs = LoadFontData(data, file.Length, AtlasSize, codepoints, Latin1.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs;
        var image = GenImageFontAtlas(glyphs, &recs, Latin1.Length, AtlasSize, GlyphPadding, 0);
        // Text is drawn and measured from the atlas and the glyphs' metrics alone.
        for (var i = 0; i < Latin1.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var atlas = InterfaceAtlas.Compose(image, Pictures.AreaSize);
        UnloadImage(image);
        return new Face(new Font { BaseSize = AtlasSize, GlyphCount = Latin1.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs }, atlas);
    }

    /// <summary>A face rasterised: its glyphs' metrics and places (the font, still without a texture), and the atlas laid out round them.</summary>
    internal sealed record Face(Font Font, InterfaceAtlas.Layout Atlas);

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
}
