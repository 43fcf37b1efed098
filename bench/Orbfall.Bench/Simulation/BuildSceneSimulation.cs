using System.Diagnostics;
using System.Globalization;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Game;
using Orbfall.Game.Build;
using Orbfall.Game.Scenes;
using Orbfall.Harness;

namespace Orbfall.Bench.Simulation;

/// <summary>
/// The build scene without a window, with a given number of carts on the rail and shards on the
/// pile: the wall-clock cost of one frame, averaged over a minute of game time (three laps,
/// with the fills and emptyings they bring), for each cart count asked for. Read the figures as
/// ratios to the smallest count measured in the same run. With <c>uncapped</c> the rail takes
/// every cart asked for (they overlap), to show how the cost grows with the number of carts.
/// <c>dotnet run -c Release --project bench/Orbfall.Bench -- build [uncapped] 2 10 50 100</c>
/// </summary>
public static class BuildSceneSimulation
{
    private const int Frames = 3600;

    public static int Run(IEnumerable<string> args)
    {
        var list = args.ToList();
        var uncapped = list.Remove("uncapped");
        var counts = list.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).DefaultIfEmpty(2).ToList();
        Measure(counts[0], uncapped); // warms the code up
        Console.WriteLine("carts  on rail  ms/frame  per cart");
        foreach (var n in counts)
        {
            var (onRail, ms) = Measure(n, uncapped);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,5}  {onRail,7}  {ms,8:F4}  {ms / Math.Max(1, onRail),8:F5}"));
        }
        return 0;
    }

    private static (int OnRail, double MsPerFrame) Measure(int carts, bool uncapped)
    {
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", 1);
        store.SetInt("Shards", 1_000_000);
        store.SetString("CartsData", string.Join(",", Enumerable.Range(0, carts).Select(i => (1_700_000_000 + i).ToString(CultureInfo.InvariantCulture))));
        store.Save();
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null) });
            },
        });
        game.Boot(BuildScene.Name);
        if (uncapped) game.World.FindObjectOfType<MineCartController>()!.CartSpacing = 1e-4f;
        game.Frames(60);
        var onRail = game.World.FindObjectOfType<MineCartController>()!.MineCarts.Count;
        var clock = Stopwatch.StartNew();
        game.Frames(Frames);
        return (onRail, clock.Elapsed.TotalMilliseconds / Frames);
    }
}
