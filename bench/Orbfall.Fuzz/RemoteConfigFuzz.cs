/*
 * Mutates one small valid configuration and hands it to the game through a fetch delegate,
 * directly for even indexes and by way of a file for odd ones. Run boots the scene, waits for the
 * fetch, and only then asks whether a level starts, so the verdict covers a game that has had its
 * answer.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;

namespace Orbfall.Fuzz;

/// <summary>
/// Damaged remote configurations, delivered as a fetch does (the text an address answered) or
/// from a file, to a real boot of the level scene that reads them.
/// </summary>
public static class RemoteConfigFuzz
{
    private const string Good = """{"intTimer":"60","intStartLevel":"3","intBonusLevelHighScore":"120","intPlayBonusLvl":"1","intBonusInterval":"4","forceATT":"false"}""";

    public static Outcome Run(int index, Mutator m, string dir)
    {
        var text = m.Text(Good);
        Func<CancellationToken, Task<string?>> fetch;
        if (index % 2 == 0)
        {
            fetch = _ => Task.FromResult<string?>(text);
        }
        else
        {
            var path = Path.Combine(dir, "remote.json");
            // Only odd indexes get here, and 50 is even, so the special cases are odd too: 53
            // gives 3, the pipe.
            switch (index % 50)
            {
                case 1: File.CreateSymbolicLink(path, "/dev/zero"); break;
                case 3: Special.Fifo(path); break;
                case 5: File.WriteAllText(path, "{\"intTimer\":\"" + new string('9', 400_000) + "\"}"); break;
                default: File.WriteAllText(path, text); break;
            }
            fetch = RemoteConfigSource.CreateFetch(path);
        }
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", 1);
        using var game = Program.Game(dir, store, fetch);
        game.Boot("MainScene");
        var analytics = Analytics.Of(game.World);
        // Ten seconds is below Program.Limit, so a stuck fetch is reported with its own detail
        // before the thread is given up. A hang also ends the remaining inputs of this kind.
        if (!analytics.FetchCompletion.Wait(TimeSpan.FromSeconds(10)))
        {
            Program.LastDetail = "the fetch never finished";
            return Outcome.Hang;
        }
        if (analytics.FetchCompletion.IsFaulted)
        {
            Program.LastDetail = analytics.FetchCompletion.Exception!.ToString();
            return Outcome.Crash;
        }
        var started = Program.LevelStarts(game);
        // A second scene start reads the configuration again.
        if (started && Orbfall.Game.Core.GameManager.Instance is { } gm)
        {
            gm.LoadRemoteConfig();
            game.Frames(2);
        }
        return Program.Judge(game, started);
    }
}
