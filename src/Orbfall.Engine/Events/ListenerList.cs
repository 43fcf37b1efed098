using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Events;

/// <summary>One listener and the component that owns it (null: never skipped).</summary>
internal readonly record struct Listener<TDelegate>(TDelegate Handler, Component? Owner) where TDelegate : Delegate;

/// <summary>
/// A copy-on-write listener array: changes build a new array, so a raise that is under way
/// walks the array it started with and raising allocates nothing.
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
        var next = new Listener<TDelegate>[old.Length + 1];
        Array.Copy(old, next, old.Length);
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
            var next = new Listener<TDelegate>[old.Length - 1];
            Array.Copy(old, 0, next, 0, i);
            Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            _items = next;
            return;
        }
    }

    public void Clear() => _items = null;

    public void Prune()
    {
        if (_items == null) return;
        _items = _items.Where(static l => l.Owner is not { IsDestroyed: true }).ToArray();
    }
}
