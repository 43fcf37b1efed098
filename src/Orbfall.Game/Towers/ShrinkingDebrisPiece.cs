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
        if (!_mustShrink)
        {
            // Shrinking starts with the frame after the one in which the delay ran out.
            if (World.Time.TimeAsDouble >= _shrinkAt - 1e-5) _mustShrink = true;
            return;
        }
        var scale = Transform.LocalScale * ShrinkPerFrame;
        Transform.LocalScale = scale;
        if (scale.X < RemovalScale) Destroy(Entity);
    }
}
