/*
 * Takes entities from a world's pool, releases them and takes them again, checking which entry
 * points run and when. Components write to one shared journal, which the tests clear between
 * phases so that each comparison covers only the latest one. Build and BuildNoted serve as the
 * pools' factories, and the created and idle counts show whether a take reused an entity or built
 * one. Scene loads and construction scopes are then added, to check who survives a load and when
 * taken entities wake.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Entities;

/// <summary>Entities taken from a pool, handed back and taken again.</summary>
public class EntityPoolTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the journal starts empty in each.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// The journal is handed over in the AddComponent callback because Awake already writes to it;
    /// setting it afterwards would lose the first entries.
    /// </summary>
    private Entity Build(World world)
    {
        var e = world.CreateEntity("pooled");
        e.AddComponent<Probe>(p => p.Journal = _journal);
        return e;
    }

    [Fact]
    public void AReturnedEntityIsTakenAgainAtItsNewPlaceAndRunsItsFirstFrameStepAgain()
    {
        using var world = new World();
        var pool = world.Pool(Build);
        var first = pool.Take(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        world.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], _journal);

        _journal.Clear();
        world.Release(first);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, pool.IdleCount);
        // A step while the entity is idle must add nothing: the only entry is the OnDisable from
        // the release.
        world.Step(0.02f);
        Assert.Equal(["p.OnDisable"], _journal);

        _journal.Clear();
        var again = pool.Take(new Vector3(-4f, 0f, 5f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(-4f, 0f, 5f), again.Transform.Position);
        Assert.Equal(["p.OnEnable"], _journal);
        world.Step(0.02f);
        // Start runs again after a retake but Awake does not. The journal shows no second p.Update
        // although the step ran one, so the Updates counter is checked instead.
        Assert.Equal(["p.OnEnable", "p.Start"], _journal);
        Assert.Equal(2, again.GetComponent<Probe>()!.Updates);
        Assert.Equal(1, pool.CreatedCount);
        Assert.Equal(0, pool.IdleCount);

        // Handing back twice keeps it once; a second take while it is out builds another.
        world.Release(again);
        // If the second release were stored too, the next two takes would give the same entity to
        // two users and CreatedCount would stay at 1.
        world.Release(again);
        Assert.Equal(1, pool.IdleCount);
        pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, pool.CreatedCount);
    }

    [Fact]
    public void EntitiesBuiltAheadSleepUntilTakenAndThenWakeAsNewOnesDo()
    {
        using var world = new World();
        world.Scenes.Register("Next", _ => { });
        var pool = world.Pool(Build);
        // Building ahead must not run even Awake; the journal stays empty until the first take.
        pool.Prewarm(2);
        Assert.Equal(2, pool.CreatedCount);
        Assert.Equal(2, pool.IdleCount);
        // Nothing of them runs while they wait, and they outlive a scene load like any idle entity.
        world.Scenes.LoadScene("Next");
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Empty(_journal);

        var taken = pool.Take(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.True(taken.ActiveInHierarchy);
        // Idle entities survive a scene load, but one in use must go with its scene, so a take has
        // to leave Persistent false.
        Assert.False(taken.Persistent);
        Assert.Equal(new Vector3(1f, 2f, 3f), taken.Transform.Position);
        Assert.Equal(["p.Awake", "p.OnEnable"], _journal);
        world.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], _journal);
        Assert.Equal(2, pool.CreatedCount);
        Assert.Equal(1, pool.IdleCount);
    }

    /// <summary>Notes, when it wakes, where its entity stands: a pooled entity must be placed before it wakes.</summary>
    private sealed class PlaceNote : Component
    {
        public List<string> Journal { get; set; } = new();

        /// <summary>
        /// The name, parent and position are read at the moment of waking, so a value set too late
        /// shows up in the journal as a wrong entry.
        /// </summary>
        protected override void Awake() => Journal.Add($"{Entity.Name} awake under {Entity.Parent?.Name} at x {Transform.LocalPosition.X}");
        protected override void OnEnable() => Journal.Add($"{Entity.Name} enabled");
    }

    /// <summary>
    /// The child shows that a whole hierarchy wakes together, each parent before its child.
    /// </summary>
    private Entity BuildNoted(World world)
    {
        var e = world.CreateEntity("noted");
        e.AddComponent<PlaceNote>(n => n.Journal = _journal);
        var child = world.CreateEntity("noted child", e.Transform);
        child.AddComponent<PlaceNote>(n => n.Journal = _journal);
        return e;
    }

    [Fact]
    public void EntitiesTakenUnderAParentInAConstructionScopeWakeAtItsEndInPlaceAndInOrderBuiltAheadOrNot()
    {
        // Two taken in one scope, the first built ahead and the second new: both wake when the
        // scope closes, under their parent at their place, in the order taken, as instantiated ones do.
        using var world = new World();
        var tower = world.CreateEntity("tower");
        var pool = world.Pool(BuildNoted);
        pool.Prewarm(1);
        Entity first, second;
        // The scope holds back Awake until it is disposed, which is why the names given after the
        // takes still appear in the wake entries.
        using (world.BeginConstruction())
        {
            first = pool.TakeUnder(tower.Transform, new Vector3(1f, 0f, 0f), Quaternion.Identity);
            second = pool.TakeUnder(tower.Transform, new Vector3(2f, 0f, 0f), Quaternion.Identity);
            first.Name = "a";
            second.Name = "b";
            Assert.Empty(_journal);
        }
        // Copied because the same list is cleared and refilled by the comparison run below.
        var taken = _journal.ToList();
        Assert.Equal(2, pool.CreatedCount);
        Assert.Equal(0, pool.IdleCount);
        Assert.Same(tower.Transform, first.Transform.Parent);

        _journal.Clear();
        using (world.BeginConstruction())
        {
            foreach (var (name, x) in new[] { ("a", 1f), ("b", 2f) })
            {
                // The same two entities made without the pool: parented with their local pose
                // kept, placed, then named. The pool must produce the same journal.
                var e = world.Instantiate(BuildNoted);
                e.Transform.SetParent(tower.Transform, false);
                e.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                e.Name = name;
            }
        }
        Assert.Equal(_journal, taken);
        Assert.Equal(
            ["a awake under tower at x 1", "a enabled", "noted child awake under a at x 0", "noted child enabled",
             "b awake under tower at x 2", "b enabled", "noted child awake under b at x 0", "noted child enabled"],
            taken);
    }

    [Fact]
    public void IdleEntitiesOutliveASceneLoadAndThoseInUseGoWithTheirScene()
    {
        using var world = new World();
        world.Scenes.Register("Next", _ => { });
        var pool = world.Pool(Build);
        // Asking again with the same factory must find the existing pool; a second one would have
        // its own idle entities and counts.
        Assert.Same(pool, world.Pool(Build));
        var inUse = pool.Take(Vector3.Zero, Quaternion.Identity);
        var idle = pool.Take(Vector3.Zero, Quaternion.Identity);
        world.Release(idle);

        world.Scenes.LoadScene("Next");
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.True(inUse.IsDestroyed);
        Assert.False(idle.IsDestroyed);
        Assert.Same(idle, pool.Take(Vector3.Zero, Quaternion.Identity));
        Assert.False(idle.Persistent);
        var fresh = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(inUse, fresh);
        // The three are inUse, idle and fresh. The entity destroyed with its scene never returned
        // to the idle ones, so the last take had to build.
        Assert.Equal(3, pool.CreatedCount);
    }

    [Fact]
    public void ReleaseDestroysAnEntityThatNoPoolHandedOut()
    {
        using var world = new World();
        // Build is called directly here, so no pool knows the entity and Release falls back to
        // destroying it.
        var plain = Build(world);
        world.Release(plain);
        Assert.True(plain.IsDestroyed);
    }
}
