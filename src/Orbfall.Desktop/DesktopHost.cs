using System.Diagnostics;
using System.Numerics;
using Orbfall.Desktop.Startup;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Bot;
using Orbfall.Game.Presentation;
using Orbfall.Game.Replays;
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
    private ReplayViewer? _watching;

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
        // Every level played is recorded; playing a replay or writing a bug report records nothing.
        if (cl.Replay == null && cl.BugReport == null) ReplayRecorder.Attach(_world);
    }

    /// <summary>The host's log: the console (warnings and errors, or everything with --verbose), the file, the memory.</summary>
    public Logger Log => _log;

    /// <summary>The logger a run starts with: echoing to the console warnings and errors only, unless --verbose.</summary>
    public static Logger CreateLogger(CommandLine cl) =>
        new() { Console = true, ConsoleLevel = cl.Verbose ? LogLevel.Info : LogLevel.Warning };

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        if (_cl.BugReport != null) return WriteBugReport(_cl.BugReport);
        if (_cl.Replay != null) return PlayReplay(_cl.Replay);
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
        var killAfter = KillAfterFrame();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            _world.Step(HeadlessFrameTime);
            // The kill test's stop: SIGKILL right after this frame's end (its store commit done).
            if (i + 1 == killAfter) Process.GetCurrentProcess().Kill();
        }
        _log.Info($"Headless run: {frames} frames ({frames * HeadlessFrameTime:0.0} s simulated) in {sw.Elapsed.TotalSeconds:0.00} s.");
        return 0;
    }

    /// <summary>
    /// For the kill test (bench/reliability/kills.py): ORBFALL_SIGKILL_AFTER_FRAME=N makes a
    /// headless run kill itself with SIGKILL right after frame N, so a stop lands on the frame
    /// chosen, which a signal from outside cannot do. 0 (unset or not a number): never.
    /// </summary>
    private static long KillAfterFrame() =>
        long.TryParse(Environment.GetEnvironmentVariable("ORBFALL_SIGKILL_AFTER_FRAME"), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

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
        ReplayWatch.Enable(_world);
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
            // The first frame has no meaningful length; later ones are wall-clock, unless every
            // frame is to count the same.
            var dt = frames == 0 || _cl.FixedFrames ? HeadlessFrameTime : Raylib.GetFrameTime();
            var shown = _world;
            if (_watching != null)
            {
                // The level stays as it is, on its results screen, while its replay plays.
                SampleInput(_watching.Overlay.Input);
                _watching.Tick(dt);
                shown = _watching.World;
                FramePhases.Mark("step");
            }
            else
            {
                SampleInput(_world.Input);
                FramePhases.Mark("input");
                _world.Step(dt);
                FramePhases.Mark("step");
            }

            Raylib.BeginDrawing();
            _renderer.Render(shown, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (_watching != null) _renderer.RenderOver(_watching.Overlay, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
            StartOrEndWatching();
        }
        _watching?.Dispose();
        _watching = null;
        return 0;
    }

    /// <summary>
    /// Between two frames: opens the viewer on a replay the results screen asked for, or closes a
    /// viewer that is done and goes back to the level as it was (the pointer as it is now, without
    /// the presses made on the viewer).
    /// </summary>
    private void StartOrEndWatching()
    {
        if (_watching is { IsDone: true })
        {
            _log.Info(_watching.Skipped ? "Replay skipped." : "Replay watched to its end.");
            _watching.Dispose();
            _watching = null;
            _world.MakeCurrent();
            var m = Raylib.GetMousePosition();
            _world.Input.ResetPointer(new Vector2(m.X, Raylib.GetScreenHeight() - m.Y), false);
            return;
        }
        if (_watching == null && ReplayWatch.Of(_world) is { } watch && watch.TryTake(out var replay))
        {
            _log.Info($"Watching the replay of level {replay.LevelIndex + 1} ({replay.Frames.Count} frames).");
            _watching = new ReplayViewer(replay, LocalizationManager.Instance?.CurrentLang ?? replay.Language, _cl.ReplaySpeed);
            _world.MakeCurrent();
        }
    }

    /// <summary>"--bug-report DIR": writes the zip and says where; 1 when it could not be written.</summary>
    private int WriteBugReport(string folder)
    {
        var path = BugReport.Write(folder, _world.App.DataDirectory, _log.FilePath, _world.Store, DateTime.UtcNow, _log, out var error);
        if (path == null)
        {
            Console.Error.WriteLine($"The bug report could not be written into {folder} ({error}).");
            return 1;
        }
        Console.WriteLine($"Bug report: {path}");
        return 0;
    }

    /// <summary>
    /// "--replay FILE": plays the replay headless or in the window and prints its outcome beside the
    /// recorded one. 0 when outcome, score, balls left and throws are the recorded ones; 1 when they
    /// differ or the playback was stopped; 2 when the file is refused (unreadable, damaged, another
    /// version of the game, a changed level).
    /// </summary>
    private int PlayReplay(string file)
    {
        var name = Path.GetFileName(file);
        if (!ReplayFormat.TryReadFile(file, out var replay, out var error))
        {
            Console.Error.WriteLine($"Replay {name}: {error}.");
            return 2;
        }
        if (ReplayPlayer.Refusal(replay, _log, _cl.ReplayAnyVersion) is { } refusal)
        {
            Console.Error.WriteLine($"Replay {name} refused: {refusal}.");
            return 2;
        }
        Console.WriteLine($"Replay {name}: level {replay.LevelIndex + 1} ({replay.LevelName}), seed {replay.Seed}, {replay.Frames.Count} frames, aiming with the {replay.AimingTool}.");
        ReplayOutcome? result;
        bool stopped;
        if (_cl.Headless)
        {
            using var player = new ReplayPlayer(replay, new Logger());
            result = player.Run();
            stopped = false;
        }
        else
        {
            var shown = ShowReplay(replay, out stopped, out var failed);
            if (failed) return 1;
            result = shown;
        }
        Console.WriteLine($"recorded: {replay.Outcome} (frame {replay.Outcome.Frame})");
        if (stopped)
        {
            Console.WriteLine("The replay was stopped before its end.");
            return 1;
        }
        Console.WriteLine(result is { } r ? $"played:   {r} (frame {r.Frame})" : $"played:   the level did not end within the {replay.Frames.Count} recorded frames");
        var same = result is { } played && played.SameResult(replay.Outcome) && played.Frame == replay.Outcome.Frame;
        Console.WriteLine(same ? "The replay plays back as recorded." : "The replay plays back differently.");
        return same ? 0 : 1;
    }

    /// <summary>Plays a replay in the window (Escape or closing the window stops it); the outcome, or null when it never ended.</summary>
    private ReplayOutcome? ShowReplay(Replay replay, out bool stopped, out bool failed)
    {
        stopped = failed = false;
        var width = replay.Frames.Count > 0 ? replay.Frames[0].ScreenWidth : _cl.Width;
        var height = replay.Frames.Count > 0 ? replay.Frames[0].ScreenHeight : _cl.Height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Orbfall replay");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display? try --headless).");
            failed = true;
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        _renderer = HostScenes.CreateRenderer(_log);
        using var player = new ReplayPlayer(replay, new Logger());
        var frames = 0;
        while (!player.IsFinished)
        {
            if (Raylib.WindowShouldClose() || _stopRequested || Input.KeyPresses.Drain().Contains(KeyboardKey.Escape))
            {
                stopped = true;
                break;
            }
            for (var i = 0; i < _cl.ReplaySpeed && !player.IsFinished; i++) player.Step();
            Raylib.BeginDrawing();
            _renderer.Render(player.World, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frames++;
            if (_cl.Screenshot != null && (_cl.Frames == frames || (_cl.Frames == null && player.IsFinished))) SaveScreenshot(_cl.Screenshot);
            Raylib.EndDrawing();
        }
        return player.Result;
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

    /// <summary>Hands the mouse and keys to <paramref name="input"/> (the level's, or the replay viewer's overlay while it shows).</summary>
    private void SampleInput(Engine.Input.InputState input)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        var m = Raylib.GetMousePosition();
        // The window library's origin is top-left; ours is bottom-left with y up.
        var pos = new Vector2(m.X, h - m.Y);
        // With --autoplay the game's bot drives the pointer; the mouse would undo its presses.
        if (!_cl.Has(PlayerBot.OptionName) && !input.Scripted) _pointer?.Sample(input, pos);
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
