using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Tweening;

/// <summary>
/// Tweens of a transform, started on the world of its entity. Each one has the transform as its
/// target and is linked to the entity: it stops by itself when the entity is destroyed, and
/// <c>Tweens.Kill(entity)</c> or <c>Tweens.Kill(transform)</c> stops it. Durations are in
/// simulated seconds; the start value is read when the delay ends.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 target, float duration) =>
        Vector(transform, TweenKind.Position, target, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="target"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 target, float duration) =>
        Vector(transform, TweenKind.LocalPosition, target, duration);

    /// <summary>Moves the world x alone; y and z stay free for others to change meanwhile.</summary>
    public static Tween TweenMoveX(this Transform transform, float x, float duration) => Axis(transform, TweenKind.PositionAxis, 0, x, duration);

    public static Tween TweenMoveY(this Transform transform, float y, float duration) => Axis(transform, TweenKind.PositionAxis, 1, y, duration);

    public static Tween TweenMoveZ(this Transform transform, float z, float duration) => Axis(transform, TweenKind.PositionAxis, 2, z, duration);

    /// <summary>Moves the local x alone; y and z stay free for others to change meanwhile.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float x, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 0, x, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float y, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 1, y, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float z, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 2, z, duration);

    /// <summary>
    /// Moves the world position from where it is when the tween begins through every point of
    /// <paramref name="points"/> (world positions) along straight segments, at constant speed:
    /// the speed is the polyline's length over <paramref name="duration"/>. The points are
    /// copied, so the caller may reuse its list. Eases that overshoot stop at the path's ends.
    /// </summary>
    public static Tween TweenPath(this Transform transform, IReadOnlyList<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        var runner = transform.Entity.World.Tweens;
        var s = runner.Rent(TweenKind.Path, duration, transform);
        s.Points.Add(Vector3.Zero); // the start, read when the tween begins
        for (var i = 0; i < points.Count; i++) s.Points.Add(points[i]);
        return runner.Handle(s);
    }

    /// <summary>Scales (local scale) to <paramref name="target"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 target, float duration) =>
        Vector(transform, TweenKind.LocalScale, target, duration);

    /// <summary>Scales uniformly to <paramref name="target"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float target, float duration) =>
        Vector(transform, TweenKind.LocalScale, new Vector3(target), duration);

    /// <summary>Turns the world rotation to <paramref name="target"/> along the shortest arc.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion target, float duration) =>
        Rotation(transform, TweenKind.Rotation, target, duration);

    /// <summary>Turns the rotation relative to the parent to <paramref name="target"/> along the shortest arc.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Quaternion target, float duration) =>
        Rotation(transform, TweenKind.LocalRotation, target, duration);

    /// <summary>
    /// Punches the position relative to the parent: <paramref name="punch"/> is taken in the
    /// parent's axes; the transform swings <paramref name="vibrato"/> times towards the punch
    /// and back through its rest position, the swings past rest scaled by
    /// <paramref name="elasticity"/> (0..1; 0 never crosses rest), shrinking to nothing, and ends
    /// exactly at rest. The rest is the local position when the tween begins. Linear by default.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale the same way as <see cref="TweenPunchPosition"/>: <paramref name="punch"/> is added to the rest scale at the peak.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchScale, punch, duration, vibrato, elasticity);

    private static Tween Vector(Transform transform, TweenKind kind, Vector3 target, float duration)
    {
        var runner = transform.Entity.World.Tweens;
        var s = runner.Rent(kind, duration, transform);
        s.End = new Vector4(target, 0f);
        return runner.Handle(s);
    }

    private static Tween Axis(Transform transform, TweenKind kind, int axis, float target, float duration)
    {
        var runner = transform.Entity.World.Tweens;
        var s = runner.Rent(kind, duration, transform);
        s.Axis = axis;
        s.End = new Vector4(target, 0f, 0f, 0f);
        return runner.Handle(s);
    }

    private static Tween Rotation(Transform transform, TweenKind kind, Quaternion target, float duration)
    {
        var runner = transform.Entity.World.Tweens;
        var s = runner.Rent(kind, duration, transform);
        var q = Quaternion.Normalize(target);
        s.End = new Vector4(q.X, q.Y, q.Z, q.W);
        return runner.Handle(s);
    }

    private static Tween Punch(Transform transform, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var runner = transform.Entity.World.Tweens;
        var s = runner.Rent(kind, duration, transform);
        s.End = new Vector4(punch, 0f);
        s.Vibrato = Math.Max(1, vibrato);
        s.Elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        return runner.Handle(s);
    }
}
