using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Events;

/// <summary>One listener and the component that owns it (null: never skipped).</summary>
internal readonly record struct Listener<TDelegate>(TDelegate Handler, Component? Owner) where TDelegate : Delegate
{
    public bool IsDead => Owner is { IsDestroyed: true };
}

/// <summary>
/// A copy-on-write listener array: changes build a new array, so a raise that is under way
/// walks the array it started with and raising allocates nothing. Listeners of destroyed owners
/// are dropped whenever the array is rebuilt (an add or a remove) and after a raise that met
/// one, so run-wide events do not keep every scene's dead components alive.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private Listener<TDelegate>[]? _items;

    public readonly int Count => _items?.Length ?? 0;

    public readonly Listener<TDelegate>[] Snapshot => _items ?? [];

    public void Add(TDelegate handler, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(handler);
        owner ??= handler.Target as Component;
        var old = _items ?? [];
        var next = new Listener<TDelegate>[Live(old) + 1];
        CopyLive(old, next, skip: -1);
        next[^1] = new Listener<TDelegate>(handler, owner);
        _items = next;
    }

    /// <summary>Removes the last listener equal to <paramref name="handler"/>.</summary>
    public void Remove(TDelegate handler)
    {
        var old = _items;
        if (old == null) return;
        for (var i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Handler.Equals(handler)) continue;
            var live = Live(old) - (old[i].IsDead ? 0 : 1);
            var next = live == 0 ? null : new Listener<TDelegate>[live];
            if (next != null) CopyLive(old, next, skip: i);
            _items = next;
            return;
        }
    }

    public void Clear() => _items = null;

    /// <summary>Drops the listeners whose owners are destroyed; allocates only when there is one.</summary>
    public void Prune()
    {
        var old = _items;
        if (old == null) return;
        var live = Live(old);
        if (live == old.Length) return;
        if (live == 0)
        {
            _items = null;
            return;
        }
        var next = new Listener<TDelegate>[live];
        CopyLive(old, next, skip: -1);
        _items = next;
    }

    private static int Live(Listener<TDelegate>[] items)
    {
        var n = 0;
        for (var i = 0; i < items.Length; i++)
            if (!items[i].IsDead) n++;
        return n;
    }

    private static void CopyLive(Listener<TDelegate>[] from, Listener<TDelegate>[] to, int skip)
    {
        var j = 0;
        for (var i = 0; i < from.Length; i++)
        {
            if (i == skip || from[i].IsDead) continue;
            to[j++] = from[i];
        }
    }
}
