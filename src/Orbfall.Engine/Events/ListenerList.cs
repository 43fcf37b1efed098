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
            var next = Rebuild(old ?? [], skip: -1, added);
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
            var next = Rebuild(old, found, null);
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
            var anyDead = false;
            for (var i = 0; i < old.Length && !anyDead; i++) anyDead = old[i].IsDead;
            if (!anyDead) return;
            var next = Rebuild(old, skip: -1, null);
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return;
        }
    }

    /// <summary>
    /// The live listeners of <paramref name="from"/> but the one at <paramref name="skip"/>, then
    /// <paramref name="extra"/>; null when none is left. Each owner is asked once, so an owner
    /// destroyed meanwhile (by a world on another thread) cannot leave a hole.
    /// </summary>
    private static Listener<TDelegate>[]? Rebuild(Listener<TDelegate>[] from, int skip, Listener<TDelegate>? extra)
    {
        var next = new Listener<TDelegate>[from.Length + (extra.HasValue ? 1 : 0)];
        var n = 0;
        for (var i = 0; i < from.Length; i++)
        {
            if (i == skip) continue;
            var l = from[i];
            if (!l.IsDead) next[n++] = l;
        }
        if (extra.HasValue) next[n++] = extra.Value;
        if (n == 0) return null;
        if (n != next.Length) Array.Resize(ref next, n);
        return next;
    }
}
