using System.Collections;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Runtime;

public class SteadyStateAllocationTests
{
    private sealed class Busy : Component
    {
        public GameEvent? Raise;
        public int N;

        protected override void Update() => Raise?.Invoke();

        protected override void FixedUpdate() => N++;

        public void Hear() => N++;

        public IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Frames_allocate_nothing_once_running()
    {
        using var world = new World();
        var ev = new GameEvent();
        for (var i = 0; i < 50; i++)
        {
            var b = world.CreateEntity("b" + i).AddComponent<Busy>();
            ev.AddListener(b.Hear);
            b.StartSequence(b.Loop());
            if (i == 0) b.Raise = ev;
        }
        for (var i = 0; i < 20; i++) world.Step(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) world.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
