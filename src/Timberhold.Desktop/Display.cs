using System.Runtime.InteropServices;

namespace Timberhold.Desktop;

/// <summary>
/// Whether a window can be opened. raylib's window layer speaks X11 only and crashes the process
/// when the display it is given cannot be reached, so the display is tried before the window.
/// </summary>
public static class Display
{
    private static readonly Lock Probing = new();

    /// <summary>
    /// The display found reachable; the connection that found it stays open until the process ends.
    /// A display server resets when its last client leaves and refuses connections while it does (a virtual display
    /// does so at once, and for long on a loaded machine), so closing it would leave the window
    /// opened next, or the next probe, to find the display gone.
    /// </summary>
    private static string? held;

    private static IntPtr heldConnection;

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "DISPLAY is not set";
        lock (Probing)
        {
            if (held == name) return null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
                return "the X11 library libX11.so.6 is missing";
            var connection = OpenDefault(NativeLibrary.GetExport(xlib, "XOpenDisplay"));
            if (connection == IntPtr.Zero)
            {
                NativeLibrary.Free(xlib);
                return $"the display {name} cannot be reached";
            }
            held = name;
            heldConnection = connection;
            return null;
        }
    }

    /// <summary>Why no window with the game's OpenGL 3.3 can be opened here (no display among the reasons), or null when one can.</summary>
    public static string? OpenGLProblem()
    {
        if (Problem() is { } problem) return problem;
        // macOS gives every Mac since 2012 its OpenGL 4.1.
        if (OperatingSystem.IsMacOS()) return null;
        lock (Probing)
        {
            try
            {
                return OperatingSystem.IsWindows() ? OpenGLProbe.WindowsProblem() : OpenGLProbe.X11Problem(heldConnection, held!);
            }
            catch (Exception unusual) when (unusual is EntryPointNotFoundException or DllNotFoundException)
            {
                // A system without the usual calls: the window itself will tell.
                return null;
            }
        }
    }

    /// <summary>XOpenDisplay(NULL), the display DISPLAY names, called through its address: no marshalling stub to compile at the start.</summary>
    private static unsafe IntPtr OpenDefault(IntPtr openDisplay) => ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)openDisplay)(IntPtr.Zero);
}
