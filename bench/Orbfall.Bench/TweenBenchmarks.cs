using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;

namespace Orbfall.Bench;

/// <summary>
/// Frame cost and allocations of the tween runner: a frame with many running tweens, and a frame
/// in which a tower's worth of punches start and end (the pool at work).
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Frame = 1f / 60f;

    [Params(1000)]
    public int Tweens;

    private World _empty = null!;
    private World _steady = null!;
    private World _churn = null!;
    private Entity[] _bubbles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Seed = 1 });

        _steady = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < Tweens; i++)
        {
            var e = _steady.CreateEntity("bubble");
            // Long enough never to end during the run; half moves, half punches.
            if (i % 2 == 0) e.Transform.TweenMove(new Vector3(i, 20f, 0f), 1e6f).SetEase(Ease.InOutSine);
            else e.Transform.TweenPunchPosition(Vector3.UnitX, 1e6f, 10, 1f);
        }

        _churn = new World(new WorldOptions { Seed = 1 });
        _bubbles = new Entity[Tweens];
        for (var i = 0; i < Tweens; i++) _bubbles[i] = _churn.CreateEntity("bubble");
        ChurnFrame(); // fill the pool
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _steady.Dispose();
        _churn.Dispose();
    }

    /// <summary>A frame of the bare world, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(Frame);

    /// <summary>One frame advancing <see cref="Tweens"/> running tweens.</summary>
    [Benchmark]
    public void SteadyFrame() => _steady.Step(Frame);

    /// <summary><see cref="Tweens"/> short punches started, run to their end over four frames, and returned to the pool.</summary>
    [Benchmark]
    public void ChurnFrame()
    {
        for (var i = 0; i < _bubbles.Length; i++) _bubbles[i].Transform.TweenPunchPosition(Vector3.UnitY * 0.1f, 0.05f, 1, 1f);
        for (var f = 0; f < 4; f++) _churn.Step(Frame);
    }
}
