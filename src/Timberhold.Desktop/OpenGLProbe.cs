using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Timberhold.Desktop;

/// <summary>
/// Whether the X display can give the OpenGL 3.3 core context the game draws with. raylib's window
/// layer crashes the process (a segmentation fault, nothing a player can read) when it cannot
/// create one, so the game asks first, the way the window layer will: a GLX framebuffer for a
/// double-buffered window and a 3.3 core context made on it and thrown away.
/// </summary>
internal static unsafe class OpenGLProbe
{
    private const int True = 1;
    private const int DrawableType = 0x8010;
    private const int WindowBit = 0x1;
    private const int RenderType = 0x8011;
    private const int RgbaBit = 0x1;
    private const int DoubleBuffer = 5;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int CoreProfileBit = 0x1;

    private static int xErrors;

    /// <summary>Why no OpenGL 3.3 window can be had on <paramref name="display"/> (an open X connection), or null when one can.</summary>
    public static string? Problem(IntPtr display, string name)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "the OpenGL library libGL.so.1 is missing; install the graphics driver (on Debian or Ubuntu: libgl1 and libgl1-mesa-dri)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return "the X11 library libX11.so.6 is missing";
        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        int errorBase, eventBase;
        if (queryExtension(display, &errorBase, &eventBase) == 0)
            return $"the display {name} offers no OpenGL (its GLX extension is missing)";

        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(xlib, "XDefaultScreen");
        var chooseConfig = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(xlib, "XFree");
        var attributes = stackalloc int[] { DrawableType, WindowBit, RenderType, RgbaBit, DoubleBuffer, True, 0 };
        int count;
        var configs = chooseConfig(display, defaultScreen(display), attributes, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) free(configs);
            return $"the display {name} offers no OpenGL framebuffer for a window";
        }
        try
        {
            var getProcAddress = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            IntPtr createAddress;
            fixed (byte* createName = "glXCreateContextAttribsARB\0"u8) createAddress = getProcAddress(createName);
            if (createAddress == IntPtr.Zero) return "the graphics driver cannot be asked for OpenGL 3.3 (no GLX_ARB_create_context)";
            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress;
            var destroy = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
            var setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(xlib, "XSetErrorHandler");
            var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(xlib, "XSync");
            var version = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, CoreProfileBit, 0 };
            // A refused context is an X error, whose default handler ends the process.
            xErrors = 0;
            var previous = setErrorHandler(&OnXError);
            var context = create(display, configs[0], IntPtr.Zero, True, version);
            sync(display, 0);
            setErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
            if (context == IntPtr.Zero || xErrors > 0)
                return "the graphics driver offers no OpenGL 3.3, which the game draws with";
            destroy(display, context);
            return null;
        }
        finally
        {
            free(configs);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }
}
