using Orbfall.Desktop.Startup;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>
/// The game's window on the desktop: opened where it fits (<see cref="WindowPlacement"/>), with a
/// least size, vertical sync and the icon; fullscreen as a borderless window over the monitor; and
/// its size, place and fullscreen switch kept in the store for the next start.
/// </summary>
internal sealed class GameWindow
{
    /// <summary>Store keys of the window's last size, place and fullscreen switch.</summary>
    public const string KeyX = "WindowX", KeyY = "WindowY", KeyWidth = "WindowWidth", KeyHeight = "WindowHeight", KeyFullscreen = "WindowFullscreen";

    private readonly Logger _log;
    private WindowPlacement.Saved _windowed;
    private bool _fullscreen;

    private GameWindow(Logger log) => _log = log;

    /// <summary>
    /// Opens the window; null when the window library could not.
    /// <paramref name="requested"/> is a size given on the command line; <paramref name="vsync"/>
    /// waits for the screen's refresh at each frame.
    /// </summary>
    public static GameWindow? Open(ISettingsStore store, (int Width, int Height)? requested, bool vsync, Logger log)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // A Retina screen draws at its full resolution; elsewhere the window keeps its pixel size.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        var first = requested ?? (WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight);
        Raylib.InitWindow(first.Width, first.Height, "Orbfall");
        if (!Raylib.IsWindowReady()) return null;

        var saved = ReadSaved(store);
        var area = WorkAreaFor(saved, log);
        var placement = WindowPlacement.Choose(area, requested, saved);
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, placement.Width), Math.Min(WindowPlacement.MinHeight, placement.Height));
        if ((placement.Width, placement.Height) != first) Raylib.SetWindowSize(placement.Width, placement.Height);
        if (placement.Position is { } p) Raylib.SetWindowPosition(p.X, p.Y);
        WindowIcon.Apply(log);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        log.Info($"Window: {placement.Width} x {placement.Height}" +
                 (placement.Position is { } at ? $" at {at.X}, {at.Y}" : "") +
                 (area is { } a ? $" on a work area of {a.Width} x {a.Height}" : "") +
                 (vsync ? ", vertical sync" : "") + (placement.Fullscreen ? ", fullscreen" : "") + ".");

        var window = new GameWindow(log);
        window.NoteWindowed();
        if (placement.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>
    /// Borderless over the whole monitor at its own resolution, or back: a fullscreen video mode
    /// would keep the window's 720 x 1280, which few monitors offer, and leave the rest of the
    /// screen undrawn.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!_fullscreen) NoteWindowed();
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    /// <summary>Writes the window's size, place (the windowed ones while fullscreen) and fullscreen switch into the store.</summary>
    public void Remember(ISettingsStore store)
    {
        if (!_fullscreen) NoteWindowed();
        store.SetInt(KeyX, _windowed.X);
        store.SetInt(KeyY, _windowed.Y);
        store.SetInt(KeyWidth, _windowed.Width);
        store.SetInt(KeyHeight, _windowed.Height);
        store.SetInt(KeyFullscreen, _fullscreen ? 1 : 0);
        store.Save();
    }

    private void NoteWindowed()
    {
        var pos = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement.Saved((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static WindowPlacement.Saved? ReadSaved(ISettingsStore store) =>
        store.HasKey(KeyWidth) && store.HasKey(KeyHeight)
            ? new WindowPlacement.Saved(store.GetInt(KeyX), store.GetInt(KeyY), store.GetInt(KeyWidth), store.GetInt(KeyHeight), store.GetInt(KeyFullscreen) == 1)
            : null;

    /// <summary>
    /// The usable part of the monitor the window goes on: the one under the saved window's title
    /// bar, else the one the system opened it on; less the panels and docks where the system says.
    /// </summary>
    private static ScreenRect WorkAreaFor(WindowPlacement.Saved? saved, Logger log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        if (saved is { } s)
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
                if (!MonitorRect(i).Intersect(new ScreenRect(s.X, s.Y - WindowPlacement.TitleBar, s.Width, WindowPlacement.TitleBar)).IsEmpty)
                {
                    monitor = i;
                    break;
                }
        var rect = MonitorRect(monitor);
        if (WorkArea.Query() is { } work && !work.Intersect(rect).IsEmpty) rect = work.Intersect(rect);
        if (rect.IsEmpty) log.Warning("Window: the monitor reports no size; the window opens at 720 x 1280.");
        return rect;
    }

    private static ScreenRect MonitorRect(int monitor)
    {
        var pos = Raylib.GetMonitorPosition(monitor);
        return new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }
}
