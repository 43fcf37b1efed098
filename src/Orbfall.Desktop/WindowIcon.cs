using Orbfall.Engine.Runtime;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>The game's icon on its window (the task bar and the window switcher show it), from the picture beside the executable.</summary>
internal static class WindowIcon
{
    /// <summary>Where the icon travels with the game.</summary>
    public static string PicturePath => Path.Combine(AppContext.BaseDirectory, "content", "icon.png");

    public static void Apply(Logger log)
    {
        // macOS takes the icon from the application bundle and ignores a window's own.
        if (OperatingSystem.IsMacOS()) return;
        var path = PicturePath;
        if (!File.Exists(path))
        {
            log.Warning($"Window: no icon at {path}.");
            return;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) log.Warning($"Window: the icon {path} could not be read.");
            else
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(image);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
