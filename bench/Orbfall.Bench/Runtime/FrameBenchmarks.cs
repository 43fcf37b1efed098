/*
 * Measures one world step in which component updates, resumed sequences and event calls run
 * together. Setup fills a single world and steps it ten times; Frame then keeps stepping that same
 * world, so its state carries over between calls. Raiser fires the events from its own update,
 * which puts the listeners' cost inside the measured step.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;

namespace Orbfall.Bench.Runtime;

/// <summary>
/// One frame of the engine loop with 2,000 components that have per-frame steps, 500 running
/// sequences and 20 events of 100 listeners each raised once.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _world = null!;

    public sealed class Ticker : Component
    {
        public int Ticks;
        public int Heard;

        protected override void Update() => Ticks++;

        public void Hear() => Heard++;

        public IEnumerator Loop()
        {
            // The loop has no exit, so the sequences started in Setup don't run out however many
            // frames are measured.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public sealed class Raiser : Component
    {
        public GameEvent[] Events = [];

        protected override void Update()
        {
            for (var i = 0; i < Events.Length; i++) Events[i].Invoke();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        var tickers = new List<Ticker>();
        for (var i = 0; i < 2000; i++) tickers.Add(_world.CreateEntity("t" + i).AddComponent<Ticker>());
        var events = new GameEvent[20];
        for (var e = 0; e < events.Length; e++)
        {
            events[e] = new GameEvent();
            // Event e takes tickers e * 100 to e * 100 + 99: event 19 ends at 1999, so each ticker
            // hears exactly one event.
            for (var l = 0; l < 100; l++) events[e].AddListener(tickers[(e * 100 + l) % tickers.Count].Hear);
        }
        _world.CreateEntity("raiser").AddComponent<Raiser>(r => r.Events = events);
        for (var s = 0; s < 500; s++) tickers[s].StartSequence(tickers[s].Loop());
        for (var f = 0; f < 10; f++) _world.Step(1f / 60f); // warm up: every Start has run
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "frame: 2000 updates, 500 sequences, 20x100 listeners")]
    public void Frame() => _world.Step(1f / 60f);
}
