using System.Runtime.InteropServices;

namespace Timberhold.Desktop;

/// <summary>
/// Whether a window can be opened. raylib's window layer speaks X11 only and crashes the process
/// when the display it is given cannot be reached, so the display is tried before the window.
/// </summary>
public static class Display
{
    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
            return "the X11 library libX11.so.6 is missing";
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(xlib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(NativeLibrary.GetExport(xlib, "XCloseDisplay"));
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the display {name} cannot be reached";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);
}
