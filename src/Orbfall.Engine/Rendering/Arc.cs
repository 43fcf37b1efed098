namespace Orbfall.Engine.Rendering;

/// <summary>
/// A band along part of a circle. Angles are degrees measured from the entity's right (+x)
/// towards its up (+y), i.e. anticlockwise as seen by the camera; the band spans
/// <see cref="Radius"/> ± <see cref="Width"/>/2.
/// </summary>
public sealed class Arc : VectorShape
{
    /// <summary>Radius of the band's centre line, world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Thickness of the band, world units.</summary>
    public float Width { get; set; } = 0.1f;

    public float StartAngle { get; set; }

    public float EndAngle { get; set; } = 360f;
}
