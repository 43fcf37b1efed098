/*
 * Checks the overlap, ray and sphere-cast queries of a world's physics against small scenes whose
 * answers can be worked out by hand. Each test builds its own World, places colliders with the
 * fixture's Sphere and Box helpers, and queries without ever stepping the world, so the answers
 * must come from the transforms as they stand at the call. Overlap results with several members
 * are compared by sorted name through Names, while points and normals go through AssertClose to
 * allow for rounding.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using static Orbfall.Engine.Tests.Physics.PhysicsFixture;

namespace Orbfall.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The cases straddle the 1.6 reach on different axes. With only 0.01 to spare at 1.59 and
    /// 1.61, a query that pads its bounds or tests centres alone fails here.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f, true)]   // centres 1.5 apart, radii 1.1 + 0.5 reach 1.6
    [InlineData(1.7f, 0f, 0f, false)]
    [InlineData(0f, 1.59f, 0f, true)]
    [InlineData(0f, 0f, -1.61f, false)]
    public void SphereOverlapTouchesByDistance(float x, float y, float z, bool expected)
    {
        using var world = new World();
        Sphere(world, new Vector3(x, y, z));
        var found = world.Physics.OverlapSphere(Vector3.Zero, 1.1f);
        // The world holds a single collider, so a count other than 1 means a miss.
        Assert.Equal(expected, found.Count == 1);
    }

    [Fact]
    public void OverlapAgainstATurnedBoxUsesItsRotation()
    {
        using var world = new World();
        // A long thin box along x, turned 90 degrees about y, so it reaches along z instead.
        var box = Box(world, Vector3.Zero, new Vector3(6f, 0.2f, 0.2f));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // The turned box reaches 3 along z, so a probe centred at 2.8 lies on it. Along x it now
        // reaches only 0.1, while the probe starts at 2.5. If the rotation were ignored, both
        // results would swap.
        Assert.Single(world.Physics.OverlapSphere(new Vector3(0f, 0f, 2.8f), 0.3f));
        Assert.Empty(world.Physics.OverlapSphere(new Vector3(2.8f, 0f, 0f), 0.3f));
    }

    [Fact]
    public void LayerMaskAndTriggerSwitchSelectCandidates()
    {
        using var world = new World();
        // The three centres are each 0.5 from the origin, well within the query radius of 1, so
        // only the mask and the trigger switch can change the results below.
        Sphere(world, new Vector3(0.5f, 0f, 0f), name: "plain");
        Sphere(world, new Vector3(-0.5f, 0f, 0f), layer: Layers.Debris, name: "debris");
        var trigger = Sphere(world, new Vector3(0f, 0.5f, 0f), trigger: true, name: "trigger");

        // With no mask given, the overlap includes the debris layer and triggers.
        Names(world.Physics.OverlapSphere(Vector3.Zero, 1f), "debris", "plain", "trigger");
        Names(world.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << Layers.Debris), "debris");
        Names(world.Physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << Layers.Debris)), "plain", "trigger");
        Names(world.Physics.OverlapSphere(Vector3.Zero, 1f, includeTriggers: false), "debris", "plain");

        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit));
        Assert.Same(trigger.GetComponent<Collider>(), hit.Collider);
        // Without the trigger, the ray meets the other two spheres only where they graze the y
        // axis, both at the origin. Which one is reported is left open, and moving or shrinking
        // them would lose the hit.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out hit, includeTriggers: false));
        Assert.NotSame(trigger.GetComponent<Collider>(), hit.Collider);
    }

    /// <summary>
    /// Sorts the found names, so the query's own order does not matter, but the expected names must
    /// be passed in alphabetical order. A collider reported twice fails the comparison.
    /// </summary>
    private static void Names(List<Collider> found, params string[] expected) =>
        Assert.Equal(expected, found.Select(c => c.Name).Order().ToArray());

    [Fact]
    public void FixedBufferOfTenTakesTenOfFifteenCandidatesAndLeavesTheRest()
    {
        using var world = new World();
        for (var i = 0; i < 15; i++)
        {
            // Spreads the spheres evenly on a ring of radius 0.8, 24 degrees apart, so every one
            // overlaps the query sphere of radius 1.1 at the origin.
            var a = i * MathF.Tau / 15f;
            Sphere(world, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.8f, name: $"s{i}");
        }
        Sphere(world, new Vector3(10f, 0f, 0f), name: "far");
        var buffer = new Collider[10];

        var count = world.Physics.OverlapSphere(Vector3.Zero, 1.1f, buffer);

        Assert.Equal(10, count);
        Assert.All(buffer, c => Assert.StartsWith("s", c.Name));
        // A full count could hide one collider written to several slots, hence the check for ten
        // different ones.
        Assert.Equal(10, buffer.Distinct().Count());
        // The buffer still has entries from the first query here, so a caller must go by the
        // returned count and not by what the slots hold.
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(0f, 50f, 0f), 1.1f, buffer));
    }

    [Fact]
    public void RayCastReportsPointNormalDistanceAndColliderOfTheFirstHit()
    {
        using var world = new World();
        var near = Sphere(world, new Vector3(0f, 0f, 5f), radius: 1f, name: "near");
        Box(world, new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), name: "far");

        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near, hit.Entity);
        Assert.Equal(4f, hit.Distance, 3);
        AssertClose(new Vector3(0f, 0f, 4f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);

        // The sphere's surface starts at 5 - 1 = 4, so a limit of 3.9 ends just short of it.
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 3.9f));
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));

        // Hits come back nearest first, one for each collider: the sphere at 4, then the box's
        // front face at 10 - 1 = 9. With room for one hit, the buffer overload below keeps the
        // nearest.
        var all = world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.Entity.Name));
        Assert.Equal(9f, all[1].Distance, 3);
        AssertClose(-Vector3.UnitZ, all[1].Normal);

        var buffer = new RaycastHit[1];
        Assert.Equal(1, world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), buffer));
        Assert.Same(near, buffer[0].Entity);
    }

    [Fact]
    public void CastsSkipCollidersThatHoldTheirStart()
    {
        using var world = new World();
        Sphere(world, Vector3.Zero, radius: 0.5f, name: "own");
        var target = Sphere(world, new Vector3(0f, 0f, 3f), radius: 0.5f, name: "target");

        Assert.True(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var ray));
        Assert.Same(target, ray.Entity);
        Assert.Equal(2.5f, ray.Distance, 3);

        // A sweep of radius 0.25 from inside the own sphere meets the target when its centre is 2.25 along.
        Assert.True(world.Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out var sweep, 5f));
        Assert.Same(target, sweep.Entity);
        Assert.Equal(2.25f, sweep.Distance, 2);
        // The reported point is on the target's surface, not at the moving sphere's centre: 2.25
        // travelled plus the radius 0.25 gives 2.5.
        AssertClose(new Vector3(0f, 0f, 2.5f), sweep.Point, 0.01f);
        AssertClose(-Vector3.UnitZ, sweep.Normal, 0.01f);

        Assert.False(world.Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out _, 2f));
        Assert.False(world.Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out _, 5f, layerMask: 1 << Layers.Debris));
    }

    [Fact]
    public void PickFrontReturnsTheNearestEntityAndIgnoreRaycastIsLeftOutByDefault()
    {
        using var world = new World();
        var hidden = Sphere(world, new Vector3(0f, 0f, 2f), layer: Layers.IgnoreRaycast, name: "hidden");
        var button = Box(world, new Vector3(0f, 0f, 4f), Vector3.One, trigger: true, name: "button");
        Sphere(world, new Vector3(0f, 0f, 6f), name: "behind");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The hidden sphere is nearer, at 1.5 against 3.5 for the button, so this passes only if
        // the default mask leaves out its layer. The button is a trigger, so picking must accept
        // triggers too.
        Assert.Same(button, world.Physics.PickFront(ray));
        Assert.Same(hidden, world.Physics.PickFront(ray, Layers.All));
        Assert.Null(world.Physics.PickFront(new Ray(Vector3.Zero, -Vector3.UnitZ)));
    }

    [Fact]
    public void QueriesSeeTransformsChangedEarlierInTheSameFrame()
    {
        using var world = new World();
        var e = Sphere(world, Vector3.Zero);
        var buffer = new Collider[10];
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));

        // No step runs between the change and the queries. The old place must be empty and the new
        // one filled at once.
        e.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(5f, 0f, 0f), 0.1f, buffer));

        // A radius of 3 around x = 5 reaches down to 2, which takes in the probe at 2.5; the
        // former radius ended at 4.5.
        e.GetComponent<SphereCollider>()!.Radius = 3f;
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(2.5f, 0f, 0f), 0.1f, buffer));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
