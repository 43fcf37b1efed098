using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The one OpenGL call the window library does not wrap: clearing depth alone, so a camera
/// drawn over another (the UI camera) starts with fresh depth but keeps the picture.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static readonly delegate* unmanaged<uint, void> Clear = Resolve();

    public static bool CanClearDepth => Clear != null;

    public static void ClearDepth()
    {
        if (Clear != null) Clear(DepthBufferBit);
    }

    private static delegate* unmanaged<uint, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        }
        return null;
    }
}
