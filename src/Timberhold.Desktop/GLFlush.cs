using System.Runtime.InteropServices;

namespace Timberhold.Desktop;

/// <summary>
/// glFlush from the system's OpenGL library: sends the commands issued so far on to be drawn and
/// returns at once. A software rasteriser otherwise starts on a frame only when it is shown, so
/// flushing the world before the 2D layer is laid out lets its threads draw the world meanwhile; a
/// graphics card starts on it earlier. Where the library cannot be found, the frame is drawn at
/// its end as before.
/// </summary>
internal static unsafe class GLFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        // Systems with only the vendor-neutral libraries have libOpenGL instead of libGL.
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var library in libraries)
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
                return (delegate* unmanaged<void>)flush;
        return null;
    }
}
