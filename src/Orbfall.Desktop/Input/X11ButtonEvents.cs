using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Orbfall.Desktop.Input.X11Native;

namespace Orbfall.Desktop.Input;

/// <summary>
/// Every press and release of the primary mouse button, in order, read from the X server's
/// input extension (raw button events) on a connection of our own. The window library only
/// reports the button's state once per frame, so a click whose press and release both fall
/// between two frames (a quick tap on a touchpad, a synthetic click) would be lost; this sees
/// each of them. Only X11 (and XWayland) offers it; elsewhere <see cref="TryOpen"/> gives null and
/// the host falls back to the per-frame state.
/// </summary>
public sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int PrimaryButton = 1;

    private readonly IntPtr _display;
    private readonly IntPtr _root;
    private readonly int _opcode;
    private XEvent _event;
    private IntPtr _pidAtom;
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
        using var scope = new ErrorScope(_display, sync: false);
        return XQueryPointer(_display, _root, out _, out _, out x, out y, out _, out _, out _);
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
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display could not be opened";
                return null;
            }
            reason = SelectRawButtons(display, out var opcode);
            if (reason != null)
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X libraries are missing ({ex.Message})";
            return null;
        }
    }

    /// <summary>Asks the server for raw button events on <paramref name="display"/>: null when done, else why not.</summary>
    private static string? SelectRawButtons(IntPtr display, out int opcode)
    {
        using var scope = new ErrorScope(display, sync: true);
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _)) return "the X server has no input extension";
        // Raw events reach every client that asks for them from version 2.2 on.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            return $"the X input extension is {major}.{minor}, raw events need 2.2";
        var bits = stackalloc byte[3];
        bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = (IntPtr)bits };
        XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
        XFlush(display);
        return null;
    }

    /// <summary>
    /// True when the window the pointer is over belongs to this process: the windows under the
    /// pointer are followed down from the screen's root (through a window manager's frame) to the
    /// first that names its process. A window of another program lying over ours says no.
    /// </summary>
    public bool PointerIsOverOwnWindow()
    {
        if (_disposed) return false;
        using var scope = new ErrorScope(_display, sync: false);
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

    /// <summary>Adds the primary button's changes since the last call to <paramref name="changes"/>, oldest first (true = pressed).</summary>
    public void Drain(List<bool> changes)
    {
        if (_disposed) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ref _event);
            if (_event.Type != GenericEvent || _event.Cookie.Extension != _opcode) continue;
            if (!XGetEventData(_display, ref _event.Cookie)) continue;
            try
            {
                var type = _event.Cookie.EvType;
                var data = _event.Cookie.Data;
                if (data == IntPtr.Zero || ((XIRawEventHead*)data)->Detail != PrimaryButton) continue;
                if (type == XIRawButtonPress) changes.Add(true);
                else if (type == XIRawButtonRelease) changes.Add(false);
            }
            finally
            {
                XFreeEventData(_display, ref _event.Cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
    }

    /// <summary>
    /// Xlib's error handler is one for the whole process, and its default ends the program. While
    /// the reader makes its own requests (another program's window may go away between two of
    /// them) this scope puts in a handler that lets an error on the reader's own connection fail
    /// the request and hands every other error to the handler that was in place (the window
    /// library's, or Xlib's own); leaving the scope puts that handler back.
    /// </summary>
    internal readonly ref struct ErrorScope
    {
        private readonly IntPtr _display;
        private readonly IntPtr _previous;
        private readonly bool _sync;

        public ErrorScope(IntPtr display, bool sync)
        {
            _display = display;
            _sync = sync;
            _previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
            _guarded = display;
            _previousHandler = _previous;
        }

        public void Dispose()
        {
            // Requests without a reply report their errors only once the server has answered them.
            if (_sync) XSync(_display, false);
            XSetErrorHandler(_previous);
            _guarded = IntPtr.Zero;
            _previousHandler = IntPtr.Zero;
        }

        private static IntPtr _guarded;
        private static IntPtr _previousHandler;

        [UnmanagedCallersOnly]
        private static int OnError(IntPtr display, IntPtr error)
        {
            if (display == _guarded) return 0;
            var previous = _previousHandler;
            return previous != IntPtr.Zero ? ((delegate* unmanaged<IntPtr, IntPtr, int>)previous)(display, error) : 0;
        }
    }
}
