using System.Reflection;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Replays;

/// <summary>
/// Records every tower level and bonus level of a run: when a level's scene is about to be built
/// it takes the run's state (random source, clock, the game manager's values, the store's game
/// keys, the remote values, the pointer), then every frame's input as the game took it, and at the
/// level's end (the game state turning to won or lost) the outcome, and writes the replay once,
/// into the data directory's "replays" folder. A level left before its end (a restart, the build
/// scene, the debug menu) is not kept. One per world, as a service; the host attaches it.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly World _world;
    private Replay? _recording;
    private GameState _lastState;
    private string _managersScene = "";

    private ReplayRecorder(World world)
    {
        _world = world;
        world.Scenes.SceneBuilding += OnSceneBuilding;
        world.InputTaken += OnInputTaken;
        world.FrameEnded += OnFrameEnded;
    }

    /// <summary>The build of the game, as replays name it: its informational version (version and commit).</summary>
    public static string GameVersion { get; } =
        typeof(ReplayRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The recorder of <paramref name="world"/>, or null when none is attached.</summary>
    public static ReplayRecorder? Of(World world) => world.GetService<ReplayRecorder>();

    /// <summary>Starts recording the levels of <paramref name="world"/> (once; a second call gives the same recorder).</summary>
    public static ReplayRecorder Attach(World world)
    {
        var recorder = Of(world);
        if (recorder != null) return recorder;
        recorder = new ReplayRecorder(world);
        world.SetService(recorder);
        return recorder;
    }

    /// <summary>The replay of the level that ended last, or null before any did.</summary>
    public Replay? LastReplay { get; private set; }

    /// <summary>Where <see cref="LastReplay"/> was written, or null when it could not be.</summary>
    public string? LastReplayPath { get; private set; }

    /// <summary>True while a level is being recorded.</summary>
    public bool IsRecording => _recording != null;

    /// <summary>Raised once a level's replay is complete (and written, where it could be).</summary>
    public event Action<Replay>? ReplayCompleted;

    private void OnSceneBuilding(string scene)
    {
        _recording = null;
        var manager = GameManager.Instance;
        if (manager == null) _managersScene = scene; // this scene's build makes the lasting managers
        if (scene is not (GameManager.MainSceneName or GameManager.BonusSceneName)) return;

        var input = _world.Input;
        _recording = new Replay
        {
            GameVersion = GameVersion,
            Scene = scene,
            ManagersScene = manager != null ? _managersScene : "",
            Seed = _world.Random.Seed,
            Random = _world.Random.SaveState(),
            Time = _world.Time.SaveState(),
            StartPointer = input.PointerPosition,
            StartHeld = input.PointerHeld,
            StartFocused = _world.Time.HasFocus,
            DevelopmentKeys = input.DevelopmentKeys,
            Manager = manager?.SaveReplayState() ?? new ManagerState(),
            RemoteValues = new SortedDictionary<string, string>(Analytics.Of(_world).RemoteValues.ToDictionary(), StringComparer.Ordinal),
            StoreKeys = GameKeys.Read(_world.Store),
        };
        _lastState = manager?.CurrentState ?? GameState.LOADING;
    }

    private void OnInputTaken()
    {
        var replay = _recording;
        if (replay == null) return;
        if (replay.Frames.Count >= ReplayFormat.MaxFrames)
        {
            _world.Log.Warning($"Replay: the level has run past {ReplayFormat.MaxFrames} frames; it is not recorded further.");
            _recording = null;
            return;
        }
        var input = _world.Input;
        var keys = ReplayFrame.NoKeys;
        if (input.KeysDown.Count > 0)
        {
            keys = [.. input.KeysDown];
            Array.Sort(keys);
        }
        replay.Frames.Add(new ReplayFrame(_world.Time.UnscaledDeltaTime, input.ScreenWidth, input.ScreenHeight,
            input.PointerPosition, input.PointerHeld, input.PointerPressedThisFrame, input.PointerReleasedThisFrame, keys,
            _world.Time.HasFocus));
    }

    private void OnFrameEnded()
    {
        var replay = _recording;
        if (replay == null) return;
        var manager = GameManager.Instance;
        var state = manager?.CurrentState ?? GameState.LOADING;
        var ended = state is GameState.WIN or GameState.FAIL && _lastState is not (GameState.WIN or GameState.FAIL);
        _lastState = state;
        if (!ended || manager?.CurrentLevelManager is not { IsDestroyed: false } level) return;

        _recording = null;
        replay.LevelIndex = manager.LevelIndex;
        if (level is BonusLevelManager)
        {
            replay.LevelName = "bonus";
            replay.LevelHash = LevelContent.BonusHash;
        }
        else
        {
            var data = level.Tower?.CurrentLevelData;
            replay.LevelName = data?.Name ?? "";
            replay.LevelHash = data?.ContentHash ?? "";
        }
        replay.Language = LocalizationManager.Instance?.CurrentLang ?? "EN";
        replay.Outcome = new ReplayOutcome(state, level.Score, level.BallsLeft, level.BallsThrowCounter, replay.Frames.Count);
        LastReplay = replay;
        LastReplayPath = ReplayFolder.Save(_world.App.DataDirectory, replay, _world.App.UtcClock(), _world.Log);
        ReplayCompleted?.Invoke(replay);
    }
}
