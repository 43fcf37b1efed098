/*
 * Opens a short-lived X connection and tries to create a GLX 3.3 core context on it, turning the
 * first step that fails into a sentence for the player; null means no obstacle was found. Problem
 * settles the platform and the environment, then X11Problem does the native work. Both libraries
 * are loaded at run time and called through function pointers, so a missing one becomes a message,
 * and each pointer's signature has to match the C function by hand. OfferedVersion runs only on
 * two failure paths, borrowing the connection that X11Problem opens and closes.
 */
using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Startup;

/// <summary>
/// Checks, before the window library starts, that the desktop can give the game a window with
/// OpenGL 3.3: the window library itself gives up on a missing or dead display, or an older
/// driver, by crashing the process before the game can say anything. On Linux and other X11
/// systems this opens the display and asks GLX for a 3.3 core context, as the window library
/// will; Windows and macOS always have a desktop and are left to the window library.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>The line printed with every failure: what the game needs.</summary>
    public const string Requirement = "Orbfall needs a desktop session (X11, or Wayland with XWayland) with OpenGL 3.3.";

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Problem(Func<string, string?>? getVariable = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        getVariable ??= Environment.GetEnvironmentVariable;
        var display = getVariable("DISPLAY");
        // A blank value counts as unset. With DISPLAY empty and WAYLAND_DISPLAY set to wayland-0,
        // the player gets the XWayland message instead of the one suggesting --headless.
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set (start the game from a desktop session, or use --headless)."
                : "No X display: DISPLAY is not set; the game's window needs XWayland under Wayland.";
        return X11Problem(display);
    }

    private static string? X11Problem(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "The X11 library (libX11.so.6) is not installed.";
        var xOpenDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var xCloseDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var xDefaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var xSync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var xSetErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var xFree = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");

        // Null makes Xlib read DISPLAY from the process environment itself. The display parameter
        // only fills the messages, so a getVariable that answers differently changes the text, not
        // the server contacted.
        var dpy = xOpenDisplay(null);
        if (dpy == IntPtr.Zero) return $"The display {display} cannot be opened (no X server answers there, or it refuses this user).";
        // From here each return passes through the finally block. A message that calls
        // OfferedVersion is built before that block runs, so the connection is still open for it.
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                return "The OpenGL library (libGL.so.1) is not installed (on Debian: libgl1 and libgl1-mesa-dri).";
            var glXQueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
            int errorBase, eventBase;
            if (glXQueryExtension(dpy, &errorBase, &eventBase) == 0)
                return $"The display {display} has no OpenGL (its X server lacks the GLX extension).";

            var glXChooseFBConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
            var glXGetProcAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            var glXDestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

            // Name and value pairs, ended by a 0. The sizes are minimums: a format with 24 depth
            // bits satisfies the 16 asked for here.
            var configAttributes = stackalloc int[]
            {
                GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1,
                GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 16, 0,
            };
            int count;
            var configs = glXChooseFBConfig(dpy, xDefaultScreen(dpy), configAttributes, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) xFree((IntPtr)configs);
                return $"The display {display} offers no OpenGL window format with colour and depth.";
            }
            // The handle is copied out before the list is freed; XFree releases the array, not the
            // configs it names.
            var config = configs[0];
            xFree((IntPtr)configs);

            var name = "glXCreateContextAttribsARB\0"u8;
            IntPtr createAddress;
            fixed (byte* p = name) createAddress = glXGetProcAddress(p);
            // A non-null address does not prove that the driver supports the call, so the attempt
            // below is what decides.
            if (createAddress == IntPtr.Zero) return $"The OpenGL driver of {display} cannot make a versioned context: {OfferedVersion(gl, dpy, config)}";
            var createContext = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress;
            // Asks for 3.3 as a minimum: a driver may answer with a later compatible version, such
            // as 4.6, and still pass.
            var contextAttributes = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            // A driver that cannot make the context answers with an X error, whose default handler
            // would end the process: while asking, errors are let pass (the null context says it).
            var previous = xSetErrorHandler(&IgnoreError);
            var context = createContext(dpy, config, IntPtr.Zero, 1, contextAttributes);
            // X errors arrive asynchronously. Waiting for the server here makes a refusal arrive
            // while IgnoreError is still installed; later it would reach the restored handler. The
            // 0 keeps queued events.
            xSync(dpy, 0);
            // The handler is shared by the whole process, so the earlier one goes back whether or
            // not a context was made.
            xSetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
            if (context != IntPtr.Zero)
            {
                glXDestroyContext(dpy, context);
                return null;
            }
            return $"The OpenGL driver of {display} is older than 3.3: {OfferedVersion(gl, dpy, config)}";
        }
        finally
        {
            xCloseDisplay(dpy);
        }
    }

    /// <summary>The version a plain context of this driver reports ("it offers 3.0 Mesa 22.3.6"), for the message.</summary>
    private static string OfferedVersion(IntPtr gl, IntPtr dpy, IntPtr config)
    {
        var glXCreateNewContext = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)NativeLibrary.GetExport(gl, "glXCreateNewContext");
        var glXCreatePbuffer = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)NativeLibrary.GetExport(gl, "glXCreatePbuffer");
        var glXDestroyPbuffer = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyPbuffer");
        var glXMakeContextCurrent = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)NativeLibrary.GetExport(gl, "glXMakeContextCurrent");
        var glXDestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
        var glGetString = (delegate* unmanaged<uint, byte*>)NativeLibrary.GetExport(gl, "glGetString");
        const string unknown = "it reports no version.";
        // This older call names no version, so it can succeed where the 3.3 request failed and
        // show what the driver has.
        var context = glXCreateNewContext(dpy, config, GlxRgbaType, IntPtr.Zero, 1);
        if (context == IntPtr.Zero) return unknown;
        // A 1 x 1 off-screen surface is enough to make the context current without opening a
        // window.
        var size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        var surface = glXCreatePbuffer(dpy, config, size);
        try
        {
            if (surface == IntPtr.Zero || glXMakeContextCurrent(dpy, surface, surface, context) == 0) return unknown;
            // glGetString needs a current context, so both strings are copied into managed memory
            // before it is released. A null version gives the unknown text; a null renderer only
            // drops the parentheses.
            var version = Marshal.PtrToStringUTF8((IntPtr)glGetString(GlVersion));
            var renderer = Marshal.PtrToStringUTF8((IntPtr)glGetString(GlRenderer));
            // A context that is still current is not destroyed until it is released, so this comes
            // before the cleanup below.
            glXMakeContextCurrent(dpy, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            return version == null ? unknown : $"it offers OpenGL {version}{(renderer == null ? "" : $" ({renderer})")}.";
        }
        finally
        {
            if (surface != IntPtr.Zero) glXDestroyPbuffer(dpy, surface);
            glXDestroyContext(dpy, context);
        }
    }

    /// <summary>
    /// The attribute lets native code call this through the pointer taken in X11Problem; C# code
    /// cannot call it directly.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>
    /// These values are fixed by the GLX and OpenGL headers. GlxRgbaBit is a mask for choosing a
    /// config, while GlxRgbaType is the render type passed when creating a context; they are not
    /// interchangeable.
    /// </summary>
    private const int GlxRgbaBit = 0x1, GlxWindowBit = 0x1, GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10, GlxDepthSize = 12;
    private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxRgbaType = 0x8014, GlxPbufferHeight = 0x8040, GlxPbufferWidth = 0x8041;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;
    private const uint GlVersion = 0x1F02, GlRenderer = 0x1F01;
}
