using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Templates;
using Orbfall.Game.Towers;

namespace Orbfall.Bench.Towers;


/// <summary>
/// The reference tower of 975 bubbles (a 40 × 26 picture as a cylinder): building it through the
/// spawn sequence to its registered neighbours and groups, one support test of the standing tower,
/// and a 200-bubble chain explosion run frame by frame, with and without the debris it leaves.
/// </summary>
[MemoryDiagnoser]
public class TowerBenchmarks
{
    private const float Frame = 1f / 60f;
    private static readonly Color Chain = new(0.2f, 0.3f, 0.9f);

    private World _world = null!;
    private Tower _tower = null!;

    /// <summary>The reference picture: five bands of colour per shell, and the bottom five rows of the outer shell one colour (200 bubbles).</summary>
    private static LevelData Reference() => new()
    {
        ImageData = LevelImage.Create(40, 26, (x, y) => y >= 13 && y < 18 ? Chain : new Color(0.3f + 0.1f * (x / 8), 0.8f, 0.3f + 0.02f * (y % 13))),
    };

    private static World NewWorld(bool debris)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.CreateEntity("GameManager").AddComponent<GameManager>();
        world.CreateEntity("TemplateLibrary").AddComponent<TemplateLibrary>(l => l.BallDebrisTemplate = debris ? DebrisTemplate.Create : null);
        var ground = world.CreateEntity("Ground");
        ground.Tag = "Ground";
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(300f, 1f, 300f); c.Center = new Vector3(0f, -0.5f, 0f); });
        world.Step(Frame);
        return world;
    }

    /// <summary>Builds the reference tower and steps frames until it has spawned; returns the frames it took.</summary>
    private static int BuildAndSpawn(World world, out Tower tower)
    {
        var t = TowerTemplate.Create(world, [Reference()]).GetComponent<Tower>()!;
        var spawned = false;
        Tower.OnTowerSpawnedEvent.AddListener(() => spawned = true, t);
        t.BuildTower();
        var frames = 0;
        while (!spawned && frames < 100)
        {
            world.Step(Frame);
            frames++;
        }
        tower = t;
        return frames;
    }

    // --- Build ---

    [IterationSetup(Target = nameof(BuildTowerToSpawned))]
    public void SetupBuild() => _world = NewWorld(debris: true);

    [IterationCleanup(Target = nameof(BuildTowerToSpawned))]
    public void CleanupBuild() => _world.Dispose();

    /// <summary><c>BuildTower</c>, the frames of the spawn sequence and <c>RegisterAllAdjacentTiles</c> for 975 bubbles.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int BuildTowerToSpawned() => BuildAndSpawn(_world, out _);

    // --- Support test ---

    [GlobalSetup(Target = nameof(CheckBallsConnectedToGround))]
    public void SetupStanding()
    {
        _world = NewWorld(debris: true);
        BuildAndSpawn(_world, out _tower);
    }

    [GlobalCleanup(Target = nameof(CheckBallsConnectedToGround))]
    public void CleanupStanding() => _world.Dispose();

    /// <summary>One support test of the standing 975-bubble tower (nothing falls).</summary>
    [Benchmark]
    public void CheckBallsConnectedToGround() => _tower.CheckBallsConnectedToGround();

    // --- Chain ---

    [IterationSetup(Targets = [nameof(ChainOf200WithDebris), nameof(ChainOf200WithoutDebris)])]
    public void SetupChain()
    {
        _world = NewWorld(debris: true);
        BuildAndSpawn(_world, out _tower);
        // Let the intro drop end and the pools fill, so the chain frames see the steady state.
        for (var i = 0; i < 240; i++) _world.Step(Frame);
    }

    [IterationCleanup(Targets = [nameof(ChainOf200WithDebris), nameof(ChainOf200WithoutDebris)])]
    public void CleanupChain() => _world.Dispose();

    /// <summary>The frames of a 200-bubble chain, each explosion leaving its debris; returns the frames.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int ChainOf200WithDebris() => RunChain();

    /// <summary>The same chain with the debris template removed: what the chain itself allocates.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int ChainOf200WithoutDebris()
    {
        TemplateLibrary.Instance!.BallDebrisTemplate = null;
        return RunChain();
    }

    private int RunChain()
    {
        var start = _tower.Bubbles.First(b => b.Name == "bubble_0:0" && ColorMatch.IsSameColor(b.BubbleColor, Chain));
        start.ProgramExplosion(0f, false, Vector3.Zero);
        var frames = 0;
        while (ChainRunning() && frames < 200)
        {
            _world.Step(Frame);
            frames++;
        }
        return frames;
    }

    private bool ChainRunning()
    {
        var bubbles = _tower.Bubbles;
        for (var i = 0; i < bubbles.Count; i++)
            if (!bubbles[i].IsDestroyed && bubbles[i].HasExploded) return true;
        return false;
    }
}
