namespace Orbfall.Engine.Animation;

/// <summary>
/// A small procedural animation that an <see cref="Animator"/> plays on its entity. A clip is
/// authored data without playback state, so one clip may serve many animators. It works from
/// the animator's rest pose and writes only the channels it animates (scale, position, a
/// colour), so it composes with other motion on the other channels.
/// </summary>
public abstract class AnimationClip
{
    protected AnimationClip(string name, float duration)
    {
        Name = name;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>Shown in log lines and handed to clip-finished listeners.</summary>
    public string Name { get; }

    /// <summary>Length in simulated seconds; a clip of 0 applies its end pose on its first frame.</summary>
    public float Duration { get; }

    /// <summary>
    /// Writes the pose at fraction <paramref name="t"/> of the clip, 0..1. The animator calls it
    /// with exactly 1 on the clip's last frame, so the clip ends on its authored end pose.
    /// </summary>
    protected internal abstract void Apply(Animator animator, float t);

    public override string ToString() => Name;
}
