using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tweening;

/// <summary>
/// A handle to a running tween, returned by every tween-starting call and chained to set it up:
/// <c>transform.TweenMove(target, 0.4f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Land)</c>.
/// Once the tween has finished or been killed the handle goes inert: every setter does nothing
/// and <see cref="IsActive"/> is false, even when the pooled tween behind it is reused.
/// <c>default(Tween)</c> is such an inert handle.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly TweenRunner? _runner;
    private readonly int _generation;

    internal Tween(TweenRunner runner, TweenState state)
    {
        _runner = runner;
        _state = state;
        _generation = state.Generation;
    }

    private TweenState? Live => _state != null && _state.Alive && _state.Generation == _generation ? _state : null;

    /// <summary>True until the tween finishes, is killed, or its linked entity is destroyed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Seconds of tweening after the delay; 0 for an inert handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds before the tween starts moving; 0 for an inert handle.</summary>
    public float Delay => Live?.Delay ?? 0f;

    /// <summary>Sets the curve (the default is <see cref="Easing.Default"/>; punches default to linear).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of simulated time before moving; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>
    /// The tween moves on the frame's own length even while the game's clock is paused
    /// (<see cref="Runtime.GameTime.Paused"/>): for the menus a paused game still shows.
    /// </summary>
    public Tween SetRunsWhilePaused(bool on = true)
    {
        if (Live is { } s) s.RunsWhilePaused = on;
        return this;
    }

    /// <summary>Called once when the tween reaches its end, or is killed with completion. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } s) s.Completed = action;
        return this;
    }

    /// <summary>The key that <see cref="TweenRunner.Kill"/> matches, in addition to the linked entity.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } s) s.Target = target;
        return this;
    }

    /// <summary>Ties the tween to an entity: it stops (without completing) once the entity is destroyed, and killing the entity's tweens kills it.</summary>
    public Tween SetLink(Entity entity)
    {
        if (Live is { } s) s.Link = entity;
        return this;
    }

    /// <summary>
    /// Turns the tween round: the value given as its end is applied at once and becomes the start,
    /// and the tween goes back to the value the target had. Only before the tween has begun;
    /// punches and paths ignore it.
    /// </summary>
    public Tween From()
    {
        if (Live is { } s) _runner!.ApplyFrom(s, null, 0);
        return this;
    }

    /// <summary>Starts from <paramref name="start"/>, applied at once, instead of the target's current value.</summary>
    /// <remarks>For float tweens and single-axis moves; other kinds ignore it with a log line.</remarks>
    public Tween From(float start) => FromValue(new Vector4(start, 0f, 0f, 0f), 1);

    /// <inheritdoc cref="From(float)"/>
    /// <remarks>For moves, scales and vector tweens.</remarks>
    public Tween From(Vector3 start) => FromValue(new Vector4(start, 0f), 3);

    /// <inheritdoc cref="From(float)"/>
    /// <remarks>For colour tweens and fades (a fade goes from it to its own alpha, on the start's r, g, b).</remarks>
    public Tween From(Color start) => FromValue(start.ToVector4(), 4);

    private Tween FromValue(Vector4 start, int width)
    {
        if (Live is { } s) _runner!.ApplyFrom(s, start, width);
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and calls its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) _runner!.KillOne(s, complete);
    }

    /// <summary>Jumps to the end now and calls the completion.</summary>
    public void Complete() => Kill(true);

    /// <summary>A wait for sequences that ends on the first frame after the tween stopped.</summary>
    public WaitWhile WaitForEnd()
    {
        var self = this;
        return new WaitWhile(() => self.IsActive);
    }
}
