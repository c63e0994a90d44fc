using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>A frame read back from the window: RGBA pixels, top row first.</summary>
public sealed class ScreenImage
{
    private readonly byte[] pixels;

    private ScreenImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Colour this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return new Colour(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
    }

    /// <summary>Reads the frame being drawn; call after the last draw of the frame.</summary>
    internal static unsafe ScreenImage FromScreen()
    {
        // raylib batches 2D drawing: what is still in the batch is not on screen yet.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new ScreenImage(image.Width, image.Height, pixels);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Writes the frame as a PNG file.</summary>
    public unsafe void SavePng(string path)
    {
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!ExportImage(image, path)) throw new IOException($"Could not write {path}");
        }
    }
}
