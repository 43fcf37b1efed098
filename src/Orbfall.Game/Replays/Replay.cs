using System.Numerics;
using Orbfall.Engine.Input;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Replays;

/// <summary>
/// One level as it was played: what the game was and what the level was built from, the state
/// of the run at the level's start, the settings that change play, every frame's input as it
/// reached the game, and how the level ended. Written once at the level's end
/// (<see cref="ReplayFormat"/>); played back by <see cref="ReplayPlayer"/>.
/// </summary>
public sealed class Replay
{
    /// <summary>The build of the game that recorded it (its informational version).</summary>
    public string GameVersion { get; set; } = "";

    /// <summary>"MainScene" for a tower level, "BonusLevel" for the bonus game.</summary>
    public string Scene { get; set; } = "";

    /// <summary>
    /// The scene whose build first made the run's lasting managers, when they existed already at
    /// the level's start; empty when the level's own scene made them (the run's first level).
    /// </summary>
    public string ManagersScene { get; set; } = "";

    public int LevelIndex { get; set; }

    /// <summary>The level design's name (its file name), for messages.</summary>
    public string LevelName { get; set; } = "";

    /// <summary>The hash of what the level was built from (<see cref="Towers.LevelContent"/>).</summary>
    public string LevelHash { get; set; } = "";

    public int Seed { get; set; }

    /// <summary>The run's random state just before the level's scene was built.</summary>
    public RandomState Random { get; set; } = new GameRandom(0).SaveState();

    /// <summary>The simulated clock just before the level's scene was built.</summary>
    public TimeState Time { get; set; }

    /// <summary>Where the pointer was at the level's start, in pixels (origin bottom-left).</summary>
    public Vector2 StartPointer { get; set; }

    /// <summary>Whether the button was held at the level's start.</summary>
    public bool StartHeld { get; set; }

    /// <summary>Whether the window had the focus at the level's start (losing it pauses the game).</summary>
    public bool StartFocused { get; set; } = true;

    /// <summary>Whether the development shortcuts were on ("--dev").</summary>
    public bool DevelopmentKeys { get; set; }

    /// <summary>The game manager's values in memory at the level's start.</summary>
    public ManagerState Manager { get; set; } = new();

    /// <summary>The language the game was shown in (EN, FR, ...).</summary>
    public string Language { get; set; } = "EN";

    /// <summary>The remote configuration's values in force at the level's start.</summary>
    public SortedDictionary<string, string> RemoteValues { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The settings store's game keys at the level's start (<see cref="GameKeys"/>): progress, wallet, aiming tool, consent.</summary>
    public List<StoredKey> StoreKeys { get; set; } = new();

    /// <summary>Every frame of the level, from the first after its scene was built to the one that ended it.</summary>
    public List<ReplayFrame> Frames { get; set; } = new();

    /// <summary>How the level ended.</summary>
    public ReplayOutcome Outcome { get; set; }

    /// <summary>The aiming tool the level began with, from the store's key: "slingshot" or "finger".</summary>
    public string AimingTool =>
        StoreKeys.FirstOrDefault(k => k.Key == Level.LevelManager.AimingToolKey)?.Number == 1 ? "slingshot" : "finger";
}

/// <summary>
/// One frame's input, as the game took it when the frame began: the frame's length, the window
/// size (which maps the pointer into the scene), the pointer and its button, the keys that went
/// down, and whether the window had the focus.
/// </summary>
public readonly record struct ReplayFrame(
    float DeltaTime, int ScreenWidth, int ScreenHeight, Vector2 Pointer, bool Held, bool Pressed, bool Released, Key[] Keys, bool Focused = true)
{
    public static readonly Key[] NoKeys = [];
}

/// <summary>The level's end: won or lost, the score, the balls left, the balls thrown, and the frame it came in (counted from 1).</summary>
public readonly record struct ReplayOutcome(GameState State, int Score, int BallsLeft, int Throws, int Frame)
{
    /// <summary>The line the replay command prints.</summary>
    public override string ToString() =>
        $"outcome {(State == GameState.WIN ? "won" : State == GameState.FAIL ? "lost" : State.ToString())}, score {Score}, balls left {BallsLeft}, throws {Throws}";

    /// <summary>True when outcome, score, balls left and throws are all equal (the frame is not compared).</summary>
    public bool SameResult(ReplayOutcome other) =>
        State == other.State && Score == other.Score && BallsLeft == other.BallsLeft && Throws == other.Throws;
}

/// <summary>The game manager's values that live in memory between levels and shape the next one.</summary>
public sealed record ManagerState
{
    public GameState State { get; init; } = GameState.TITLE_SCREEN;
    public GameMenu Menu { get; init; } = GameMenu.GAME;
    public int LevelIndex { get; init; }
    public int Coins { get; init; }
    public int Shards { get; init; }
    public bool PlayBonusLevel { get; init; } = true;
    public int BonusLevelInterval { get; init; } = 5;
    public int BonusLevelHighScore { get; init; }
}
