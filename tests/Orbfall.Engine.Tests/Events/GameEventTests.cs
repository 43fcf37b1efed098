using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Events;

public class GameEventTests
{
    private sealed class Listener : Component
    {
        public List<string>? Log;

        public void OnRaised() => Log!.Add(Name);

        public void OnValue(int v) => Log!.Add($"{Name}:{v}");
    }

    [Fact]
    public void Listeners_run_in_order_and_destroyed_owners_are_skipped()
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
        world.Destroy(b.Entity);
        world.Destroy(c.Entity);
        ev.Invoke();
        Assert.Equal(["a", "free"], log);
    }

    [Fact]
    public void Changes_during_a_raise_apply_to_the_next_raise()
    {
        var log = new List<string>();
        var ev = new GameEvent<int>();
        Action<int>? second = null;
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
        ev.RemoveListener(First);
        ev.Invoke(2);
        Assert.Equal(["late:2"], log);
    }

    [Fact]
    public void A_listener_destroying_a_later_owner_mid_raise_skips_it()
    {
        using var world = new World();
        var log = new List<string>();
        var victim = world.CreateEntity("victim").AddComponent<Listener>(l => l.Log = log);
        var ev = new GameEvent<int>();
        ev.AddListener(_ => world.Destroy(victim.Entity));
        ev.AddListener(victim.OnValue);
        ev.Invoke(7);
        Assert.Empty(log);
        ev.Prune();
        Assert.Equal(1, ev.ListenerCount);
    }
}
