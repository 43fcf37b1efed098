using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Bench.Physics;

/// <summary>
/// One physics step of a busy level: 1,000 static spheres on a turning tower (their colliders
/// follow the parent) and 300 dynamic spheres dropped onto a ground box. Each iteration builds
/// the scene anew and runs 100 steps: in <c>Drop</c> from the moment of release (2 s: the fall,
/// the landing and the settling), in <c>Settled</c> after 6 s, when the dropped spheres rest.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private World _world = null!;
    private Entity _tower = null!;

    [Params("Drop", "Settled")]
    public string Phase { get; set; } = "Drop";

    [IterationSetup]
    public void Build()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        var ground = _world.CreateEntity("ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));

        _tower = _world.CreateEntity("tower");
        _tower.Position = new Vector3(20f, 0f, 0f);
        for (var row = 0; row < 40; row++)
        for (var col = 0; col < 25; col++)
        {
            var a = col * MathF.Tau / 25f;
            var bubble = _world.CreateEntity("bubble", _tower.Transform);
            bubble.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 4f, 0.5f + row, MathF.Sin(a) * 4f);
            bubble.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        }

        for (var i = 0; i < 300; i++)
        {
            var ball = _world.CreateEntity("ball");
            ball.Position = new Vector3(-10f + (i % 15) * 1.2f, 1f + (i / 150) * 1.5f, -12f + (i / 15 % 10) * 1.2f);
            ball.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            ball.AddComponent<Rigidbody>(rb => rb.Mass = 1f);
        }
        _world.Step(0.02f);
        if (Phase == "Settled")
            for (var i = 0; i < 300; i++) Step();
    }

    [IterationCleanup]
    public void TearDown() => _world.Dispose();

    /// <summary>One 0.02 s frame: the tower turns one degree, then one physics step runs.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(100, 1)]
    public void Step()
    {
        _tower.Transform.Rotate(Vector3.UnitY, 1f);
        _world.Step(0.02f);
    }
}
