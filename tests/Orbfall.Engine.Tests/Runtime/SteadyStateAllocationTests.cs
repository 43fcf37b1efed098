/*
 * Checks that a running world allocates no managed memory per frame. Fifty Busy components
 * exercise updates, fixed updates, event listeners and sequences together; after a warm-up, the
 * allocation counter of the current thread is read around batches of frames.
 */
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
    public void FramesAllocateNothingOnceRunning()
    {
        using var world = new World();
        var ev = new GameEvent();
        for (var i = 0; i < 50; i++)
        {
            var b = world.CreateEntity("b" + i).AddComponent<Busy>();
            ev.AddListener(b.Hear);
            b.StartSequence(b.Loop());
            // Only the first component raises the event, so each frame makes one raise heard by
            // all fifty.
            if (i == 0) b.Raise = ev;
        }
        // Lets one-time work, such as compiling methods and filling buffers, happen before
        // anything is measured.
        for (var i = 0; i < 20; i++) world.Step(1f / 60f);
        // The least of three windows: a one-off lazy initialisation in the runtime (a method
        // re-compiled while the machine is busy) is not a per-frame allocation.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) world.Step(1f / 60f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
