using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Entities;

/// <summary>
/// The live components of one kind in a world, kept by the components themselves: each joins in
/// its creation step and leaves in its destroy step. Game code walks this instead of searching
/// the scene by type, so the cost is the set's size, not the world's.
/// </summary>
/// <remarks>
/// <see cref="Snapshot"/> copies into a buffer the set reuses, so a walk may destroy members
/// (which leave the set) without allocating or skipping one.
/// </remarks>
public sealed class LiveSet<T> where T : Component
{
    private readonly List<T> _members = [];
    private T[] _snapshot = [];

    /// <summary>The world's set of <typeparamref name="T"/>, made on first use.</summary>
    public static LiveSet<T> Of(World world)
    {
        var set = world.GetService<LiveSet<T>>();
        if (set == null)
        {
            set = new LiveSet<T>();
            world.SetService(set);
        }
        return set;
    }

    /// <summary>How many members there are.</summary>
    public int Count => _members.Count;

    public void Join(T member)
    {
        if (!_members.Contains(member)) _members.Add(member);
    }

    public void Leave(T member) => _members.Remove(member);

    /// <summary>
    /// The members that are not destroyed (and, unless <paramref name="includeInactive"/>, whose
    /// entity is active), in the order they joined, as a span valid until the next call.
    /// </summary>
    public ReadOnlySpan<T> Snapshot(bool includeInactive = false)
    {
        if (_snapshot.Length < _members.Count) _snapshot = new T[Math.Max(_members.Count, _snapshot.Length * 2)];
        var n = 0;
        foreach (var m in _members)
            if (Counts(m, includeInactive)) _snapshot[n++] = m;
        return new ReadOnlySpan<T>(_snapshot, 0, n);
    }

    /// <summary>The first member that <see cref="Snapshot"/> would give, or null.</summary>
    public T? First(bool includeInactive = false)
    {
        foreach (var m in _members)
            if (Counts(m, includeInactive)) return m;
        return null;
    }

    private static bool Counts(T m, bool includeInactive) => !m.IsDestroyed && (includeInactive || m.Entity.ActiveInHierarchy);
}
