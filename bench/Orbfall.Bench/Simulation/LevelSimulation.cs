using System.Diagnostics;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Game;
using Orbfall.Game.Core;
using Orbfall.Game.Towers;
using Orbfall.Harness;

namespace Orbfall.Bench.Simulation;

/// <summary>
/// The game without a window on one level, frame by frame on the wall clock: the level start
/// (scene, tower build, spawn, neighbours and colour groups), frames idle with the ball in hand,
/// and the frames of a full collapse (the whole tower falling, as the A shortcut drops it), with
/// the bytes allocated in each phase. Then the level is loaded again in the same world, its whole
/// tower dropped once more, and loaded again to be played warmed up: idle, a chain of the colour group nearest 200 bubbles, a full collapse,
/// with the bytes per frame and the most entities and mesh renderers alive at once. Printed beside
/// a bare Jitter2 world holding the same spheres. <c>ORBFALL_SIM_ALLOC=1</c> adds the types
/// allocated in each warmed phase, from the runtime's allocation samples; <c>ORBFALL_SIM_WARM_ROUNDS=N</c>
/// plays the warmed round N times; <c>ORBFALL_FRAME_ALLOC=1</c> names the phase of the frame (and the
/// component or sequence) behind every byte the warmed chain and collapse allocate (the records
/// themselves then count in the totals).
/// </summary>
public static class LevelSimulation
{
    private const int IdleFrames = 600;
    private const int CollapseFrames = 360;
    private const int WindowFrames = 60;

    public static int Run(int level)
    {
        // A first run warms the code up; the second is measured. The first's chain and collapse are
        // the process's first: printed as the cold figures.
        Measure(level, print: false, cold: true);
        if (Environment.GetEnvironmentVariable("ORBFALL_SIM_REPEAT") is { } repeat && int.TryParse(repeat, out var times))
            for (var i = 0; i < times; i++) Measure(level, print: false);
        using var sampler = Environment.GetEnvironmentVariable("ORBFALL_SIM_ALLOC") == "1" ? new AllocationSampler() : null;
        var (bubbles, positions) = Measure(level, print: true, sampler);
        sampler?.Print();
        BareJitterBaseline.Run(positions, bubbles);
        return 0;
    }

    /// <summary>Level starts timed in a row: the scene switch (the collection between scenes included) and the new scene's first frame.</summary>
    private const int LevelStarts = 15;

