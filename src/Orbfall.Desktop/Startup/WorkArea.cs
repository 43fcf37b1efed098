using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Startup;

/// <summary>
/// The usable part of the desktop, without panels, task bars and docks, as the system tells it:
/// the window manager's _NET_WORKAREA on X11, the work area of the primary monitor on Windows.
/// Null where the system does not say (an X server without a window manager, macOS): the caller
/// then uses the whole monitor.
/// </summary>
internal static unsafe partial class WorkArea
{
    public static ScreenRect? Query()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return null;
            return X11();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static ScreenRect? Windows()
    {
        var rect = stackalloc int[4];
        return SystemParametersInfoW(0x0030 /* SPI_GETWORKAREA */, 0, rect, 0) != 0
            ? new ScreenRect(rect[0], rect[1], rect[2] - rect[0], rect[3] - rect[1])
            : null;
    }

    [LibraryImport("user32.dll")]
    private static partial int SystemParametersInfoW(uint action, uint param, void* value, uint winIni);

    private static ScreenRect? X11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        var xOpenDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var xCloseDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var xDefaultRootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var xInternAtom = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        var xGetWindowProperty = (delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
            NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var xFree = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");

        var dpy = xOpenDisplay(null);
        if (dpy == IntPtr.Zero) return null;
        try
        {
            nuint atom;
            fixed (byte* name = "_NET_WORKAREA\0"u8) atom = xInternAtom(dpy, name, 1);
            if (atom == 0) return null;
            nuint type, items, after;
            int format;
            byte* data;
            const nuint xaCardinal = 6;
            if (xGetWindowProperty(dpy, xDefaultRootWindow(dpy), atom, 0, 4, 0, xaCardinal, &type, &format, &items, &after, &data) != 0 || data == null)
                return null;
            try
            {
                // Format 32 arrives as C longs, one per value: the first desktop's x, y, width, height.
                if (format != 32 || items < 4) return null;
                var values = (nint*)data;
                return new ScreenRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            }
            finally
            {
                xFree((IntPtr)data);
            }
        }
        finally
        {
            xCloseDisplay(dpy);
        }
    }
}
