namespace Orbfall.Engine.Rendering;

/// <summary>
/// A filled rectangle centred on its entity, with rounded corners. The corner radius is clamped
/// to half the shorter side. <see cref="Pivot"/> moves the anchor: (0, 0.5) pins the left edge,
/// so a bar whose width changes grows to the right.
/// </summary>
public sealed class RoundedRectangle : VectorShape
{
    /// <summary>World units.</summary>
    public float Width { get; set; } = 1f;

    /// <summary>World units.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>World units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The point of the rectangle at the entity's position, in fractions of its size (0.5, 0.5 = centre).</summary>
    public System.Numerics.Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
