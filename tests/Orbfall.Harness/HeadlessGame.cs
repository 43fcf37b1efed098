using System.Numerics;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Harness;

/// <summary>
/// Runs a world without a window for tests: an in-memory settings store, a temporary data
/// directory, a fixed frame time, scripted pointer input and keys, and the log to read.
/// Time advances per frame, never by the wall clock.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessGame(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameTime = options.FrameTime;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "orbfall-test-" + Guid.NewGuid().ToString("N"));
        _ownsDataDir = options.DataDirectory == null;
        Directory.CreateDirectory(DataDirectory);
        Log = new Logger();
        Browser = new RecordingBrowser();
        var app = new AppEnvironment
        {
            DataDirectory = DataDirectory,
            SystemLanguage = options.SystemLanguage,
            IsEditor = options.IsEditor,
            DevelopmentKeys = options.DevKeys,
            Browser = Browser,
            Options = WithScriptedAds(options.Options),
        };
        World = new World(new WorldOptions
        {
            Log = Log,
            Seed = options.Seed,
            App = app,
            Store = options.Store ?? SqliteSettingsStore.InMemory(Log),
        });
        // Dates move with the simulated frames, as in a run of the game without a window: what a
        // test stamps (save times, time away, carts, events) does not depend on the machine's speed.
        app.UtcClock = World.Time.SimulatedUtcClock();
        World.Input.ScreenWidth = options.ScreenWidth;
        World.Input.ScreenHeight = options.ScreenHeight;
        options.Setup?.Invoke(World);
    }

    /// <summary>
    /// The options with the ad network in its scripted mode unless a test chose another: no ad
    /// loads until a test answers it, so an ad request ends at once (a rewarded one with its reward).
    /// </summary>
    private static IReadOnlyDictionary<string, string> WithScriptedAds(IReadOnlyDictionary<string, string> options)
    {
        if (options.ContainsKey(SimulatedAdNetwork.OptionName)) return options;
        var copy = new Dictionary<string, string>(options, StringComparer.Ordinal) { [SimulatedAdNetwork.OptionName] = "scripted" };
        return copy;
    }

    public World World { get; }

    public Logger Log { get; }

    public RecordingBrowser Browser { get; }

    public string DataDirectory { get; }

    /// <summary>Seconds per frame (1/60 by default).</summary>
    public float FrameTime { get; set; }

    public float Time => World.Time.Time;

    private Vector2 _pointer;
    private bool _held;

    /// <summary>Builds a registered scene now.</summary>
    public HeadlessGame Boot(string scene)
    {
        World.Scenes.LoadNow(scene);
        return this;
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => World.Step(FrameTime);

    /// <summary>Runs <paramref name="n"/> frames.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of simulated time have passed.</summary>
    public void Advance(float seconds)
    {
        var end = World.Time.TimeAsDouble + seconds - 1e-6;
        while (World.Time.TimeAsDouble < end) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it still fails after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = World.Time.TimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (World.Time.TimeAsDouble >= end) return false;
            Frame();
        }
        return true;
    }

    // --- Scripted pointer, as a player would use it ---

    /// <summary>Puts the pointer down at a pixel position (origin bottom-left) and runs one frame.</summary>
    public void Press(Vector2 position)
    {
        _pointer = position;
        _held = true;
        World.Input.PointerFromKeys = false; // the scripted pointer is the mouse: it takes over from the keys
        World.Input.SetPointer(position, true, pressed: true);
        Frame();
    }

    /// <summary>Moves the held (or hovering) pointer in <paramref name="steps"/> frames.</summary>
    public void DragTo(Vector2 position, int steps = 10)
    {
        var from = _pointer;
        for (var i = 1; i <= steps; i++)
        {
            _pointer = Vector2.Lerp(from, position, i / (float)steps);
            World.Input.SetPointer(_pointer, _held);
            Frame();
        }
    }

    /// <summary>Lifts the pointer and runs one frame.</summary>
    public void Release()
    {
        _held = false;
        World.Input.SetPointer(_pointer, false, released: true);
        Frame();
    }

    /// <summary>Press, hold for a few frames, release.</summary>
    public void Tap(Vector2 position, int holdFrames = 2)
    {
        Press(position);
        Frames(Math.Max(0, holdFrames - 1));
        Release();
    }

    /// <summary>Press at <paramref name="from"/>, drag to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        DragTo(to, steps);
        Release();
    }

    /// <summary>A key goes down in the next frame, which runs.</summary>
    public void Key(Key key)
    {
        World.Input.PressKey(key);
        Frame();
    }

    /// <summary>A key goes down and is held for <paramref name="frames"/> frames, then let go (one more frame runs).</summary>
    public void HoldKey(Key key, int frames)
    {
        World.Input.PressKey(key);
        World.Input.SetKeyHeld(key, true);
        Frames(frames);
        World.Input.SetKeyHeld(key, false);
        Frame();
    }

    /// <summary>Pushes the gamepad's left stick to <paramref name="stick"/> for <paramref name="frames"/> frames, then lets it go back.</summary>
    public void PushStick(Vector2 stick, int frames)
    {
        World.Input.SetStick(stick);
        Frames(frames);
        World.Input.SetStick(Vector2.Zero);
        Frame();
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDirectory, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
