using System.Numerics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Game;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Replays;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.ReplayGuard;

/// <summary>
/// Records the replays that guard the game's determinism (tests/Orbfall.Game.Tests/Replays/Guard):
/// each case plays one level headless, by the bot or by scripted pointer input, and its replay is
/// written under the case's name. The suite plays them back and fails when an outcome moves; when
/// a change moves them on purpose (new levels, new physics, a new bot), this one command records
/// them again:
/// <code>dotnet run --project tools/ReplayGuard</code>
/// An argument names another folder to write into.
/// </summary>
public static class Program
{
    /// <summary>One guard replay: the level it plays (counted from 0), the seed, who plays, and how many levels of the run come before it.</summary>
    private sealed record Case(string Name, string Scene, int Level, int Seed, bool Bot, int LevelsBefore = 0, Action<HeadlessGame>? Script = null);

    private static readonly Case[] Cases =
    [
        new("won-level-3-bot", GameManager.MainSceneName, 2, 7, Bot: true),
        new("lost-level-1-throws-at-the-ground", GameManager.MainSceneName, 0, 11, Bot: false, Script: ThrowAtTheGround),
        new("bonus-level-5-bot", GameManager.BonusSceneName, 4, 13, Bot: true),
        // The second level of its run: its replay starts with the run's managers already made.
        new("shield-level-8-bot-after-level-7", GameManager.MainSceneName, 6, 17, Bot: true, LevelsBefore: 1),
    ];

    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "tests", "Orbfall.Game.Tests", "Replays", "Guard");
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetFiles(folder, "*" + ReplayFormat.Extension)) File.Delete(old);
        var failed = 0;
        foreach (var c in Cases)
        {
            var replay = Record(c);
            if (replay == null)
            {
                Console.Error.WriteLine($"{c.Name}: the level did not end.");
                failed++;
                continue;
            }
            var path = Path.Combine(folder, c.Name + ReplayFormat.Extension);
            var bytes = ReplayFormat.Write(replay);
            File.WriteAllBytes(path, bytes);
            Console.WriteLine($"{c.Name}: {replay.Outcome}, {replay.Frames.Count} frames, {bytes.Length} bytes");
        }
        return failed == 0 ? 0 : 1;
    }

    private static Replay? Record(Case c)
    {
        var replays = new List<Replay>();
        var options = new Dictionary<string, string> { ["level"] = c.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (c.Bot) options[PlayerBot.OptionName] = "true";
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        if (!c.Bot) store.SetInt(GDPRManager.ApprovedKey, 1);
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Seed = c.Seed,
            Store = store,
            Options = options,
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null), AwaitFetchAtFrameEnd = true });
                ReplayRecorder.Attach(w).ReplayCompleted += replays.Add;
            },
        });
        game.Boot(c.Scene);
        var end = game.Time + 900f;
        while (replays.Count <= c.LevelsBefore && game.Time < end)
        {
            if (c.Script != null) c.Script(game);
            else game.Frame();
        }
        return replays.Count > c.LevelsBefore ? replays[c.LevelsBefore] : null;
    }

    /// <summary>Aims low on the right and throws, ball after ball: the balls meet the ground and the level is lost.</summary>
    private static void ThrowAtTheGround(HeadlessGame game)
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level is { CurrentBomb: not null, InputIsAllowed: true } && GameManager.Instance?.CurrentState is GameState.TITLE_SCREEN or GameState.PLAYING)
        {
            game.Drag(new Vector2(360f, 520f), new Vector2(660f, 430f), 8);
            game.Frames(20);
        }
        else
        {
            game.Frame();
        }
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orbfall.sln"))) return dir.FullName;
        throw new InvalidOperationException("ReplayGuard: run it inside the repository (no Orbfall.sln above it).");
    }
}
