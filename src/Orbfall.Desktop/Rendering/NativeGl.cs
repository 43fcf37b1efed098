using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// OpenGL calls the window library does not wrap: clearing depth alone, so a camera drawn over
/// another (the UI camera) starts with fresh depth but keeps the picture; and waiting for the
/// driver to finish (the frame-phase measure only).
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<void> FinishFn = (delegate* unmanaged<void>)Export("glFinish");

    public static bool CanClearDepth => Clear != null;

    public static void ClearDepth()
    {
        if (Clear != null) Clear(DepthBufferBit);
    }

    /// <summary>Waits until everything drawn so far is on the target.</summary>
    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : 0;
}
