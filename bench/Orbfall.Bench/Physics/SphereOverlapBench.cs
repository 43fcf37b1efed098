using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Bench.Physics;

/// <summary>
/// The bubbles' neighbour query: a sphere of radius 1.1 among 1,000 spheres of radius 0.5 on a
/// 1-unit grid, into the fixed buffer of 10 (which must allocate nothing) and into a new list.
/// </summary>
[MemoryDiagnoser]
public class SphereOverlapBench
{
    private World _world = null!;
    private readonly Collider[] _buffer = new Collider[10];
    private readonly Vector3[] _centres = new Vector3[64];
    private int _next;

    [GlobalSetup]
    public void Build()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        for (var x = 0; x < 10; x++)
        for (var y = 0; y < 10; y++)
        for (var z = 0; z < 10; z++)
        {
            var e = _world.CreateEntity("bubble");
            e.Position = new Vector3(x, y, z);
            e.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        }
        _world.Step(0.02f);
        for (var i = 0; i < _centres.Length; i++)
            _centres[i] = new Vector3(_world.Random.Range(0f, 9f), _world.Random.Range(0f, 9f), _world.Random.Range(0f, 9f));
    }

    [GlobalCleanup]
    public void TearDown() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public int IntoFixedBuffer()
    {
        var c = _centres[_next++ & 63];
        return _world.Physics.OverlapSphere(c, 1.1f, _buffer);
    }

    [Benchmark]
    public int IntoNewList()
    {
        var c = _centres[_next++ & 63];
        return _world.Physics.OverlapSphere(c, 1.1f).Count;
    }
}
