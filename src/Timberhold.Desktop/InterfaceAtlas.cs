using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// One texture for the whole 2D layer: the font's glyphs, the pictures and a block of white that
/// raylib's shapes draw with. raylib starts a new batch at every change of texture, so with
/// everything in one texture the panels, text, pictures, world widgets and cues go out in their
/// natural order in one batch. The glyphs and the white are in from the start; the pictures are
/// drawn in once the first frame has been shown (<see cref="DrawPictures"/>), and only then are the
/// mipmaps made, which small text and icons need.
/// </summary>
internal sealed class InterfaceAtlas : IDisposable
{
    /// <summary>Pixels a side of the white block; shapes sample its middle, clear of the filtered edges.</summary>
    private const int WhiteBlock = 8;

    private readonly int pictureHeight;
    private RenderTexture2D target;
    private bool finished;

    /// <param name="glyphs">The font's glyph texture, copied to the top left of the atlas so its glyph rectangles hold as they are.</param>
    /// <param name="pictureArea">Room for the pictures, below the glyphs.</param>
    public InterfaceAtlas(Texture2D glyphs, Vector2 pictureArea)
    {
        pictureHeight = (int)pictureArea.Y;
        Width = Math.Max(glyphs.Width, (int)pictureArea.X);
        Height = glyphs.Height + WhiteBlock + pictureHeight;
        target = LoadRenderTexture(Width, Height);
        if (!IsRenderTextureValid(target)) throw new InvalidOperationException("The interface's texture could not be made");
        BeginTextureMode(target);
        ClearBackground(Color.Blank);
        // Copied as they are, coverage in the alpha: blending onto the clear texture would square it.
        Rlgl.DisableColorBlend();
        // A render texture holds its rows bottom up: drawn upside down at the bottom, the glyphs read the right way up from the top.
        DrawTexturePro(glyphs, new Rectangle(0, 0, glyphs.Width, -glyphs.Height), new Rectangle(0, Height - glyphs.Height, glyphs.Width, glyphs.Height), Vector2.Zero, 0f, Color.White);
        DrawRectangle(0, pictureHeight, WhiteBlock, WhiteBlock, Color.White);
        // Out before blending comes back on: raylib queues the quads and switching blending does not flush them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndTextureMode();
        Texture = target.Texture;
        SetTextureFilter(Texture, TextureFilter.Bilinear);
        UseForShapes();
    }

    public Texture2D Texture { get; private set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Draws the pictures into their area, which starts at the drawing's top left (y down), then
    /// makes the mipmaps and lets go of the framebuffer. What was drawn at (x, y, w, h) reads back
    /// from <see cref="Texture"/> as the source rectangle (x, <see cref="Height"/> - y - h, w, -h).
    /// </summary>
    public void DrawPictures(Action draw)
    {
        if (finished) return;
        finished = true;
        // The shapes must not read the texture they draw into.
        SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        BeginTextureMode(target);
        draw();
        EndTextureMode();
        // Drawn once: the framebuffer and its depth buffer are let go, the texture kept.
        Rlgl.UnloadFramebuffer(target.Id);
        var texture = Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        Texture = texture;
        UseForShapes();
    }

    public void Dispose()
    {
        if (!finished) Rlgl.UnloadFramebuffer(target.Id);
        UnloadTexture(Texture);
    }

    /// <summary>raylib's shapes sample the middle of the white block.</summary>
    private void UseForShapes() =>
        SetShapesTexture(Texture, new Rectangle(WhiteBlock / 2 - 1, Height - pictureHeight - WhiteBlock / 2 - 1, 2, 2));
}
