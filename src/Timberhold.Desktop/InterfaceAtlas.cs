using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// One texture for the whole 2D layer: the font's glyphs, the pictures and a block of white that
/// raylib's shapes draw with. raylib starts a new batch at every change of texture, so with
/// everything in one texture the panels, text, pictures, world widgets and cues go out in their
/// natural order in one batch. The glyphs and the white are laid out in memory (<see cref="Compose"/>,
/// work a worker does while the window opens) and uploaded at once; the pictures are drawn in once
/// the first frame has been shown (<see cref="DrawPictures"/>), and only then are the mipmaps made,
/// which small text and icons need.
/// </summary>
internal sealed class InterfaceAtlas : IDisposable
{
    /// <summary>Pixels a side of the white block; shapes sample its middle, clear of the filtered edges.</summary>
    private const int WhiteBlock = 8;

    private readonly int pictureHeight;
    private bool finished;

    /// <summary>The atlas's pixels before they are uploaded: RGBA rows from the top, the glyphs at the top left, then the white, then room for the pictures.</summary>
    internal sealed record Layout(int Width, int Height, int PictureHeight, byte[] Pixels);

    /// <summary>
    /// Lays the atlas out: the glyph image (any of raylib's uncompressed formats) copied to the top
    /// left, so its glyph rectangles hold as they are, the white block below it and clear room for
    /// <paramref name="pictureArea"/> below that. Work on memory alone.
    /// </summary>
    public static unsafe Layout Compose(Raylib_cs.Image glyphs, Vector2 pictureArea)
    {
        var rgba = ImageCopy(glyphs);
        ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
        var pictureHeight = (int)pictureArea.Y;
        var width = Math.Max(rgba.Width, (int)pictureArea.X);
        var height = rgba.Height + WhiteBlock + pictureHeight;
        var pixels = new byte[width * height * 4];
        var rowBytes = rgba.Width * 4;
        var glyphPixels = new ReadOnlySpan<byte>(rgba.Data, rowBytes * rgba.Height);
        for (var y = 0; y < rgba.Height; y++) glyphPixels.Slice(y * rowBytes, rowBytes).CopyTo(pixels.AsSpan(y * width * 4));
        for (var y = rgba.Height; y < rgba.Height + WhiteBlock; y++) pixels.AsSpan(y * width * 4, WhiteBlock * 4).Fill(255);
        UnloadImage(rgba);
        return new Layout(width, height, pictureHeight, pixels);
    }

    public unsafe InterfaceAtlas(Layout layout)
    {
        pictureHeight = layout.PictureHeight;
        Width = layout.Width;
        Height = layout.Height;
        fixed (byte* pixels = layout.Pixels)
            Texture = LoadTextureFromImage(new Raylib_cs.Image { Data = pixels, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        if (!IsTextureValid(Texture)) throw new InvalidOperationException("The interface's texture could not be made");
        SetTextureFilter(Texture, TextureFilter.Bilinear);
        UseForShapes();
    }

    public Texture2D Texture { get; private set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Draws the pictures into their area, which starts at the drawing's top left (y down), then
    /// makes the mipmaps. What was drawn at (x, y, w, h) reads back from <see cref="Texture"/> as the
    /// source rectangle (x, <see cref="Height"/> - y - h, w, -h): a framebuffer holds its rows bottom up.
    /// </summary>
    public void DrawPictures(Action draw)
    {
        if (finished) return;
        finished = true;
        // The shapes must not read the texture they draw into.
        SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        // A framebuffer on the texture for this one drawing; flat pictures need no depth buffer.
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(framebuffer))
        {
            BeginTextureMode(new RenderTexture2D { Id = framebuffer, Texture = Texture });
            draw();
            EndTextureMode();
        }
        Rlgl.UnloadFramebuffer(framebuffer);
        var texture = Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        Texture = texture;
        UseForShapes();
    }

    public void Dispose() => UnloadTexture(Texture);

    /// <summary>raylib's shapes sample the middle of the white block.</summary>
    private void UseForShapes() =>
        SetShapesTexture(Texture, new Rectangle(WhiteBlock / 2 - 1, Height - pictureHeight - WhiteBlock / 2 - 1, 2, 2));
}
