/*
 * Holds callbacks and entity destroys against the world's simulated clock until a RunDue finds
 * them due. Add and AddDestroy queue entries, and Cancel only flags matching calls. RunDue invokes
 * the due calls, sweeps out flagged ones, then handles destroys, so a zero-delay destroy queued by
 * a callback happens in the same pass.
 */
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Runtime;

/// <summary>Delayed component calls and delayed destroys, run after tweens each frame once due.</summary>
public sealed class DelayedCalls
{
    private readonly World _world;
    private readonly List<Call> _calls = new();
    private readonly List<(double Due, Entity Entity)> _destroys = new();

    private struct Call
    {
        public double Due;
        public Component Owner;
        public Action Action;
        public string? Name;
        public bool Cancelled;
    }

    internal DelayedCalls(World world) => _world = world;

    internal void Add(Component owner, Action action, float delay, string? name) =>
        _calls.Add(new Call { Due = _world.Time.TimeAsDouble + Math.Max(0f, delay), Owner = owner, Action = action, Name = name });

    internal void AddDestroy(Entity entity, float delay) =>
        _destroys.Add((_world.Time.TimeAsDouble + delay, entity));

    /// <summary>Room for <paramref name="count"/> more delayed destroys without growing.</summary>
    internal void ReserveDestroys(int count) => _destroys.EnsureCapacity(_destroys.Count + count);

    /// <summary>
    /// A null name matches all of the owner's calls. Entries are flagged, not removed, so a
    /// callback may cancel while RunDue is indexing the list.
    /// </summary>
    internal void Cancel(Component owner, string? name)
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == owner && (name == null || c.Name == name))
            {
                c.Cancelled = true;
                _calls[i] = c;
            }
        }
    }

    internal bool Has(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    internal void RunDue()
    {
        var now = _world.Time.TimeAsDouble;
        if (_calls.Count > 0)
        {
            // The count is fixed up front: calls added by a callback wait for the next RunDue, so
            // a zero-delay call that re-adds itself cannot loop forever.
            var count = _calls.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _calls[i];
                // The tolerance absorbs rounding in summed frame times: a call due at 1.0 runs
                // when the clock reads 0.999995.
                if (c.Cancelled || c.Due > now + 1e-5) continue;
                // Flagged and written back (Call is a struct) before invoking, so a throwing
                // callback is not retried and Has no longer counts it.
                c.Cancelled = true;
                _calls[i] = c;
                if (c.Owner.IsDestroyed) continue;
                try
                {
                    c.Action();
                }
                catch (Exception ex)
                {
                    _world.Log.Error($"{c.Owner.GetType().Name}: delayed call {c.Name ?? ""} failed: {ex}");
                }
            }
            _calls.RemoveAll(static c => c.Cancelled);
        }
        if (_destroys.Count > 0) RunDueDestroys(now);
    }

    private void RunDueDestroys(double now)
    {
        for (var i = 0; i < _destroys.Count; i++)
        {
            var (due, e) = _destroys[i];
            if (due <= now + 1e-5) _world.Destroy(e);
        }
        // Also drops entries not yet due whose entity was destroyed some other way.
        _destroys.RemoveAll(static d => d.Entity.IsDestroyed);
    }
}
