using Orbfall.Engine.Storage;
using Orbfall.Game.Core;

namespace Orbfall.Fuzz;

/// <summary>
/// The soak in process: the bot plays headless and the managed heap is measured after a full
/// collection every ten levels, so a slow leak shows apart from the collector's own sizing.
/// <code>dotnet run -c Release --project bench/Orbfall.Fuzz -- heap [FRAMES]</code>
/// </summary>
public static class HeapSoak
{
    public static void Run(string dir, int frames)
    {
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", 1);
        using var game = new Harness.HeadlessGame(new Harness.HeadlessOptions
        {
            DataDirectory = dir,
            Store = store,
            Options = new Dictionary<string, string> { ["autoplay"] = "" },
            Setup = w =>
            {
                Game.GameSetup.Register(w);
                w.SetService(new Engine.Platform.Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null) });
            },
        });
        game.Boot("MainScene");
        var next = 10;
        for (var f = 0; f < frames; f++)
        {
            game.Frame();
            var level = GameManager.Instance?.LevelIndex ?? 0;
            if (level < next) continue;
            next = level + 10;
            var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
            // The log keeps its last 20,000 lines in memory, which grows the heap until it is full;
            // measured again without them, what is left is the game's own.
            var lines = game.Log.Entries.Count;
            game.Log.Clear();
            var withoutLog = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
            Console.WriteLine($"level {level,4}  frame {f,7}  managed heap {heap,6:F1} MiB, {withoutLog,6:F1} MiB without the {lines,5} log lines kept  components {game.World.FindObjectsOfType<Engine.Entities.Component>(true).Count,6}");
        }
    }
}
