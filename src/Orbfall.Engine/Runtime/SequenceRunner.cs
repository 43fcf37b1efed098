/*
 * Runs iterator-based sequences against the world's clock. Starting one runs its code at once, up
 * to the first yield that waits; after that, the frame loop calls the resume pass once per frame,
 * after component updates. Each pass checks whether a sequence's wait is over and, if so, steps
 * the iterator on top of its stack. Stopping only marks a sequence, and the list is pruned at the
 * end of the pass, so indices stay valid while sequences start or stop one another.
 */
using System.Collections;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Runtime;

/// <summary>Runs the world's sequences: each resumes at most once per frame, after the per-frame steps.</summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<Sequence> _running = new();

    // Frame lengths are floats: a wait of 0.1 s after five 0.02 s frames must not slip a frame.
    private const double TimeEpsilon = 1e-5;

    internal SequenceRunner(World world) => _world = world;

    /// <summary>Sequences still running.</summary>
    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine);
        // An inactive or destroyed owner gets back an already stopped sequence, so callers never
        // receive null and none of the routine runs.
        if (owner.IsDestroyed || !owner.Entity.ActiveInHierarchy)
        {
            _world.Log.Warning($"{owner.GetType().Name}: sequence not started, '{owner.Entity.Name}' is inactive or destroyed.");
            seq.Stop();
            return seq;
        }
        // Listed before its first step, so a StopAll triggered inside that step finds it.
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    internal void Resume()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.TimeAsDouble;
        // Sequences started during this pass land beyond this count; Start has already given them
        // their step for the frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (!seq.IsRunning || seq.LastStepFrame == frame) continue;
            var owner = seq.Owner;
            if (owner.IsDestroyed || !owner.Entity.ActiveInHierarchy)
            {
                seq.Stop();
                continue;
            }
            if (!Ready(seq, now)) continue;
            Advance(seq);
        }
        // Until this runs, Count still includes sequences stopped since the last pass.
        _running.RemoveAll(static s => !s.IsRunning);
    }

    private static bool Ready(Sequence seq, double now) => seq.Waiting switch
    {
        null => true,
        WaitSeconds => now >= seq.ResumeAt - TimeEpsilon,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Sequence other => !other.IsRunning,
        _ => true,
    };

    private void Advance(Sequence seq)
    {
        seq.LastStepFrame = _world.Time.FrameCount;
        while (seq.IsRunning && seq.Stack.Count > 0)
        {
            var top = seq.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
                if (FrameAllocations.Enabled) FrameAllocations.Mark("sequence step", top);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{seq.Owner.GetType().Name}: sequence on '{seq.Owner.Entity.Name}' failed: {ex}");
                seq.Stop();
                return;
            }
            // Stop has emptied the stack, so going on to Pop would throw.
            if (!seq.IsRunning) return; // stopped from inside
            if (!moved)
            {
                seq.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                // A nested iterator takes its first step in this same loop, and its parent
                // continues in the same frame once it ends.
                case IEnumerator nested:
                    seq.Stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    seq.Waiting = ws;
                    // Negative durations count as 0. A 0.1 s wait yielded at 1.0 sets 1.1, and
                    // Ready accepts any time from 1.09999.
                    seq.ResumeAt = _world.Time.TimeAsDouble + Math.Max(0f, ws.Duration);
                    return;
                case WaitUntil u when u.Condition():
                case WaitWhile w when !w.Condition():
                    // Already satisfied: Unity-style waits still give up the rest of this frame.
                    seq.Waiting = null;
                    return;
                case Sequence other when !other.IsRunning:
                    // With the wait cleared, the next frame resumes without testing again.
                    seq.Waiting = null;
                    return;
                default:
                    seq.Waiting = yielded;
                    return;
            }
        }
        // Reached once the outermost iterator ends; sequences waiting on this one see IsRunning
        // turn false.
        seq.Stop();
    }
}
