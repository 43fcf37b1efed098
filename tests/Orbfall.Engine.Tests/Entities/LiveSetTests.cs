using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Entities;

/// <summary>The live components of a kind, kept by the components themselves.</summary>
public class LiveSetTests
{
    private sealed class Member : Component
    {
        protected override void Awake() => LiveSet<Member>.Of(World).Join(this);

        protected override void OnDestroy() => LiveSet<Member>.Of(World).Leave(this);
    }

    [Fact]
    public void MembersJoinWhenMadeLeaveWhenDestroyedAndAnInactiveOneCountsOnlyWhenAsked()
    {
        using var world = new World();
        var made = Enumerable.Range(0, 4).Select(i => world.CreateEntity($"m{i}").AddComponent<Member>()).ToList();
        var set = LiveSet<Member>.Of(world);
        Assert.Equal(made, set.Snapshot().ToArray());

        made[1].Entity.SetActive(false);
        Assert.Equal([made[0], made[2], made[3]], set.Snapshot().ToArray());
        Assert.Equal(made, set.Snapshot(includeInactive: true).ToArray());

        // Destroyed members are out at once, and the walk that destroys them sees each other member once.
        var seen = new List<Member>();
        foreach (var m in set.Snapshot())
        {
            seen.Add(m);
            world.Destroy(m.Entity);
        }
        Assert.Equal([made[0], made[2], made[3]], seen);
        Assert.Null(set.First());
        Assert.Same(made[1], set.First(includeInactive: true));
        world.Step(0.02f);
        Assert.Equal(1, set.Count);
    }
}
