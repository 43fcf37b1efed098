using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>Shows an icon exactly while a label is shown (the ball icon beside the balls count).</summary>
public sealed class ShapeFollowsLabel : Component
{
    internal TextLabel? label;
    internal VectorShape? shape;

    // Follows at the end of the frame, so the icon shows on the very frame the label does.
    protected override void Start()
    {
        World.FrameEnding += Follow;
        Follow();
    }

    protected override void OnDestroy() => World.FrameEnding -= Follow;

    private void Follow()
    {
        if (IsDestroyed || label == null || shape == null) return;
        var shown = label.Enabled && label.HasText;
        if (shape.Enabled != shown) shape.Enabled = shown;
    }
}
