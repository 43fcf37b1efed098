using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// A dark, half-transparent plate behind a HUD number, so a white label reads over any scenery
/// (the snowfield and the desert as well as the night). It follows the label's text every frame:
/// its size, and whether it shows at all (only while the label shows some text).
/// </summary>
public sealed class LabelBacking : Component
{
    /// <summary>The colour of every plate: deep blue-black at half opacity: white text on it over pure white still has a contrast above 3:1.</summary>
    public static readonly Color PlateColor = new(0.06f, 0.08f, 0.16f, 0.5f);

    internal TextLabel? label;
    internal RoundedRectangle? plate;

    /// <summary>Room around the text, world units (x on each side, y above and below).</summary>
    internal Vector2 padding = new(0.35f, 0.12f);

    /// <summary>More room on the left, for an icon drawn there (the ball beside the balls count).</summary>
    internal float extraLeft;

    // The plate follows at the end of the frame, after every step that may have changed the label
    // (a state change in another component's step shows the balls count on the frame play starts).
    protected override void Start()
    {
        World.FrameEnding += Follow;
        Follow();
    }

    protected override void OnDestroy() => World.FrameEnding -= Follow;

    private void Follow()
    {
        if (IsDestroyed || label == null || plate == null) return;
        var shown = label.IsActiveAndEnabled && label.HasText;
        if (plate.Enabled != shown) plate.Enabled = shown;
        if (!shown) return;
        var b = label.Bounds;
        var width = b.Width + 2f * padding.X + extraLeft;
        var height = b.Height + 2f * padding.Y;
        if (plate.Width != width) plate.Width = width;
        if (plate.Height != height) plate.Height = height;
        plate.CornerRadius = height * 0.5f;
        var centre = new Vector3(b.Center.X - extraLeft * 0.5f, b.Center.Y, plate.Transform.LocalPosition.Z);
        if (plate.Transform.LocalPosition != centre) plate.Transform.LocalPosition = centre;
    }
}
