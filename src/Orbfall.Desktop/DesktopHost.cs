using System.Diagnostics;
using System.Numerics;
using Orbfall.Desktop.Startup;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Bot;
using Raylib_cs;
using EngineKey = Orbfall.Engine.Input.Key;

namespace Orbfall.Desktop;

/// <summary>
/// Runs the game: in a resizable window on Raylib (the frame loop at the target frame rate,
/// drawing, input sampling, screenshots), or headless with fixed frames of 1/60 s.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float HeadlessFrameTime = 1f / 60f;

    private readonly CommandLine _cl;
    private readonly Logger _log;
    private readonly bool _ownsLog;
    private readonly World _world;
    private IFrameRenderer? _renderer;
    private Input.PointerSampler? _pointer;
    private IDisposable? _audio;
    private FrameRateCounter? _frameRate;
    private GameWindow? _window;
    private bool _focused = true;
    private bool _screenshotPressed;
    private bool _fullscreenPressed;
    private volatile bool _stopRequested;

    /// <summary>A host with its own logger (see <see cref="CreateLogger"/>), disposed with it.</summary>
    public DesktopHost(CommandLine cl) : this(cl, CreateLogger(cl))
    {
        _ownsLog = true;
    }

    /// <summary>A host that logs to <paramref name="log"/> (and attaches the log file to it); the caller disposes the logger.</summary>
    public DesktopHost(CommandLine cl, Logger log)
    {
        _cl = cl;
        _log = log;
        var dataDir = AppEnvironment.ResolveDataDirectory(cl.DataDir, _log);
        var logFile = Path.Combine(AppEnvironment.ResolveLogDirectory(cl.DataDir, dataDir, _log), "orbfall.log");
        _log.AttachFile(logFile);
        // The one line a player's console gets when all is well: the rest is in the file.
        if (_log.FilePath != null) Console.WriteLine($"Orbfall {Program.Version}: the log is {_log.FilePath}");
        var seed = cl.Seed ?? GameRandom.FreshSeed();
        var store = SqliteSettingsStore.Open(Path.Combine(dataDir, "settings.db"), _log);
        var app = new AppEnvironment
        {
            DataDirectory = dataDir,
            SystemLanguage = SystemLocale.Detect(),
            IsEditor = false,
            DevelopmentKeys = cl.Has("dev"),
            Browser = cl.Headless ? new RecordingBrowser() : new SystemBrowser(_log),
            Options = cl.Options,
        };
        _world = new World(new WorldOptions { Log = _log, Seed = seed, App = app, Store = store });
        _world.Scenes.CollectBetweenScenes = true;
        if (cl.Headless)
        {
            // Dates move with simulated time from the whole second the run began, so the intervals a
            // run stamps (time away in the build scene, carts, events) do not depend on the machine.
            app.UtcClock = _world.Time.SimulatedUtcClock();
        }
        _world.Input.ScreenWidth = cl.Width;
        _world.Input.ScreenHeight = cl.Height;
        _log.Info($"Orbfall {Program.Version} starting: data in {dataDir}, seed {seed}{(cl.Headless ? ", headless" : "")}.");
        HostScenes.Register(_world);
    }

    /// <summary>The host's log: the console (warnings and errors, or everything with --verbose), the file, the memory.</summary>
    public Logger Log => _log;

    /// <summary>The logger a run starts with: echoing to the console warnings and errors only, unless --verbose.</summary>
    public static Logger CreateLogger(CommandLine cl) =>
        new() { Console = true, ConsoleLevel = cl.Verbose ? LogLevel.Info : LogLevel.Warning };

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        var first = _cl.Scene ?? HostScenes.FirstScene;
        if (!_world.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"No scene named '{first}'. Scenes: {string.Join(", ", _world.Scenes.RegisteredNames.Order())}.");
            return 2;
        }
        return _cl.Headless ? RunHeadless(first) : RunWindow(first);
    }

    private int RunHeadless(string first)
    {
        // Simulated time outruns the wall clock here: the remote configuration is waited for at the
        // end of the frame that asked for it, so a run with one seed plays the same on any machine.
        Analytics.Of(_world).AwaitFetchAtFrameEnd = true;
        _world.Scenes.LoadNow(first);
        var frames = _cl.Frames ?? int.MaxValue;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) _world.Step(HeadlessFrameTime);
        _log.Info($"Headless run: {frames} frames ({frames * HeadlessFrameTime:0.0} s simulated) in {sw.Elapsed.TotalSeconds:0.00} s.");
        return 0;
    }

    /// <summary>
    /// Seconds that "--screenshot-held" waits past "--frames" for a held pointer, counted in the
    /// frame lengths handed to the game (the wall clock, or 1/60 s a frame with "--fixed-frames").
    /// The wait is for the aim itself: a machine that draws slowly gets as many frames as it
    /// needs, and only a game that never aims gives up.
    /// </summary>
    private const double HeldScreenshotWait = 60;

    private int RunWindow(string first)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Vertical sync paces a player's frames by the screen; runs that count frames of 1/60 s, a
        // rate named by --target-fps (the window benchmarks) and the frame-phase measures keep the
        // plain frame-rate cap alone.
        var vsync = !_cl.FixedFrames && !FramePhases.Enabled && _cl.TargetFps == null;
        var requested = _cl.Has("width") || _cl.Has("height") ? (_cl.Width, _cl.Height) : ((int, int)?)null;
        _window = GameWindow.Open(_world.Store, requested, vsync, _log);
        if (_window == null)
        {
            Console.Error.WriteLine("The window could not be opened (is there a display? try --headless).");
            return ExitCodes.Failed;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_world.Time.TargetFrameRate);
        _renderer = HostScenes.CreateRenderer(_log);
        _pointer = new Input.PointerSampler(_log);
        _audio = HostScenes.AttachWindowServices(_world);
        _world.Scenes.LoadNow(first);

        var frames = 0;
        double? heldSince = null;
        var launch = new LaunchTimer(_log);
        _frameRate = FrameRateCounter.ForWindow(_log);
        // --target-fps (or the uncapped frame-phase measure) holds the cap; otherwise the game's rate does.
        int? capOverride = _cl.TargetFps ?? (FramePhases.Uncapped ? 0 : null);
        var targetFps = capOverride ?? _world.Time.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, targetFps));
        // A termination request ends the loop like closing the window, so the run shuts down in order.
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                _stopRequested = true;
            });
        while (!Raylib.WindowShouldClose() && !_stopRequested)
        {
            if ((capOverride ?? _world.Time.TargetFrameRate) != targetFps)
            {
                targetFps = capOverride ?? _world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, targetFps));
            }
            var frameStart = Stopwatch.GetTimestamp();
            SampleInput();
            // The first frame has no meaningful length; later ones are wall-clock, unless every
            // frame is to count the same.
            var dt = frames == 0 || _cl.FixedFrames ? HeadlessFrameTime : Raylib.GetFrameTime();
            FramePhases.Mark("input");
            _world.Step(dt);
            FramePhases.Mark("step");

            Raylib.BeginDrawing();
            _renderer.Render(_world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frames++;
            _frameRate.Tick(_world.Time.FixedStepsThisFrame);
            var last = _cl.Frames is { } n && frames >= n
                && (!_cl.ScreenshotHeld || _world.Input.PointerHeld || _world.Time.RealtimeSinceStartup - (heldSince ??= _world.Time.RealtimeSinceStartup) >= HeldScreenshotWait);
            if (last && _cl.Screenshot != null && !SaveScreenshot(_cl.Screenshot))
            {
                Raylib.EndDrawing();
                return 1;
            }
            if (_screenshotPressed)
                SaveScreenshot(Path.Combine(_world.App.DataDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            FramePhases.Mark("keys");
            // The frame's work, before the window library presents it and waits for the cap.
            _renderer.FrameTimed(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, targetFps);
            Raylib.EndDrawing();
            FramePhases.Mark("present");
            FramePhases.FrameEnded(_log);
            launch.FrameDrawn();
            if (_fullscreenPressed) _window.ToggleFullscreen();
            if (last) break;
        }
        return 0;
    }

    /// <summary>Saves what has been drawn this frame as a PNG.</summary>
    private bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var ok = Raylib.ExportImage(image, path);
            if (ok) _log.Info($"Screenshot saved to {path}");
            else Console.Error.WriteLine($"Screenshot could not be written to {path}.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void SampleInput()
    {
        var input = _world.Input;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        var m = Raylib.GetMousePosition();
        // The window library's origin is top-left; ours is bottom-left with y up.
        var pos = new Vector2(m.X, h - m.Y);
        // With --autoplay the game's bot drives the pointer; the mouse would undo its presses.
        if (!_cl.Has(PlayerBot.OptionName)) _pointer?.Sample(input, pos);
        // Every key that went down since the last frame, in order, from the library's queue: a tap
        // quicker than a frame (down and up between two polls) still counts, as it would not when
        // reading the keys' state once a frame.
        _screenshotPressed = _fullscreenPressed = false;
        var shiftPressed = false;
        foreach (var key in Input.KeyPresses.Drain())
        {
            // A shift pressed since the last frame counts as held with the keys after it, even when
            // it is up again by now (a script's shift+Tab, down and up within a frame).
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shiftPressed = true;
            if (key == KeyboardKey.F12) _screenshotPressed = true;
            if (key == KeyboardKey.F11) _fullscreenPressed = true;
            if (KeyMap.TryGetValue(key, out var ek)) input.PressKey(ek);
        }
        // The keys that aim glide while held; shift turns Tab round.
        foreach (var (key, ek) in HeldKeys) input.SetKeyHeld(ek, Raylib.IsKeyDown(key));
        input.SetKeyHeld(EngineKey.Shift, shiftPressed || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        Input.GamepadSampler.Sample(input);
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _world.Time.SetFocus(focused);
        }
    }

    private static readonly Dictionary<KeyboardKey, EngineKey> KeyMap = BuildKeyMap();

    private static readonly (KeyboardKey, EngineKey)[] HeldKeys =
    [
        (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right),
        (KeyboardKey.Up, EngineKey.Up), (KeyboardKey.Down, EngineKey.Down),
    ];

    private static Dictionary<KeyboardKey, EngineKey> BuildKeyMap()
    {
        var list = new Dictionary<KeyboardKey, EngineKey>();
        for (var i = 0; i < 26; i++) list.Add(KeyboardKey.A + i, EngineKey.A + i);
        for (var i = 0; i < 10; i++) list.Add(KeyboardKey.Zero + i, EngineKey.Alpha0 + i);
        for (var i = 0; i < 12; i++) list.Add(KeyboardKey.F1 + i, EngineKey.F1 + i);
        list.Add(KeyboardKey.Space, EngineKey.Space);
        list.Add(KeyboardKey.Enter, EngineKey.Enter);
        list.Add(KeyboardKey.KpEnter, EngineKey.Enter);
        list.Add(KeyboardKey.Escape, EngineKey.Escape);
        list.Add(KeyboardKey.Backspace, EngineKey.Backspace);
        list.Add(KeyboardKey.Tab, EngineKey.Tab);
        list.Add(KeyboardKey.Left, EngineKey.Left);
        list.Add(KeyboardKey.Right, EngineKey.Right);
        list.Add(KeyboardKey.Up, EngineKey.Up);
        list.Add(KeyboardKey.Down, EngineKey.Down);
        return list;
    }

    public void Dispose()
    {
        // The window's size and place go into the store before the world closes it.
        if (_window != null)
        {
            try
            {
                _window.Remember(_world.Store);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
            {
                _log.Warning($"Window: its size and place could not be kept ({ex.Message}).");
            }
        }
        _frameRate?.Report();
        _world.Dispose();
        _audio?.Dispose();
        _pointer?.Dispose();
        _renderer?.Dispose();
        if (_window != null) Raylib.CloseWindow();
        if (_ownsLog) _log.Dispose();
    }
}
