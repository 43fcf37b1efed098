/*
 * Raises a one-argument event by walking a snapshot of a copy-on-write listener array, then prunes
 * if the walk met a destroyed owner.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Events;

/// <summary>An event with one argument; the same rules as <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    /// <summary>
    /// Must not be readonly: this is a mutable struct, so changes would land on a temporary copy.
    /// </summary>
    private ListenerList<Action<T>> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener, Component? owner = null) => _listeners.Add(listener, owner);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Prune() => _listeners.Prune();

    public void Invoke(T value)
    {
        var snapshot = _listeners.Snapshot;
        var current = World.Current;
        var sawDead = false;
        for (var i = 0; i < snapshot.Length; i++)
        {
            ref readonly var l = ref snapshot[i];
            if (l.IsDead)
            {
                sawDead = true;
                continue;
            }
            // Skipped but not pruned, since a raise in the owner's world can still reach it.
            if (l.IsElsewhere(current)) continue;
            try
            {
                l.Handler(value);
            }
            catch (Exception ex)
            {
                ListenerFailure.Report(ex, l.Handler, l.Owner);
            }
        }
        // Rebuilds from the current array, not the snapshot, so listeners added during the raise
        // are kept.
        if (sawDead) _listeners.Prune();
    }
}
