/*
 * Checks how GameEvent and GameEvent<int> call, skip and drop their listeners. A listener is a
 * component's method, tied to that component, or a lambda, which has no owner unless one is passed
 * to AddListener. Most tests hand one log list to several listeners, raise the event and compare
 * the list, so that both who ran and in what order is proved. ListenerCount then shows whether
 * dead listeners were really dropped or only passed over.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Events;

public class GameEventTests
{
    private sealed class Listener : Component
    {
        /// <summary>
        /// Has to be set in the AddComponent callback, before the first raise, because the handlers
        /// use it without a null check.
        /// </summary>
        public List<string>? Log;

        public void OnRaised() => Log!.Add(Name);

        public void OnValue(int v) => Log!.Add($"{Name}:{v}");
    }

    [Fact]
    public void AClassWideEventRaisedInOneWorldSkipsTheListenersOfAnother()
    {
        var log = new List<string>();
        var ev = new GameEvent();
        using var a = new World();
        ev.AddListener(a.CreateEntity("in-a").AddComponent<Listener>(l => l.Log = log).OnRaised);
        // Creating a world makes it the current one, so the first raise below reaches in-b and
        // passes over in-a.
        using var b = new World();
        ev.AddListener(b.CreateEntity("in-b").AddComponent<Listener>(l => l.Log = log).OnRaised);
        // Has no owner and so belongs to no world: it runs in both raises, which is why "free" is
        // expected twice.
        ev.AddListener(() => log.Add("free"));

        ev.Invoke(); // b is current
        a.MakeCurrent();
        ev.Invoke();
        Assert.Equal(["in-b", "free", "in-a", "free"], log);
    }

    [Fact]
    public void ListenersAddedFromManyThreadsAtOnceAreAllKept()
    {
        var ev = new GameEvent<int>();
        var count = 0;
        // The additions race on one event. If two threads overwrote each other's change to the
        // list, the count would end below 2000.
        Parallel.For(0, 2000, _ => ev.AddListener(_ => Interlocked.Increment(ref count)));
        Assert.Equal(2000, ev.ListenerCount);
        ev.Invoke(0);
        Assert.Equal(2000, count);
    }

    [Fact]
    public void ListenersRunInOrderAndDestroyedOwnersAreSkipped()
    {
        using var world = new World();
        var log = new List<string>();
        var a = world.CreateEntity("a").AddComponent<Listener>(l => l.Log = log);
        var b = world.CreateEntity("b").AddComponent<Listener>(l => l.Log = log);
        var c = world.CreateEntity("c").AddComponent<Listener>(l => l.Log = log);
        var ev = new GameEvent();
        ev.AddListener(a.OnRaised);
        ev.AddListener(() => log.Add("lambda-of-b"), b); // a lambda names its owner
        ev.AddListener(c.OnRaised);
        ev.AddListener(() => log.Add("free"));
        ev.Invoke();
        Assert.Equal(["a", "lambda-of-b", "c", "free"], log);

        log.Clear();
        // The lambda never touches b, yet it must fall silent too: the owner given to AddListener
        // decides, not what the delegate uses.
        world.Destroy(b.Entity);
        world.Destroy(c.Entity);
        ev.Invoke();
        Assert.Equal(["a", "free"], log);
    }

    [Fact]
    public void ChangesDuringARaiseApplyToTheNextRaise()
    {
        var log = new List<string>();
        var ev = new GameEvent<int>();
        Action<int>? second = null;
        // Changes the list from inside a raise. Raise 1 still logs second:1 and no late:1, because
        // it works on the listeners as they stood when it began.
        void First(int v)
        {
            log.Add($"first:{v}");
            ev.RemoveListener(second!);
            ev.AddListener(x => log.Add($"late:{x}"));
        }
        second = v => log.Add($"second:{v}");
        ev.AddListener(First);
        ev.AddListener(second);
        ev.Invoke(1);
        Assert.Equal(["first:1", "second:1"], log);
        log.Clear();
        // First has to go before the next raise, or it would log first:2 and add another late
        // listener. Only the one added during raise 1 is left, which gives late:2.
        ev.RemoveListener(First);
        ev.Invoke(2);
        Assert.Equal(["late:2"], log);
    }

    [Fact]
    public void AListenerDestroyingALaterOwnerMidRaiseSkipsIt()
    {
        using var world = new World();
        var log = new List<string>();
        var victim = world.CreateEntity("victim").AddComponent<Listener>(l => l.Log = log);
        var ev = new GameEvent<int>();
        // Unlike a removal, a destroyed owner counts at once: the victim's listener is second in
        // order, and its owner is already gone when its turn comes.
        ev.AddListener(_ => world.Destroy(victim.Entity));
        ev.AddListener(victim.OnValue);
        ev.Invoke(7);
        Assert.Empty(log);
        // Leaves the owner-less lambda as the one listener.
        ev.Prune();
        Assert.Equal(1, ev.ListenerCount);
    }

    [Fact]
    public void DestroyedOwnersListenersAreDroppedSoARunWideEventDoesNotGrow()
    {
        // A run-wide event gets one listener per scene; scenes come and go.
        using var world = new World();
        var log = new List<string>();
        var ev = new GameEvent();
        var rarelyRaised = new GameEvent<int>();
        for (var level = 0; level < 50; level++)
        {
            var l = world.CreateEntity($"scene{level}").AddComponent<Listener>(x => x.Log = log);
            ev.AddListener(l.OnRaised);
            rarelyRaised.AddListener(l.OnValue);
            ev.Invoke();
            world.Destroy(l.Entity);
        }
        Assert.Equal(50, log.Count);
        // The last scene died after the last raise, so its listener may still be held; this raise
        // finds it dead and brings the count to 0.
        ev.Invoke();
        Assert.Equal(0, ev.ListenerCount);
        // Never raised: adding alone keeps at most the dead one of the latest scene.
        Assert.True(rarelyRaised.ListenerCount <= 1, $"{rarelyRaised.ListenerCount} listeners kept");
    }

    /// <summary>
    /// Adds to a number instead of a list, since formatted text or a growing list would allocate
    /// and spoil the measurement.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Sum;

        public void Add(int v) => Sum += v;
    }

    [Fact]
    public void RaisingAllocatesNothingOnceDeadListenersAreGone()
    {
        using var world = new World();
        var ev = new GameEvent<int>();
        var live = world.CreateEntity("live").AddComponent<Counter>();
        var dead = world.CreateEntity("dead").AddComponent<Counter>();
        ev.AddListener(live.Add);
        ev.AddListener(dead.Add);
        world.Destroy(dead.Entity);
        ev.Invoke(1); // drops the dead one
        // Counts this thread's allocations only, so tests running on other threads can't disturb
        // the result. The raise above also keeps first-call costs out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) ev.Invoke(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One raise before the measurement and 100 within it.
        Assert.Equal(101, live.Sum);
        Assert.Equal(1, ev.ListenerCount);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var world = new World();
        var log = new List<string>();
        var a = world.CreateEntity("a").AddComponent<Listener>(l => l.Log = log);
        var b = world.CreateEntity("b").AddComponent<Listener>(l => l.Log = log);
        var ev = new GameEvent();
        // Naming a as owner is what lets the logged error carry 'a' beside the exception's text.
        ev.AddListener(() => throw new InvalidOperationException("broken text"), a);
        ev.AddListener(b.OnRaised);
        ev.Invoke();
        Assert.Equal(["b"], log);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken text") && e.Message.Contains("'a'"));

        var typed = new GameEvent<int>();
        typed.AddListener(_ => throw new FormatException("bad"));
        typed.AddListener(b.OnValue);
        typed.Invoke(3);
        // The list still holds "b" from the first event; the typed one adds only "b:3".
        Assert.Equal(["b", "b:3"], log);
    }
}
