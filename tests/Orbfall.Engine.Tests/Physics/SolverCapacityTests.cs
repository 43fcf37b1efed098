using Orbfall.Engine.Physics;

namespace Orbfall.Engine.Tests.Physics;

/// <summary>
/// The solver's collections are sized by name inside the physics library; these fail when a
/// library update moves them, instead of the sizing quietly stopping.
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
}
