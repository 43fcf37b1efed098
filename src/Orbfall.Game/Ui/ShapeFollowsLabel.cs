using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>Shows an icon exactly while a label is shown (the ball icon beside the balls count).</summary>
public sealed class ShapeFollowsLabel : Component
{
    internal TextLabel? label;
    internal VectorShape? shape;

    protected override void Update()
    {
        if (label == null || shape == null) return;
        var shown = label.Enabled && label.Text.Length > 0;
        if (shape.Enabled != shown) shape.Enabled = shown;
    }
}
