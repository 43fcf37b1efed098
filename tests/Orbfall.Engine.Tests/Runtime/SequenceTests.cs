/*
 * Checks the coroutine-like sequences and delayed calls that a component runs on its world's
 * clock. Each test gets a world and a Host from Make, starts work on the host, then advances time
 * with Step and looks at which frame the work went on. A sequence runs up to its first yield
 * inside StartSequence and from then on moves only during Step. Stopping it, or deactivating or
 * destroying its entity, ends it for good.
 */
using System.Collections;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Runtime;

public class SequenceTests
{
    private sealed class Host : Component
    {
        public int Calls;

        /// <summary>
        /// Scheduled both as a delegate and by its name, so a call given as a string must find it
        /// too.
        /// </summary>
        public void Bump() => Calls++;
    }

    private static (World, Host) Make()
    {
        var world = new World();
        var host = world.CreateEntity("host").AddComponent<Host>();
        return (world, host);
    }

    [Fact]
    public void WaitsResumeAtTheRightFrame()
    {
        var (world, host) = Make();
        // Make hands the world over undisposed; this ties its disposal to the end of the test.
        using var _ = world;
        var log = new List<string>();
        var flag = false;
        IEnumerator Routine()
        {
            log.Add($"start@{world.Time.FrameCount}");
            yield return null;
            log.Add($"frame@{world.Time.FrameCount}");
            yield return Wait.Seconds(0.1f);
            log.Add($"seconds@{world.Time.FrameCount}");
            yield return Wait.Until(() => flag);
            log.Add($"until@{world.Time.FrameCount}");
            yield return Wait.While(() => flag);
            log.Add($"while@{world.Time.FrameCount}");
            // A yielded enumerator runs nested: its first part runs in the same frame, and the
            // outer routine goes on in the frame in which it ends.
            yield return Inner(log);
            log.Add("after-inner");
        }
        var seq = host.StartSequence(Routine());
        Assert.Equal(["start@0"], log);
        world.Step(0.02f); // frame 1
        Assert.Equal("frame@1", log[^1]);
        // The wait began in frame 1 at 0.02 s, so frames 2 to 5 cover only 0.08 s of the 0.1 s.
        for (var i = 0; i < 4; i++) world.Step(0.02f);
        Assert.Equal("frame@1", log[^1]); // 0.08 s waited
        world.Step(0.02f); // frame 6: 0.1 s
        Assert.Equal("seconds@6", log[^1]);
        // Frame 7 polls the condition while the flag is still false, so the sequence stays where
        // it is.
        world.Step(0.02f);
        flag = true;
        world.Step(0.02f);
        Assert.Equal("until@8", log[^1]);
        flag = false;
        world.Step(0.02f);
        Assert.Equal(["while@9", "inner-1"], log.Skip(log.Count - 2));
        world.Step(0.02f);
        Assert.Equal(["inner-1", "inner-2", "after-inner"], log.Skip(log.Count - 3));
        Assert.False(seq.IsRunning);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner-1");
        yield return null;
        log.Add("inner-2");
    }

    [Fact]
    public void ASequenceCanWaitForAnotherAndBeStopped()
    {
        var (world, host) = Make();
        using var _ = world;
        var done = false;
        IEnumerator Long() { yield return Wait.Seconds(1f); }
        var inner = host.StartSequence(Long());
        IEnumerator Outer() { yield return inner; done = true; }
        var outer = host.StartSequence(Outer());
        world.Step(0.1f);
        Assert.False(done);
        // A stopped sequence counts as finished for whoever waits on it; otherwise the outer one
        // would hang. Only 0.1 s of the inner 1 s wait had passed.
        inner.Stop();
        world.Step(0.1f);
        Assert.True(done);
        Assert.False(outer.IsRunning);

        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var f = host.StartSequence(Forever());
        world.Step(0.02f);
        host.StopSequence(f);
        world.Step(0.02f);
        // One tick came from StartSequence and one from the single step before the stop.
        Assert.Equal(2, ticks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivatingOrDestroyingTheEntityEndsItsSequences(bool destroy)
    {
        var (world, host) = Make();
        using var _ = world;
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var seq = host.StartSequence(Forever());
        world.Step(0.02f);
        if (destroy) world.Destroy(host.Entity);
        else host.Entity.SetActive(false);
        world.Step(0.02f);
        // Reactivating the entity must not revive the sequence, so the count stays at 2.
        if (!destroy) host.Entity.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(2, ticks);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void DelayedCallsRunOnceWhenDueAndNeverAfterTheirComponentIsGone()
    {
        var (world, host) = Make();
        using var _ = world;
        host.Invoke(host.Bump, 0.05f);
        host.Invoke(nameof(Host.Bump), 0.1f);
        // The clock reaches 0.04, 0.06 and 0.11 s over the three steps, which puts one call
        // between each pair of checks.
        world.Step(0.04f);
        Assert.Equal(0, host.Calls);
        world.Step(0.02f);
        Assert.Equal(1, host.Calls);
        Assert.True(host.IsInvoking(nameof(Host.Bump)));
        world.Step(0.05f);
        Assert.Equal(2, host.Calls);

        var other = world.CreateEntity("other").AddComponent<Host>();
        other.Invoke(other.Bump, 0.1f);
        world.Destroy(other.Entity);
        // Runs past the 0.1 s due time, so a call that outlived its component would be counted.
        world.Step(0.2f);
        Assert.Equal(0, other.Calls);

        host.Invoke(host.Bump, 0.1f);
        host.CancelInvoke();
        world.Step(0.2f);
        Assert.Equal(2, host.Calls);
    }

    [Fact]
    public void DelayedDestroyHappensWhenDue()
    {
        var (world, host) = Make();
        using var _ = world;
        world.Destroy(host.Entity, 0.5f);
        // 0.3 s is short of the 0.5 s delay, and the second step brings it to 0.6 s.
        world.Step(0.3f);
        Assert.False(host.IsDestroyed);
        world.Step(0.3f);
        Assert.True(host.IsDestroyed);
    }
}
