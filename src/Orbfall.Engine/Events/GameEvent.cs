using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Events;

/// <summary>
/// An event without arguments. Listeners run in the order they were added; at invoke time a
/// listener whose owning component has been destroyed is skipped (the owner is the delegate's
/// target when that is a component, or the one given to <see cref="AddListener(Action, Component?)"/>),
/// and so is one whose owner lives in another world than the <see cref="World.Current"/> one.
/// Adding or removing listeners while the event is raised is safe: the raise in progress sees
/// the listeners as they were when it began. A listener that throws is logged and the others
/// still run.
/// </summary>
public sealed class GameEvent
{
    private ListenerList<Action> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener, Component? owner = null) => _listeners.Add(listener, owner);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Drops listeners whose owners are destroyed (raising and adding drop them too).</summary>
    public void Prune() => _listeners.Prune();

    public void Invoke()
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
            if (l.IsElsewhere(current)) continue;
            try
            {
                l.Handler();
            }
            catch (Exception ex)
            {
                ListenerFailure.Report(ex, l.Handler, l.Owner);
            }
        }
        if (sawDead) _listeners.Prune();
    }
}
