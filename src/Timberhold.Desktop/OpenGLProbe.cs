using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Timberhold.Desktop;

/// <summary>
/// Whether the system can give the OpenGL 3.3 core context the game draws with. raylib's window
/// layer crashes the process (a segmentation fault or an access violation, nothing a player can
/// read) when it cannot create one, so the game asks first, the way the window layer will: on X11 a
/// GLX framebuffer for a double-buffered window, on Windows a pixel format on a hidden window, and
/// a 3.3 core context made on it and thrown away.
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

    /// <summary>GLX_MESA_query_renderer's attribute for the highest OpenGL core profile version the renderer gives.</summary>
    private const int RendererCoreProfileVersion = 0x818A;

    private static int xErrors;

    private const string NoOpenGL33 = "the graphics driver offers no OpenGL 3.3, which the game draws with";

    /// <summary>Why no OpenGL 3.3 window can be had on <paramref name="display"/> (an open X connection), or null when one can.</summary>
    public static string? X11Problem(IntPtr display, string name)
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
            // A driver that tells its core profile version is taken at its word: no context need be made to see it.
            if (CoreProfileVersion(gl, display, defaultScreen(display), getProcAddress) is { } told)
                return told.Major > 3 || (told.Major == 3 && told.Minor >= 3) ? null : NoOpenGL33;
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
            if (context == IntPtr.Zero || xErrors > 0) return NoOpenGL33;
            destroy(display, context);
            return null;
        }
        finally
        {
            free(configs);
        }
    }

    /// <summary>The highest core profile version the screen's renderer gives, as GLX_MESA_query_renderer tells it; null where the driver does not.</summary>
    private static (uint Major, uint Minor)? CoreProfileVersion(IntPtr gl, IntPtr display, int screen, delegate* unmanaged[Cdecl]<byte*, IntPtr> getProcAddress)
    {
        var extensions = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*>)NativeLibrary.GetExport(gl, "glXQueryExtensionsString");
        var names = Marshal.PtrToStringUTF8((IntPtr)extensions(display, screen)) ?? "";
        if (!names.Split(' ').Contains("GLX_MESA_query_renderer")) return null;
        IntPtr queryAddress;
        fixed (byte* queryName = "glXQueryRendererIntegerMESA\0"u8) queryAddress = getProcAddress(queryName);
        if (queryAddress == IntPtr.Zero) return null;
        var query = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, uint*, int>)queryAddress;
        var version = stackalloc uint[2];
        return query(display, screen, 0, RendererCoreProfileVersion, version) == 0 ? null : (version[0], version[1]);
    }

    /// <summary>Why no OpenGL 3.3 window can be had on this Windows desktop, or null when one can.</summary>
    public static string? WindowsProblem()
    {
        const uint popup = 0x80000000;
        const uint drawToWindow = 0x4, supportOpenGL = 0x20, doubleBuffer = 0x1;
        if (!NativeLibrary.TryLoad("opengl32.dll", out var gl)) return "the system has no OpenGL library (opengl32.dll)";
        var user = NativeLibrary.Load("user32.dll");
        var gdi = NativeLibrary.Load("gdi32.dll");
        var createWindow = (delegate* unmanaged<uint, char*, char*, uint, int, int, int, int, IntPtr, IntPtr, IntPtr, IntPtr, IntPtr>)NativeLibrary.GetExport(user, "CreateWindowExW");
        var destroyWindow = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(user, "DestroyWindow");
        var getDC = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(user, "GetDC");
        var releaseDC = (delegate* unmanaged<IntPtr, IntPtr, int>)NativeLibrary.GetExport(user, "ReleaseDC");
        var choosePixelFormat = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(gdi, "ChoosePixelFormat");
        var setPixelFormat = (delegate* unmanaged<IntPtr, int, byte*, int>)NativeLibrary.GetExport(gdi, "SetPixelFormat");
        var createContext = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(gl, "wglCreateContext");
        var deleteContext = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(gl, "wglDeleteContext");
        var makeCurrent = (delegate* unmanaged<IntPtr, IntPtr, int>)NativeLibrary.GetExport(gl, "wglMakeCurrent");
        var getProcAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "wglGetProcAddress");

        IntPtr window;
        fixed (char* staticClass = "STATIC", title = "")
            window = createWindow(0, staticClass, title, popup, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero) return "the system would not open a window";
        var device = getDC(window);
        var basic = IntPtr.Zero;
        var core = IntPtr.Zero;
        try
        {
            // PIXELFORMATDESCRIPTOR: its size, version 1, its flags, RGBA, 32 colour bits, 24 depth bits.
            var format = stackalloc byte[40];
            new Span<byte>(format, 40).Clear();
            *(ushort*)format = 40;
            *(ushort*)(format + 2) = 1;
            *(uint*)(format + 4) = drawToWindow | supportOpenGL | doubleBuffer;
            format[9] = 32;
            format[23] = 24;
            var chosen = choosePixelFormat(device, format);
            if (chosen == 0 || setPixelFormat(device, chosen, format) == 0) return "the graphics driver offers no OpenGL pixel format for a window";
            basic = createContext(device);
            if (basic == IntPtr.Zero || makeCurrent(device, basic) == 0) return "the graphics driver offers no OpenGL";
            IntPtr createAddress;
            fixed (byte* createName = "wglCreateContextAttribsARB\0"u8) createAddress = getProcAddress(createName);
            // Without it only the system's own OpenGL 1.1 is there: no graphics driver is installed.
            if (createAddress == IntPtr.Zero) return NoOpenGL33 + " (no graphics driver with OpenGL is installed)";
            var createCore = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)createAddress;
            var version = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, CoreProfileBit, 0 };
            core = createCore(device, IntPtr.Zero, version);
            return core == IntPtr.Zero ? NoOpenGL33 : null;
        }
        finally
        {
            makeCurrent(IntPtr.Zero, IntPtr.Zero);
            if (core != IntPtr.Zero) deleteContext(core);
            if (basic != IntPtr.Zero) deleteContext(basic);
            releaseDC(window, device);
            destroyWindow(window);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }
}
