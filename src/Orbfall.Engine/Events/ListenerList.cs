using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Events;

/// <summary>One listener and the component that owns it (null: never skipped).</summary>
internal readonly record struct Listener<TDelegate>(TDelegate Handler, Component? Owner) where TDelegate : Delegate
{
    public bool IsDead => Owner is { IsDestroyed: true };

    /// <summary>
    /// True when the owner lives in another world than <paramref name="current"/>, the world
    /// raising the event: a class-wide event raised in one world does not reach the components
    /// of another (worlds side by side in parallel tests).
    /// </summary>
    public bool IsElsewhere(World? current) => current != null && Owner != null && Owner.World != current;
}

/// <summary>
/// A copy-on-write listener array: changes build a new array, so a raise that is under way
/// walks the array it started with and raising allocates nothing. Listeners of destroyed owners
/// are dropped whenever the array is rebuilt (an add or a remove) and after a raise that met
/// one, so run-wide events do not keep every scene's dead components alive. Changes swap the
/// array atomically, so worlds on different threads can share a class-wide event.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private Listener<TDelegate>[]? _items;

    public readonly int Count => Volatile.Read(in _items)?.Length ?? 0;

    public readonly Listener<TDelegate>[] Snapshot => Volatile.Read(in _items) ?? [];

    public void Add(TDelegate handler, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(handler);
        owner ??= handler.Target as Component;
        var added = new Listener<TDelegate>(handler, owner);
        while (true)
        {
            var old = Volatile.Read(ref _items);
            var items = old ?? [];
            var next = new Listener<TDelegate>[Live(items) + 1];
            var n = CopyLive(ref next, items, skip: -1, spare: 1);
            next[n] = added;
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return;
        }
    }

    /// <summary>Removes the last listener equal to <paramref name="handler"/>.</summary>
    public void Remove(TDelegate handler)
    {
        while (true)
        {
            var old = Volatile.Read(ref _items);
            if (old == null) return;
            var found = -1;
            for (var i = old.Length - 1; i >= 0; i--)
            {
                if (!old[i].Handler.Equals(handler)) continue;
                found = i;
                break;
            }
            if (found < 0) return;
            var live = Live(old) - (old[found].IsDead ? 0 : 1);
            var next = live == 0 ? null : new Listener<TDelegate>[live];
            if (next != null && CopyLive(ref next, old, skip: found, spare: 0) == 0) next = null;
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return;
        }
    }

    public void Clear() => Volatile.Write(ref _items, null);

    /// <summary>Drops the listeners whose owners are destroyed; allocates only when there is one.</summary>
    public void Prune()
    {
        while (true)
        {
            var old = Volatile.Read(ref _items);
            if (old == null) return;
            var live = Live(old);
            if (live == old.Length) return;
            Listener<TDelegate>[]? next = null;
            if (live > 0)
            {
                next = new Listener<TDelegate>[live];
                if (CopyLive(ref next, old, skip: -1, spare: 0) == 0) next = null;
            }
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return;
        }
    }

    private static int Live(Listener<TDelegate>[] items)
    {
        var n = 0;
        for (var i = 0; i < items.Length; i++)
            if (!items[i].IsDead) n++;
        return n;
    }

    /// <summary>
    /// Copies the live listeners of <paramref name="from"/> into <paramref name="to"/> and returns
    /// how many. An owner may be destroyed by another world's thread between the count that sized
    /// <paramref name="to"/> and this copy; the array is then cut to what was copied (plus
    /// <paramref name="spare"/> slots), so it never ends in empty entries that a raise would call.
    /// </summary>
    private static int CopyLive(ref Listener<TDelegate>[] to, Listener<TDelegate>[] from, int skip, int spare)
    {
        var j = 0;
        for (var i = 0; i < from.Length && j < to.Length - spare; i++)
        {
            if (i == skip || from[i].IsDead) continue;
            to[j++] = from[i];
        }
        if (j + spare < to.Length) Array.Resize(ref to, j + spare);
        return j;
    }
}
