/*
 * Steps small worlds by hand and checks when the entry points of components run: on creation,
 * activation, stepping and destruction. Awake and OnEnable come as soon as a component is active,
 * Start and Update wait for a step, and OnDisable and OnDestroy come at once. Most tests compare a
 * journal that Probe components fill, so order counts as well as presence. Searches and the
 * logging of a failing Update are checked on the same kind of world.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Entities;

public class LifecycleTests
{
    [Fact]
    public void EntryPointsRunInOrderAndDestroyNotifies()
    {
        using var world = new World();
        var journal = new List<string>();
        var e = world.CreateEntity("thing");
        e.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        world.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);

        world.Destroy(e);
        // Skips the four entries from creation and the first step, leaving only what Destroy
        // caused.
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], journal.Skip(4));
        Assert.True(e.IsDestroyed);
        Assert.True(e.Components[0].IsDestroyed);
        // The entity is marked destroyed at once, but its absence from the world's list is checked
        // only after a step.
        world.Step(0.02f);
        Assert.DoesNotContain(e, world.Entities);
    }

    [Fact]
    public void TemplateValuesAreSetBeforeTheCreationStep()
    {
        using var world = new World();
        string? seen = null;
        // The values are set after AddComponent returns, without a callback. They reach Awake only
        // because Instantiate holds it back until the template has finished; otherwise the first
        // entry would not carry the label "authored".
        Template template = w =>
        {
            var e = w.CreateEntity("made");
            var p = e.AddComponent<Probe>();
            p.Label = "authored";
            p.Journal = new List<string>();
            return e;
        };
        var made = world.Instantiate(template);
        var probe = made.GetComponent<Probe>()!;
        seen = probe.Journal[0];
        Assert.Equal("authored.Awake", seen);
    }

    [Fact]
    public void InactiveEntitiesWaitForActivationAndChildrenInheritIt()
    {
        using var world = new World();
        var journal = new List<string>();
        var parent = world.CreateEntity("parent");
        var child = world.CreateEntity("child", parent.Transform);
        // The parent is switched off before the component is added, so the component has never
        // been active and even its Awake must wait.
        parent.SetActive(false);
        child.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Empty(journal);
        // The child's own flag stays on; only the combined state through the parent is off.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        world.Step(0.02f);
        Assert.Empty(journal);

        parent.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);

        parent.SetActive(false);
        Assert.Equal("p.OnDisable", journal[^1]);
        var probe = child.GetComponent<Probe>()!;
        // The count is taken after deactivation and must not move during the next step.
        var updates = probe.Updates;
        world.Step(0.02f);
        Assert.Equal(updates, probe.Updates);
    }

    [Fact]
    public void ComponentsCreatedDuringAFrameStartOnTheNextOne()
    {
        using var world = new World();
        var journal = new List<string>();
        var spawner = world.CreateEntity("spawner").AddComponent<Spawner>(s => s.Journal = journal);
        // The probe is made inside this step's Update, so it wakes at once but gets its Start and
        // first Update only in the following step.
        world.Step(0.02f);
        Assert.NotNull(spawner.Spawned);
        Assert.Equal(["s.Awake", "s.OnEnable"], journal);
        world.Step(0.02f);
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update"], journal);
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal { get; set; } = new();
        public Probe? Spawned { get; private set; }

        protected override void Update()
        {
            // Without this guard the second step would spawn another probe into the same journal
            // and spoil the comparison.
            if (Spawned != null) return;
            Spawned = World.CreateEntity("spawned").AddComponent<Probe>(p => { p.Label = "s"; p.Journal = Journal; });
        }
    }

    [Fact]
    public void SearchesFindLiveActiveEntitiesOnly()
    {
        using var world = new World();
        var a = world.CreateEntity("a");
        a.Tag = "Ground";
        var b = world.CreateEntity("b");
        b.Tag = "Ground";
        b.AddComponent<Probe>();
        var hidden = world.CreateEntity("hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        Assert.Equal(2, world.FindAllWithTag("Ground").Count);
        Assert.Same(b.GetComponent<Probe>(), world.FindObjectOfType<Probe>());
        Assert.Equal(2, world.FindObjectsOfType<Probe>(includeInactive: true).Count);
        // No step follows: a destroyed entity must drop out of tag searches immediately, leaving b
        // as the match.
        world.Destroy(a);
        Assert.Same(b, world.FindWithTag("Ground"));

        var root = world.CreateEntity("root");
        var mid = world.CreateEntity("mid", root.Transform);
        var leaf = world.CreateEntity("leaf", mid.Transform).AddComponent<Probe>();
        Assert.Same(leaf, root.GetComponentInChildren<Probe>());
        // Find takes a path of child names separated by slashes, so both calls must reach the same
        // transform.
        Assert.Same(mid.Transform.Find("leaf"), root.Transform.Find("mid/leaf"));
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenFirst()
    {
        using var world = new World();
        var journal = new List<string>();
        var parent = world.CreateEntity("parent");
        parent.AddComponent<Probe>(p => { p.Label = "parent"; p.Journal = journal; });
        var child = world.CreateEntity("child", parent.Transform);
        child.AddComponent<Probe>(p => { p.Label = "child"; p.Journal = journal; });
        // Drops the wake entries, so that only the order of destruction is compared.
        journal.Clear();
        world.Destroy(parent);
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], journal);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void AFailingEntryPointIsLoggedAndTheFrameGoesOn()
    {
        using var world = new World();
        world.CreateEntity("bad").AddComponent<Thrower>();
        var ok = world.CreateEntity("ok").AddComponent<Probe>();
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(2, ok.Updates);
        // The entry must name both the component type and the entry point, which is how a
        // maintainer finds the failing code.
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Thrower.Update"));
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Throws in each step, so ok reaching two updates shows that the component is not allowed
        /// to stop either frame.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
