using System.Runtime.InteropServices;
using Orbfall.Desktop.Input;
using Orbfall.Harness;
using static Orbfall.Desktop.Input.X11Native;

namespace Orbfall.Desktop.Tests.Input;

/// <summary>The button reader's C structures and its scoped error handler.</summary>
public unsafe class X11ButtonEventsTests
{
    [Fact]
    public void TheStructuresHaveTheCLayoutsOf64BitXlibAndXInput2()
    {
        // Sizes and offsets from Xlib.h and XI2.h on LP64 (x86-64 and arm64 Linux).
        Assert.Equal(192, Marshal.SizeOf<XEvent>());
        Assert.Equal(56, Marshal.SizeOf<XGenericEventCookie>());
        Assert.Equal(32, (int)Marshal.OffsetOf<XGenericEventCookie>(nameof(XGenericEventCookie.Extension)));
        Assert.Equal(36, (int)Marshal.OffsetOf<XGenericEventCookie>(nameof(XGenericEventCookie.EvType)));
        Assert.Equal(48, (int)Marshal.OffsetOf<XGenericEventCookie>(nameof(XGenericEventCookie.Data)));
        Assert.Equal(40, (int)Marshal.OffsetOf<XIRawEventHead>(nameof(XIRawEventHead.Time)));
        Assert.Equal(48, (int)Marshal.OffsetOf<XIRawEventHead>(nameof(XIRawEventHead.DeviceId)));
        Assert.Equal(56, (int)Marshal.OffsetOf<XIRawEventHead>(nameof(XIRawEventHead.Detail)));
        Assert.Equal(16, Marshal.SizeOf<XIEventMask>());
    }

    [UnmanagedCallersOnly]
    private static int Sentinel(IntPtr display, IntPtr error) => 0;

    [SkippableFact]
    public void TheReaderLeavesTheErrorHandlerItFoundInPlace()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var sentinel = (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&Sentinel;
        var before = XSetErrorHandler(sentinel);
        try
        {
            using var reader = X11ButtonEvents.TryOpen(out var why);
            Assert.True(reader != null, why);
            reader!.PointerIsOverOwnWindow();
            reader.TryGetPointer(out _, out _);
            // What is in place now is what was put there before the reader was opened and asked.
            var current = XSetErrorHandler(sentinel);
            Assert.Equal(sentinel, current);
        }
        finally
        {
            XSetErrorHandler(before);
        }
    }
}
