using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Templates;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Replays;

/// <summary>
/// Plays a replay in a world of its own: the game's scenes, an in-memory store holding the
/// recorded game keys, the recorded remote values and language, the run's random source and clock
/// as they stood at the level's start, and the lasting managers made the way the run made them.
/// Each <see cref="Step"/> hands the next recorded frame's input to the world through the same
/// calls a host makes (pointer, keys, window size) and runs one frame of the recorded length. The
/// player's own settings and files are never touched: the world's data directory is a scratch
/// folder removed on <see cref="Dispose"/>.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly string _scratch;
    private GameState _lastState;
    private bool _disposed;

    /// <param name="replay">A replay that <see cref="Refusal"/> accepts.</param>
    /// <param name="log">The log of the playback world; a fresh one when null.</param>
    /// <param name="setup">Runs on the new world after the game's scenes are registered (a host adds its own services).</param>
    public ReplayPlayer(Replay replay, Logger? log = null, Action<World>? setup = null)
    {
        Replay = replay;
        Log = log ?? new Logger();
        _scratch = Path.Combine(Path.GetTempPath(), "orbfall-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_scratch);
        var options = new Dictionary<string, string>(StringComparer.Ordinal) { ["lang"] = replay.Language };
        // The run's first level: the level's own scene makes the game manager, which takes the
        // level from the start flag as the run did (the store was read before it applied it).
        if (replay.ManagersScene.Length == 0) options["level"] = replay.LevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var store = SqliteSettingsStore.InMemory(Log);
        GameKeys.Write(store, replay.StoreKeys);
        store.Save();
        var app = new AppEnvironment
        {
            DataDirectory = _scratch,
            Options = options,
            Browser = new RecordingBrowser(),
            DevelopmentKeys = replay.DevelopmentKeys,
        };
        World = new World(new WorldOptions { Log = Log, Seed = replay.Seed, App = app, Store = store });
        app.UtcClock = World.Time.SimulatedUtcClock();
        GameSetup.Register(World);
        // The recorded pointer already holds what the keys and the gamepad did with it.
        World.Input.KeysMovePointer = false;
        var analytics = new Analytics(World);
        analytics.UseValues(replay.RemoteValues);
        World.SetService(analytics);
        World.Input.ScreenWidth = replay.Frames.Count > 0 ? replay.Frames[0].ScreenWidth : 720;
        World.Input.ScreenHeight = replay.Frames.Count > 0 ? replay.Frames[0].ScreenHeight : 1280;
        setup?.Invoke(World);

        if (replay.ManagersScene.Length > 0 && World.Scenes.IsRegistered(replay.ManagersScene))
        {
            // The lasting managers were made by an earlier scene and have run since: make them the
            // same way, let them take their first frame, then put back what they held.
            World.Scenes.LoadNow(replay.ManagersScene);
            World.Step(0f);
            GameManager.Instance?.RestoreReplayState(replay.Manager);
            GameKeys.Write(World.Store, replay.StoreKeys);
        }
        World.Random.RestoreState(replay.Random);
        World.Time.RestoreState(replay.Time);
        World.Input.ResetPointer(replay.StartPointer, replay.StartHeld);
        World.Time.SetFocus(replay.StartFocused);
        World.Scenes.LoadNow(replay.Scene);
        _lastState = GameManager.Instance?.CurrentState ?? GameState.LOADING;
    }

    public Replay Replay { get; }

    /// <summary>The world the replay plays in.</summary>
    public World World { get; }

    public Logger Log { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>How the level ended in this playback, once it did; null while it plays or when it never ended.</summary>
    public ReplayOutcome? Result { get; private set; }

    /// <summary>True once the level ended or every recorded frame has been played.</summary>
    public bool IsFinished => Result != null || Frame >= Replay.Frames.Count;

    /// <summary>
    /// Why <paramref name="replay"/> cannot be played by this build, or null when it can: it was
    /// recorded by another version of the game (unless <paramref name="anyVersion"/>), or its level
    /// has changed since (another hash, or no such level).
    /// </summary>
    public static string? Refusal(Replay replay, Logger log, bool anyVersion = false)
    {
        if (!anyVersion && replay.GameVersion != ReplayRecorder.GameVersion)
            return $"the replay was recorded by Orbfall {replay.GameVersion}; this is {ReplayRecorder.GameVersion}, which may play it differently";
        string hash, name;
        if (replay.Scene == GameManager.BonusSceneName)
        {
            hash = LevelContent.BonusHash;
            name = "the bonus level";
        }
        else
        {
            var designs = TowerTemplate.Designs(log);
            var data = designs[replay.LevelIndex % designs.Count];
            hash = data.ContentHash;
            name = $"level {replay.LevelIndex + 1} ({data.Name})";
        }
        if (hash != replay.LevelHash)
            return $"{name} has changed since the replay was recorded (it was built from '{replay.LevelName}', hash {Short(replay.LevelHash)}; now {Short(hash)})";
        return null;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash.Length == 0 ? "none" : hash;

    /// <summary>Plays the next recorded frame; false once the replay is finished.</summary>
    public bool Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsFinished) return false;
        var f = Replay.Frames[Frame];
        var input = World.Input;
        input.ScreenWidth = f.ScreenWidth;
        input.ScreenHeight = f.ScreenHeight;
        input.SetPointer(f.Pointer, f.Held, f.Pressed, f.Released);
        foreach (var key in f.Keys) input.PressKey(key);
        World.Time.SetFocus(f.Focused);
        World.Step(f.DeltaTime);
        Frame++;

        var manager = GameManager.Instance;
        var state = manager?.CurrentState ?? GameState.LOADING;
        if (state is GameState.WIN or GameState.FAIL && _lastState is not (GameState.WIN or GameState.FAIL)
            && manager?.CurrentLevelManager is { IsDestroyed: false } level)
            Result = new ReplayOutcome(state, level.Score, level.BallsLeft, level.BallsThrowCounter, Frame);
        _lastState = state;
        return !IsFinished;
    }

    /// <summary>Plays to the end; the outcome, or null when the recorded frames ran out before the level ended.</summary>
    public ReplayOutcome? Run()
    {
        while (Step()) { }
        return Result;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Dispose();
        try { Directory.Delete(_scratch, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
