using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Input;

/// <summary>
/// Every press and release of the primary mouse button, in order, read from the X server's
/// input extension (raw button events) on a connection of our own. The window library only
/// reports the button's state once per frame, so a click whose press and release both fall
/// between two frames (a quick tap on a touchpad, a synthetic click) would be lost; this sees
/// each of them. Only X11 (and XWayland) offers it; elsewhere <see cref="TryOpen"/> gives null and
/// the host falls back to the per-frame state.
/// </summary>
public sealed class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int PrimaryButton = 1;

    private readonly IntPtr _display;
    private readonly IntPtr _root;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192); // sizeof(XEvent) on 64-bit
    private bool _disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _opcode = opcode;
    }

    /// <summary>
    /// Where the pointer is now, in pixels of the whole screen (origin top-left), asked of the
    /// server: unlike the window library's position it is never a frame behind a pointer that
    /// jumped and clicked at once.
    /// </summary>
    public bool TryGetPointer(out int x, out int y)
    {
        x = y = 0;
        if (_disposed) return false;
        if (!XQueryPointer(_display, _root, out _, out _, out x, out y, out _, out _, out _)) return false;
        return true;
    }

    /// <summary>A reader on the display in DISPLAY, or null (with the reason) when there is none.</summary>
    public static X11ButtonEvents? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }
        try
        {
            InstallErrorHandler();
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display could not be opened";
                return null;
            }
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                XCloseDisplay(display);
                reason = "the X server has no input extension";
                return null;
            }
            // Raw events reach every client that asks for them from version 2.2 on.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                XCloseDisplay(display);
                reason = $"the X input extension is {major}.{minor}, raw events need 2.2";
                return null;
            }
            var bits = new byte[3];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = bits.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                XFlush(display);
            }
            finally
            {
                handle.Free();
            }
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X libraries are missing ({ex.Message})";
            return null;
        }
    }

    /// <summary>
    /// True when the window the pointer is over belongs to this process: the windows under the
    /// pointer are followed down from the screen's root (through a window manager's frame) to the
    /// first that names its process. A window of another program lying over ours says no.
    /// </summary>
    public bool PointerIsOverOwnWindow()
    {
        if (_disposed) return false;
        var atom = _pidAtom != IntPtr.Zero ? _pidAtom : _pidAtom = XInternAtom(_display, "_NET_WM_PID", true);
        if (atom == IntPtr.Zero) return true; // nobody names a process here: the size test alone decides
        var window = _root;
        for (var depth = 0; depth < 8; depth++)
        {
            if (!XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) || child == IntPtr.Zero) return false;
            var pid = ProcessOf(child, atom);
            if (pid >= 0) return pid == Environment.ProcessId;
            window = child;
        }
        return false;
    }

    /// <summary>The process id a window names in its _NET_WM_PID property, or -1.</summary>
    private long ProcessOf(IntPtr window, IntPtr atom)
    {
        if (XGetWindowProperty(_display, window, atom, 0, 1, false, XaCardinal, out _, out var format, out var count, out _, out var data) != 0)
            return -1;
        try
        {
            // Format 32 items come as C longs.
            return data != IntPtr.Zero && format == 32 && count == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    /// <summary>
    /// Another program's window may go away between two of our requests; the X library's own
    /// handler would end the game over that. This one lets the request fail instead, for every
    /// connection of the process (the window library keeps its own handler where it needs one).
    /// </summary>
    private static void InstallErrorHandler()
    {
        if (_errorHandler != null) return;
        _errorHandler = static (_, _) => 0;
        XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(_errorHandler));
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    private static ErrorHandler? _errorHandler;
    private IntPtr _pidAtom;
    private static readonly IntPtr XaCardinal = 6;

    /// <summary>Adds the primary button's changes since the last call to <paramref name="changes"/>, oldest first (true = pressed).</summary>
    public void Drain(List<bool> changes)
    {
        if (_disposed) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent) continue;
            // XGenericEventCookie: type, serial, send_event, display, then extension (32), evtype (36), cookie, data (48).
            if (Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                var type = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                // XIRawEvent: the header as above, time (40), deviceid (48), sourceid (52), detail (56).
                if (data == IntPtr.Zero || Marshal.ReadInt32(data, 56) != PrimaryButton) continue;
                if (type == XIRawButtonPress) changes.Add(true);
                else if (type == XIRawButtonRelease) changes.Add(false);
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr evt);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] private static extern int XFree(IntPtr data);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
