using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Orbfall.Engine.Physics;

/// <summary>
/// Sizes the solver's own collections when a world or a body is made, so that a collapse, which
/// touches hundreds of bodies for the first time, allocates nothing inside the step. Jitter2 makes
/// a body's contact set and connection list empty and a world's pair shards without capacity; each
/// gets its first array at its first touch, in the middle of play. These collections are not part
/// of the library's public surface, so they are reached by name; when a later version renames them
/// the sizing is skipped and play is the same, only with those allocations back. Capacity never
/// changes what the solver does: these collections keep their entries in insertion order
/// whatever their size, so the deterministic solve is unchanged.
/// </summary>
public static class SolverCapacity
{
    /// <summary>Touching pairs a new body can hold before its contact set grows.</summary>
    public const int ContactsPerBody = 7;

    /// <summary>Moving bodies a new body can touch before its connection list grows.</summary>
    public const int ConnectionsPerBody = 4;

    /// <summary>Touching pairs each shard of a world's pair table holds before it grows.</summary>
    public const int PairsPerShard = 64;

    private static bool _bodiesUnreachable;
    private static readonly FieldInfo? PairTable = typeof(JWorld).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    /// <summary>Gives a newly made body room for its first contacts and connections.</summary>
    public static void Reserve(JBody body)
    {
        if (_bodiesUnreachable) return;
        try
        {
            ContactsOf(body).EnsureCapacity(ContactsPerBody);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < ConnectionsPerBody) connections.Capacity = ConnectionsPerBody;
        }
        catch (MissingFieldException)
        {
            _bodiesUnreachable = true;
        }
    }

    /// <summary>
    /// Gives each shard of a new world's pair table room for <see cref="PairsPerShard"/> pairs;
    /// false when the table is not where this version of the library is known to keep it.
    /// </summary>
    // A build compiled ahead of time trims members nothing names in code: the pair table's shard
    // array is named here, so it stays.
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The table type's fields are kept by the dependency above.")]
    public static bool Reserve(JWorld world)
    {
        var table = PairTable?.GetValue(world);
        var shards = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table);
        if (shards is not Dictionary<ArbiterKey, Arbiter>[] dictionaries) return false;
        foreach (var shard in dictionaries) shard.EnsureCapacity(PairsPerShard);
        return true;
    }

    /// <summary>The room a body has now: its contact set's and connection list's capacities (for tests).</summary>
    public static (int Contacts, int Connections) RoomOf(JBody body) =>
        (ContactsOf(body).EnsureCapacity(0), ConnectionsOf(body).Capacity);
}
