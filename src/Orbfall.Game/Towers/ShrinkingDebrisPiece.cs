using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Game.Towers;

/// <summary>
/// A debris fragment that waits 1 s after its first frame and then shrinks by 4 % per frame
/// (so faster at higher frame rates); once its x scale is below 0.01 it is removed. From scale
/// 1 that takes 113 frames.
/// </summary>
public sealed class ShrinkingDebrisPiece : Component
{
    /// <summary>Seconds from the first frame to the start of shrinking.</summary>
    public const float ShrinkDelay = 1f;

    /// <summary>Scale factor applied every frame while shrinking.</summary>
    public const float ShrinkPerFrame = 0.96f;

    /// <summary>The fragment is removed once its x scale is below this.</summary>
    public const float RemovalScale = 0.01f;

    private bool _mustShrink;
    private double _shrinkAt;

    /// <summary>Whether shrinking has started.</summary>
    public bool MustShrink => _mustShrink;

    protected override void Start() => _shrinkAt = World.Time.TimeAsDouble + ShrinkDelay;

    protected override void Update()
    {
        var scale = Transform.LocalScale;
        var gone = Step(ref _mustShrink, _shrinkAt, World.Time.TimeAsDouble, ref scale);
        if (!_mustShrink) return;
        Transform.LocalScale = scale;
        if (gone) Destroy(Entity);
    }

    /// <summary>
    /// One frame of the rule, for this component and for the fragments of a debris cluster alike:
    /// until <paramref name="shrinkAt"/> nothing changes; the frame the delay runs out only starts
    /// the shrinking, and every frame after it scales by <see cref="ShrinkPerFrame"/>. True once the
    /// x scale is below <see cref="RemovalScale"/>: the fragment is to be removed.
    /// </summary>
    internal static bool Step(ref bool mustShrink, double shrinkAt, double now, ref Vector3 scale)
    {
        if (!mustShrink)
        {
            // Shrinking starts with the frame after the one in which the delay ran out.
            if (now >= shrinkAt - 1e-5) mustShrink = true;
            return false;
        }
        scale *= ShrinkPerFrame;
        return scale.X < RemovalScale;
    }
}
