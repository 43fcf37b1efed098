using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Physics;

/// <summary>
/// The solver's collections are sized by name inside the physics library; these fail when a
/// library update moves them, instead of the sizing quietly stopping, and when sizing ahead
/// changes how a burst plays out.
/// </summary>
public class SolverCapacityTests
{
    [Fact]
    public void AWorldSPairTableAndABodySContactsAndConnectionsAreReachableAndSized()
    {
        using var jitter = new Jitter2.World();
        Assert.True(SolverCapacity.Reserve(jitter));

        var body = jitter.CreateRigidBody();
        SolverCapacity.Reserve(body);
        var (contacts, connections) = SolverCapacity.RoomOf(body);
        Assert.True(contacts >= SolverCapacity.ContactsPerBody, $"contact set holds {contacts}");
        Assert.True(connections >= SolverCapacity.ConnectionsPerBody, $"connection list holds {connections}");
    }

    [Fact]
    public void TheRoomForABurstOfMoversIsReachable()
    {
        using var jitter = new Jitter2.World();
        Assert.True(SolverCapacity.ReserveForMovers(jitter, 500));
        // A second call on a grown world is harmless.
        Assert.True(SolverCapacity.ReserveForMovers(jitter, 500));
    }

    [Fact]
    public void ATowerOfSpheresFallsTheSameWhetherItsWorldWasSizedAheadOrNot()
    {
        var plain = Collapse(reserve: false);
        var reserved = Collapse(reserve: true);
        Assert.Equal(plain.Length, reserved.Length);
        for (var i = 0; i < plain.Length; i++) Assert.Equal(plain[i], reserved[i]);
        // The block (centres 0.5 to 5.5 high, 3 on average) did fall into a pile: the comparison is of a real collapse.
        Assert.True(plain.Average(p => p.Y) < 1.5f, $"the spheres stand {plain.Average(p => p.Y)} high on average");
    }

    /// <summary>A 5 x 6 x 5 block of touching spheres in a turning frame, all set falling in one frame onto the ground; their places 3 s later.</summary>
    private static Vector3[] Collapse(bool reserve)
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        PhysicsFixture.Ground(world);
        var frame = world.CreateEntity("frame");
        frame.AddComponent<PhysicsFrame>();
        var spheres = new List<Entity>();
        for (var x = 0; x < 5; x++)
        for (var y = 0; y < 6; y++)
        for (var z = 0; z < 5; z++)
            spheres.Add(PhysicsFixture.Sphere(world, new Vector3(x - 2f, 0.5f + y, z - 2f), parent: frame.Transform));
        frame.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        world.Step(PhysicsFixture.Frame);
        if (reserve) world.Physics.ReserveForMovers(spheres.Count, Layers.Default);
        foreach (var s in spheres)
        {
            s.Transform.SetParent(null, true);
            var body = PhysicsFixture.Dynamic(s);
            body.AddForce(s.Transform.Position with { Y = 0f } * 30f);
        }
        PhysicsFixture.Run(world, 3f);
        return spheres.Select(s => s.Transform.Position).ToArray();
    }

    [Fact]
    public void TheRehearsalDropsEverySphereOntoTheFloor()
    {
        // Its world is its own: every sphere lands (a contact notification each), whatever else runs.
        Assert.Equal(64, PhysicsRehearsal.Play());
    }
}
