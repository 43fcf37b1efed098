using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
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
    /// <summary>
    /// Touching pairs a new body can hold before its contact set grows: a sphere among spheres of
    /// its own size touches at most 12 of them, and the floor.
    /// </summary>
    public const int ContactsPerBody = 13;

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

    /// <summary>Gives a body room for <paramref name="contacts"/> touching pairs at once (a floor that a whole falling tower lands on).</summary>
    public static void ReserveContacts(JBody body, int contacts)
    {
        if (_bodiesUnreachable) return;
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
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
    public static bool Reserve(JWorld world) => ReservePairs(world, 0);

    /// <summary>Room for <paramref name="pairs"/> touching pairs in all, spread over the pair table's shards (at least <see cref="PairsPerShard"/> each).</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The table type's fields are kept by the dependency above.")]
    private static bool ReservePairs(JWorld world, int pairs)
    {
        var table = PairTable?.GetValue(world);
        var shards = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table);
        if (shards is not Dictionary<ArbiterKey, Arbiter>[] dictionaries) return false;
        // Pairs spread over the shards by their key's hash: room for twice the even share.
        var each = Math.Max(PairsPerShard, 2 * pairs / Math.Max(1, dictionaries.Length));
        foreach (var shard in dictionaries) shard.EnsureCapacity(each);
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> InactiveIslandsOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> IslandLookupOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] NodesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    private static bool _worldUnreachable;

    /// <summary>
    /// Gives a world room for <paramref name="movers"/> moving bodies at once, each touching a few
    /// others: the tree's nodes and proxy sets, the island and contact lists the step sorts into,
    /// and pools of contact records and islands as full as a world that has been through such a
    /// burst keeps them. A tower's collapse sets every bubble moving within a few frames; without
    /// this the first one of a world grows each of these in its frames (hundreds of kilobytes), and
    /// every later one finds them grown. Growing an array or a pool ahead changes no order the
    /// solver sees: the tree's node numbers, the sets' element order and the deterministic contact
    /// order come out the same. Collections a later version of the library no longer has are
    /// skipped. Returns false when none could be reached.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(JWorld))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.PartitionedSet`1", "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.SlimBag`1", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The fields reached by name are kept by the dependencies above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = "The fields reached by name are kept by the dependencies above.")]
    public static bool ReserveForMovers(JWorld world, int movers)
    {
        if (_worldUnreachable || movers <= 0) return false;
        // Each moving sphere is a proxy (a leaf and an inner node of the tree), its own island
        // while it flies alone, and a few contacts when it lands among others.
        var proxies = movers + 64;
        var contacts = movers * ContactsPerMover;
        try
        {
            var tree = world.DynamicTree;
            ref var nodes = ref NodesOf(tree);
            if (nodes.Length < 2 * proxies) Array.Resize(ref nodes, RoundUp(2 * proxies, nodes.Length));
            FreeNodesOf(tree).EnsureCapacity(2 * proxies);
            GrowArrayOf(tree, "movedProxies", "array", proxies);
            GrowArrayOf(tree, "proxies", "elements", proxies);
            GrowListField(tree, "tempList", proxies);
            GrowArrayOf(world, "islands", "elements", proxies);
            GrowArrayOf(world, "bodies", "elements", proxies);
            GrowArrayOf(world, "deferredArbiters", "array", contacts);
            GrowArrayOf(world, "brokenArbiters", "array", contacts);
            IslandLookupOf(world).EnsureCapacity(proxies);
            GrowListField(world, "islandRanges", proxies);
            GrowListField(world, "sortedContacts", contacts);
            GrowListField(world, "dispatchArbiters", contacts);
            GrowListField(world, "retiredArbiters", contacts);
            var arbiters = ArbiterPoolOf(world);
            while (arbiters.Count < contacts) arbiters.Push(new Arbiter());
            InactiveIslandsOf(world).EnsureCapacity(proxies);
            ReservePairs(world, contacts);
            WarmNarrowPhase();
            GrowSearchLists(proxies);
            var islands = IslandPoolOf(world);
            while (islands.Count < proxies)
            {
                // An island's body set gets its arrays at its first body: made now, as a used island's are.
                var island = new Island();
                BodiesOf(island).EnsureCapacity(BodiesPerIsland);
                islands.Push(island);
            }
            return true;
        }
        catch (MissingFieldException)
        {
            _worldUnreachable = true;
            return false;
        }
    }

    /// <summary>Bodies an island made ahead holds before its set grows (a pair of bubbles landing together).</summary>
    public const int BodiesPerIsland = 4;

    /// <summary>
    /// Runs the narrow phase once on this thread, on two spheres deep in each other, so its
    /// per-thread scratch (the polytope of the penetration search, made at its first use) exists
    /// before the first step that sets many bodies touching: it is made once per thread and kept.
    /// </summary>
    public static void WarmNarrowPhase()
    {
        if (_narrowPhaseWarm) return;
        _narrowPhaseWarm = true;
        var a = new Jitter2.Collision.Shapes.SphereShape(0.5f);
        var b = new Jitter2.Collision.Shapes.SphereShape(0.5f);
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        var origin = Jitter2.LinearMath.JVector.Zero;
        var near = new Jitter2.LinearMath.JVector(0.1f, 0f, 0f);
        NarrowPhase.MprEpa(a, b, identity, identity, origin, near, out _, out _, out _, out _);
        NarrowPhase.Collision(a, b, identity, identity, origin, near, out _, out _, out _, out _);
    }

    [ThreadStatic] private static bool _narrowPhaseWarm;

    /// <summary>The queues and lists the library's island split walks bodies with (its own, kept across worlds) get room for <paramref name="bodies"/>.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.Collision.IslandHelper", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The helper type and its fields are kept by the dependency above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The helper type and its fields are kept by the dependency above.")]
    private static void GrowSearchLists(int bodies)
    {
        var helper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (helper == null) return;
        // They are made per thread at their first use: made now on this one, or grown.
        foreach (var name in (ReadOnlySpan<string>)["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"])
        {
            var field = helper.GetField(name, BindingFlags.Static | BindingFlags.NonPublic);
            if (field == null) continue;
            switch (field.GetValue(null))
            {
                case Queue<JBody> queue: queue.EnsureCapacity(bodies); break;
                case List<JBody> list: list.EnsureCapacity(bodies); break;
                case null when field.FieldType == typeof(Queue<JBody>): field.SetValue(null, new Queue<JBody>(bodies)); break;
                case null when field.FieldType == typeof(List<JBody>): field.SetValue(null, new List<JBody>(bodies)); break;
            }
        }
    }

    /// <summary>Contact records kept ready per moving body.</summary>
    public const int ContactsPerMover = 3;

    /// <summary>The tree doubles its node array: the reserved length is the old one doubled until it holds <paramref name="need"/>.</summary>
    private static int RoundUp(int need, int length)
    {
        var n = Math.Max(1, length);
        while (n < need) n *= 2;
        return n;
    }

    /// <summary>
    /// Grows the backing array (field <paramref name="arrayField"/>) of one of the library's own
    /// sets or bags, itself the field <paramref name="field"/> of <paramref name="owner"/>, to at
    /// least <paramref name="capacity"/>, doubling as the collection itself would.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The collection types' fields are kept by the dependencies on ReserveForMovers.")]
    private static void GrowArrayOf(object owner, string field, string arrayField, int capacity)
    {
        var collection = owner.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner);
        var backing = collection?.GetType().GetField(arrayField, BindingFlags.Instance | BindingFlags.NonPublic);
        if (backing?.GetValue(collection) is not Array old || old.Length >= capacity) return;
        var grown = Array.CreateInstanceFromArrayType(old.GetType(), RoundUp(capacity, old.Length));
        Array.Copy(old, grown, old.Length);
        backing.SetValue(collection, grown);
    }

    /// <summary>Raises the capacity of a list field of <paramref name="owner"/> (its element type may be the library's own) to <paramref name="capacity"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The world's fields are kept by the dependency on ReserveForMovers; a list's Capacity is public.")]
    private static void GrowListField(object owner, string field, int capacity)
    {
        var list = owner.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner);
        if (list is System.Collections.IList { IsFixedSize: false } && list.GetType().GetProperty("Capacity") is { CanWrite: true } property
            && property.GetValue(list) is int now && now < capacity)
            property.SetValue(list, capacity);
    }

    /// <summary>The room a body has now: its contact set's and connection list's capacities (for tests).</summary>
    public static (int Contacts, int Connections) RoomOf(JBody body) =>
        (ContactsOf(body).EnsureCapacity(0), ConnectionsOf(body).Capacity);
}
