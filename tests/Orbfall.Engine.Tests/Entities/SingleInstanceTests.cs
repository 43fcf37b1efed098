/*
 * Checks that a single-instance component is kept per world, and that the static Instance answers
 * for the world current on the calling thread. Manager claims its place in Awake and gives it up
 * in OnDestroy. Creating or stepping a world makes it current.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Entities;

public class SingleInstanceTests
{
    private sealed class Manager : Component
    {
        public static Manager? Instance => SingleInstance<Manager>();

        protected override void Awake() => ClaimSingleInstance<Manager>();

        protected override void OnDestroy() => ReleaseSingleInstance<Manager>();
    }

    [Fact]
    public void EachWorldKeepsItsOwnInstanceAndADuplicateDestroysItsEntity()
    {
        using var a = new World();
        var first = a.CreateEntity("first").AddComponent<Manager>();
        // The second claim fails inside Awake, so the duplicate's entity is already destroyed when
        // AddComponent returns.
        var duplicate = a.CreateEntity("duplicate").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, a.GetService<Manager>());

        using var b = new World();
        Assert.Null(Manager.Instance); // the new world is current and has none yet
        var other = b.CreateEntity("other").AddComponent<Manager>();
        Assert.Same(other, Manager.Instance);

        a.Step(1f / 60f); // stepping a world makes it current again
        Assert.Same(first, Manager.Instance);

        a.Destroy(first.Entity);
        a.Step(1f / 60f);
        Assert.Null(Manager.Instance);
        Assert.Null(a.GetService<Manager>());
        Assert.Same(other, b.GetService<Manager>());
    }

    [Fact]
    public void WorldsOnTwoThreadsEachSeeTheirOwnInstance()
    {
        var seen = new Component?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var w = new World();
            var mine = w.CreateEntity("m" + i).AddComponent<Manager>();
            for (var f = 0; f < 200; f++)
            {
                w.Step(1f / 60f);
                // A mismatch leaves this thread's slot null, and the assertion after the joins
                // reports it. An exception thrown here would end the process instead of failing
                // the test.
                if (Manager.Instance != mine) return;
            }
            seen[i] = mine;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(seen, Assert.NotNull);
    }
}
