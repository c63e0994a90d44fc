using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// The interface's typeface: the system's sans-serif TrueType font through fontconfig, rendered
/// large and filtered so that it stays clean from small labels to 1080p titles; raylib's built-in
/// pixel font where no such font can be found.
/// </summary>
internal sealed class InterfaceFont : IDisposable
{
    private const int AtlasSize = 72;
    private static readonly int[] Latin1 = Enumerable.Range(32, 224).ToArray();

    private readonly bool loaded;

    public InterfaceFont()
    {
        var path = SystemFontPath();
        if (path is not null)
        {
            var font = LoadFontEx(path, AtlasSize, Latin1, Latin1.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                loaded = true;
                return;
            }
        }
        Font = GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>Letter spacing for a size: the built-in font needs air between its pixel letters.</summary>
    public float Spacing(float size) => loaded ? 0f : size / 10f;

    public void Dispose()
    {
        if (loaded) UnloadFont(Font);
    }

    private static string? SystemFontPath()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:fontformat=TrueType"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null) return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            // raylib's font loader reads TrueType outlines only.
            var isTrueType = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && isTrueType && File.Exists(path) ? path : null;
        }
        catch (Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
    }
}