    private static (int Bubbles, List<System.Numerics.Vector3> Positions) Measure(int level, bool print, AllocationSampler? sampler = null, bool cold = false)
    {
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("Level", level);
        store.SetInt("GDPRApproved", 1);
        store.Save();
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            DevKeys = true, // the runs bring the tower down with the A shortcut
            Setup = w =>
            {
                w.Scenes.CollectBetweenScenes = true; // as the game's host does
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null) });
            },
        });
        var spawned = false;
        var start = Stopwatch.StartNew();
        game.Boot(GameManager.MainSceneName);
        var bootMs = start.Elapsed.TotalMilliseconds;
        Tower.OnTowerSpawnedEvent.AddListener(() => spawned = true, null);
        var startFrames = 0;
        var startSteps = new List<string>();
        while (!spawned && startFrames < 600)
        {
            var t = Stopwatch.GetTimestamp();
            game.Frame();
            startSteps.Add($"{Stopwatch.GetElapsedTime(t).TotalMilliseconds:0.0}");
            startFrames++;
        }
        var startMs = start.Elapsed.TotalMilliseconds;
        // The simulated frames of the spawn sequence (its 0.05 s wait) are part of the start but not work.
        var level0 = GameManager.Instance!.CurrentLevelManager!;
        game.RunUntil(() => level0.CurrentBomb != null, 20f);
        game.Advance(3f); // the intro drop ends
        // The process's physics rehearsal and the compiling ahead of the game's chain and collapse
        // code run on worker threads from the boot on; a player aims for seconds before a first
        // chain, so the cold figures are taken once they are over.
        var rehearsalWait = Stopwatch.StartNew();
        Engine.Physics.PhysicsRehearsal.Start().Wait();
        Engine.Runtime.CompileAhead.WhenDone().Wait();
        var rehearsalWaitMs = rehearsalWait.Elapsed.TotalMilliseconds;
        var rehearsalEndMs = start.Elapsed.TotalMilliseconds;
        var tower = level0.Tower!;
        if (print && Environment.GetEnvironmentVariable("ORBFALL_SIM_DETAIL") == "1")
        {
            var sw = Stopwatch.StartNew();
            foreach (var b in tower.Bubbles) if (b.IsInPlay) b.RegisterAdjacentTiles();
            Console.WriteLine($"  neighbours again: {sw.Elapsed.TotalMilliseconds:0.00} ms");
            var buffer = new Engine.Physics.Collider[64];
            sw.Restart();
            foreach (var b in tower.Bubbles) if (b.IsInPlay) game.World.Physics.OverlapSphere(b.Transform.Position, 1.1f, buffer, includeTriggers: false);
            Console.WriteLine($"  overlaps alone: {sw.Elapsed.TotalMilliseconds:0.00} ms");
            sw.Restart();
            foreach (var b in tower.Bubbles) _ = b.Transform.Position;
            Console.WriteLine($"  positions alone: {sw.Elapsed.TotalMilliseconds:0.00} ms");
        }
        var positions = tower.Bubbles.Where(b => b.IsInPlay).Select(b => b.Transform.Position).ToList();

        var (idleMs, idleMax, idleBytes) = Frames(game, IdleFrames, out _);

        // The largest colour group blows up as one chain (its debris included), frame by frame.
        var group = tower.Groups.Where(g => g.All(b => b.IsInPlay)).OrderByDescending(g => g.Count).First();
        group[0].ProgramExplosion(0f);
        var chainBytes = GC.GetAllocatedBytesForCurrentThread();
        var chainFrames = 0;
        var chainWatch = Stopwatch.StartNew();
        while (group.Any(b => !b.IsDestroyed) && chainFrames < 600)
        {
            game.Frame();
            chainFrames++;
        }
        var chainMs = chainWatch.Elapsed.TotalMilliseconds;
        chainBytes = GC.GetAllocatedBytesForCurrentThread() - chainBytes;
        game.Advance(5f); // the debris and the fallen bubbles are gone

        if (print && Environment.GetEnvironmentVariable("ORBFALL_SIM_DETAIL") == "1")
        {
            var sw = Stopwatch.StartNew();
            tower.DestroyTower();
            Console.WriteLine($"  DestroyTower alone: {sw.Elapsed.TotalMilliseconds:0.00} ms");
        }
        game.World.Input.PressKey(Key.A);
        // ORBFALL_FRAME_ALLOC=1: the phases of the frame behind the cold collapse's bytes, summed.
        var coldPhases = cold && Engine.Runtime.FrameAllocations.Enabled ? new Dictionary<string, (long Bytes, int Times)>() : null;
        if (coldPhases != null)
            Engine.Runtime.FrameAllocations.Report = (phase, subject, bytes) =>
            {
                var key = $"{phase}{(subject == null ? "" : $" ({subject.GetType().Name})")}";
                coldPhases.TryGetValue(key, out var sum);
                coldPhases[key] = (sum.Bytes + bytes, sum.Times + 1);
            };
        var collapseAllocated = GC.GetTotalAllocatedBytes(false);
        var (collapseMs, collapseMax, collapseBytes) = Frames(game, CollapseFrames, out var perFrame);
        collapseAllocated = GC.GetTotalAllocatedBytes(false) - collapseAllocated;
        if (coldPhases != null) Engine.Runtime.FrameAllocations.Report = null;
        var peak = 0.0;
        for (var i = 0; i + WindowFrames <= perFrame.Length; i++)
        {
            var sum = 0.0;
            for (var k = 0; k < WindowFrames; k++) sum += perFrame[i + k];
            peak = Math.Max(peak, sum / WindowFrames);
        }
        if (cold)
        {
            Console.WriteLine($"Level {level}, the first chain and collapse of the process (cold):");
            Console.WriteLine($"  physics rehearsal and code compiled ahead on worker threads from the boot on: over {rehearsalEndMs:0} ms after the boot (waited for {rehearsalWaitMs:0} ms once the level stood)");
            Console.WriteLine($"  chain of {group.Count}:        {chainMs / Math.Max(1, chainFrames):0.000} ms per frame over {chainFrames} frames, {chainBytes / (double)Math.Max(1, chainFrames):0.0} bytes per frame");
            Console.WriteLine($"  full collapse:       peak second {peak:0.000} ms per frame, longest {collapseMax:0.00} ms, {collapseBytes / (double)CollapseFrames:0.0} bytes per frame on the game's thread ({collapseBytes} B in all; {collapseAllocated / (double)CollapseFrames:0.0} a frame on all threads)");
            if (coldPhases != null)
                foreach (var (phase, (bytes, times)) in coldPhases.OrderByDescending(p => p.Value.Bytes).Take(20))
                    Console.WriteLine($"    {bytes,9} B in {times,4} frames: {phase}");
        }
        if (print)
        {
            Console.WriteLine($"Level {level}: {positions.Count} bubbles");
            if (game.Log.Lines.LastOrDefault(l => l.StartsWith("Tower: ", StringComparison.Ordinal)) is { } built) Console.WriteLine($"  {built}");
            Console.WriteLine($"  level start (scene, build, spawn, neighbours, groups): {startMs:0.0} ms over {startFrames} frames (scene {bootMs:0.0} ms, then frames of {string.Join(", ", startSteps)} ms)");
            Console.WriteLine($"  idle, ball in hand:  {idleMs:0.000} ms per frame (longest {idleMax:0.00} ms), {idleBytes / (double)IdleFrames:0} bytes per frame");
            Console.WriteLine($"  chain of {group.Count}:        {chainMs / Math.Max(1, chainFrames):0.000} ms per frame over {chainFrames} frames, {chainBytes / Math.Max(1, chainFrames):0} bytes per frame ({chainBytes / 1024.0:0} KB, debris included)");
            Console.WriteLine($"  full collapse:       {collapseMs:0.000} ms per frame over {CollapseFrames} frames, peak second {peak:0.000} ms per frame, longest {collapseMax:0.00} ms, {collapseBytes / 1024.0 / 1024.0:0.00} MB");
        }
        game.Advance(5f);
        var rounds = Environment.GetEnvironmentVariable("ORBFALL_SIM_WARM_ROUNDS") is { } r && int.TryParse(r, out var n) ? Math.Max(1, n) : 1;
        for (var i = 0; i < rounds; i++) Warmed(game, print, sampler);
        if (print) Starts(game, LevelStarts);
        return (positions.Count, positions);
    }

    /// <summary>The level again in the same world: whatever the first round grew is there to be reused.</summary>
    private static void Warmed(HeadlessGame game, bool print, AllocationSampler? sampler)
    {
        // Once the whole tower at a time, so that what a collapse needs has been made once.
        LoadAgain(game);
        game.World.Input.PressKey(Key.A);
        game.Advance(6f);
        var tower = LoadAgain(game);

        sampler?.Begin("idle");
        var (_, _, idleBytes) = Frames(game, IdleFrames, out _);
        sampler?.End();

        var group = tower.Groups.Where(g => g.All(b => b.IsInPlay)).OrderBy(g => Math.Abs(g.Count - 200)).First();
        var phases = print && Engine.Runtime.FrameAllocations.Enabled ? new List<string>() : null;
        var phaseFrame = 0;
        var phaseRound = "";
        if (phases != null)
            Engine.Runtime.FrameAllocations.Report = (phase, subject, bytes) =>
                phases.Add($"{phaseRound} frame {phaseFrame}: {phase}{(subject == null ? "" : $" ({subject.GetType().Name})")} {bytes} B");
        phaseRound = "chain";
        group[0].ProgramExplosion(0f);
        sampler?.Begin($"chain of {group.Count}");
        var chainBytes = GC.GetAllocatedBytesForCurrentThread();
        var chainFrames = 0;
        var chainPeak = (Entities: 0, Active: 0, Renderers: 0, Copies: 0);
        while (group.Any(b => !b.IsDestroyed) && chainFrames < 600)
        {
            phaseFrame = chainFrames;
            game.Frame();
            chainFrames++;
            chainPeak = Peak(game, chainPeak);
        }
        // The debris of the last explosions lives on for a few seconds: its frames count too.
        for (var i = 0; i < 300; i++)
        {
            phaseFrame = chainFrames;
            game.Frame();
            chainFrames++;
        }
        chainBytes = GC.GetAllocatedBytesForCurrentThread() - chainBytes;
        sampler?.End();
        phaseRound = "";
        game.Advance(2f);

        game.World.Input.PressKey(Key.A);
        var allocating = new List<(int Frame, long Bytes)>(CollapseFrames);
        sampler?.Begin("full collapse");
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var peak = (Entities: 0, Active: 0, Renderers: 0, Copies: 0);
        phaseRound = "collapse";
        for (var i = 0; i < CollapseFrames; i++)
        {
            phaseFrame = i;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (after > before) allocating.Add((i, after - before));
            peak = Peak(game, peak);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        sampler?.End();
        Engine.Runtime.FrameAllocations.Report = null;
        if (!print) return;
        Console.WriteLine("  warmed up (the level loaded again in the same world, after one more full collapse):");
        Console.WriteLine($"    idle:              {idleBytes / (double)IdleFrames:0} bytes per frame");
        Console.WriteLine($"    chain of {group.Count}:      {chainBytes / (double)chainFrames:0} bytes per frame over {chainFrames} frames ({chainBytes} B), at most {chainPeak.Entities} entities ({chainPeak.Active} active), {chainPeak.Renderers} mesh renderers, {chainPeak.Copies} instanced copies");
        Console.WriteLine($"    full collapse:     {bytes / (double)CollapseFrames:0} bytes per frame over {CollapseFrames} frames ({bytes} B), at most {peak.Entities} entities ({peak.Active} active), {peak.Renderers} mesh renderers, {peak.Copies} instanced copies");
        Console.WriteLine($"    frames of the collapse that allocated: {allocating.Count} ({string.Join(", ", allocating.Take(8).Select(a => $"frame {a.Frame}: {a.Bytes} B"))})");
        if (phases != null)
        {
            Console.WriteLine($"    where the chain and the collapse allocated ({phases.Count} phases):");
            foreach (var p in phases.Take(40)) Console.WriteLine($"      {p}");
        }
    }

    /// <summary>
    /// The level started <paramref name="n"/> times in a row in the same world, each from a standing
    /// tower: the frame that switches the scene (the old scene's end, the collection between scenes,
    /// the new scene's build) and the new scene's first frame (where the tower is built), timed together.
    /// </summary>
    private static void Starts(HeadlessGame game, int n)
    {
        var times = new List<double>(n);
        var pauses = new List<double>(n);
        var collections = 0;
        for (var i = 0; i < n; i++)
        {
            var spawned = false;
            Tower.OnTowerSpawnedEvent.AddListener(() => spawned = true, null);
            var gcs = GC.CollectionCount(0);
            GameManager.Instance!.LoadLevel();
            var paused = GC.GetTotalPauseDuration();
            var t = Stopwatch.GetTimestamp();
            game.Frame();
            game.Frame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            pauses.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
            collections += GC.CollectionCount(0) - gcs;
            game.RunUntil(() => spawned, 20f);
            game.Advance(2f);
        }
        times.Sort();
        pauses.Sort();
        Console.WriteLine($"  level start, scene switch to the first frame ({n} starts in a row, {collections / (double)n:0.0} collections each): median {times[n / 2]:0.0} ms (fastest {times[0]:0.0}, slowest {times[^1]:0.0}), of which the collector paused the game {pauses[n / 2]:0.0} ms (median)");
    }

    private static Tower LoadAgain(HeadlessGame game)
    {
        var spawned = false;
        Tower.OnTowerSpawnedEvent.AddListener(() => spawned = true, null);
        GameManager.Instance!.LoadLevel();
        game.RunUntil(() => spawned, 20f);
        var level = GameManager.Instance!.CurrentLevelManager!;
        game.RunUntil(() => level.CurrentBomb != null, 20f);
        game.Advance(3f);
        return level.Tower!;
    }

    /// <summary>The most entities (all, and those active), active mesh renderers and instanced copies seen so far and now.</summary>
    private static (int Entities, int Active, int Renderers, int Copies) Peak(HeadlessGame game, (int Entities, int Active, int Renderers, int Copies) soFar)
    {
        var entities = game.World.Entities;
        var active = 0;
        var renderers = 0;
        var copies = 0;
        for (var e = 0; e < entities.Count; e++)
        {
            if (!entities[e].ActiveInHierarchy) continue;
            active++;
            var comps = entities[e].Components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is Engine.Rendering.MeshRenderer { Enabled: true }) renderers++;
                else if (comps[c] is Engine.Rendering.MeshInstances { Enabled: true } set) copies += set.Count;
            }
        }
        return (Math.Max(soFar.Entities, entities.Count), Math.Max(soFar.Active, active), Math.Max(soFar.Renderers, renderers), Math.Max(soFar.Copies, copies));
    }

    private static (double MeanMs, double MaxMs, long Bytes) Frames(HeadlessGame game, int n, out double[] perFrame)
    {
        perFrame = new double[n];
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        var max = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = Stopwatch.GetTimestamp();
            game.Frame();
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            perFrame[i] = ms;
            max = Math.Max(max, ms);
        }
        return (total.Elapsed.TotalMilliseconds / n, max, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
