namespace Orbfall.Desktop.Startup;

/// <summary>
/// Where the window opens and how large: the size and place the player left it at (when that still
/// lies on the screen), else the largest 9:16 window that fits the monitor's work area, no larger
/// than 720 x 1280, centred on it. A size named on the command line is taken as it is.
/// </summary>
/// <param name="Width">Width of the drawn area in pixels.</param>
/// <param name="Height">Height of the drawn area in pixels.</param>
/// <param name="Position">Top-left of the drawn area on the desktop, or null to leave it to the system.</param>
/// <param name="Fullscreen">Open over the whole screen (the window keeps this size for when it leaves fullscreen).</param>
public readonly record struct WindowPlacement(int Width, int Height, (int X, int Y)? Position, bool Fullscreen)
{
    /// <summary>The size the game is drawn for, and the largest first window.</summary>
    public const int DefaultWidth = 720, DefaultHeight = 1280;

    /// <summary>The smallest window the player can make: the HUD still fits.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>Room kept above the drawn area for the title bar, and below it, when a window is fitted to the work area.</summary>
    public const int TitleBar = 32, BottomMargin = 8;

    /// <summary>The window's saved size, place and fullscreen switch, as the store holds them.</summary>
    public readonly record struct Saved(int X, int Y, int Width, int Height, bool Fullscreen);

    /// <summary>
    /// The placement on a monitor whose usable part (without panels and docks) is
    /// <paramref name="workArea"/>, null when unknown. <paramref name="requested"/> is a size from
    /// the command line; <paramref name="saved"/> what the last run left.
    /// </summary>
    public static WindowPlacement Choose(ScreenRect? workArea, (int Width, int Height)? requested, Saved? saved)
    {
        if (requested is { } r) return new WindowPlacement(r.Width, r.Height, null, false);
        if (workArea is not { IsEmpty: false } area) return new WindowPlacement(DefaultWidth, DefaultHeight, null, saved?.Fullscreen ?? false);

        if (saved is { } s && s.Width >= MinWidth && s.Height >= MinHeight)
        {
            // A saved window counts when its title bar can still be grabbed: a monitor that has
            // gone, or a smaller screen, would leave it out of reach.
            var titleBar = new ScreenRect(s.X, s.Y - TitleBar, s.Width, TitleBar).Intersect(area);
            if (titleBar.Width >= Math.Min(s.Width, 100) && titleBar.Height > 0)
            {
                var w = Math.Min(s.Width, area.Width);
                var h = Math.Min(s.Height, area.Height - TitleBar);
                // Moved in where it would reach past the work area's edges.
                var left = Math.Clamp(s.X, area.X, area.Right - w);
                var top = Math.Clamp(s.Y, area.Y + TitleBar, area.Bottom - h);
                if (w >= MinWidth && h >= MinHeight) return new WindowPlacement(w, h, (left, top), s.Fullscreen);
            }
        }

        var height = Math.Min(DefaultHeight, area.Height - TitleBar - BottomMargin);
        var width = height * 9 / 16;
        if (width > area.Width)
        {
            width = area.Width;
            height = width * 16 / 9;
        }
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        var x = area.X + (area.Width - width) / 2;
        var y = area.Y + TitleBar + Math.Max(0, (area.Height - TitleBar - BottomMargin - height) / 2);
        return new WindowPlacement(width, height, (x, y), saved?.Fullscreen ?? false);
    }
}
