namespace Orbfall.Engine.Rendering;

/// <summary>
/// A drawn sphere of a colour and a radius, without a collider: one dot of the aiming arc.
/// Its colour's alpha is honoured (a faint arc is drawn see-through).
/// </summary>
public sealed class SphereMarker : VectorShape
{
    /// <summary>World units, multiplied by the transform's largest scale.</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>The shape drawn on the marker while symbols are shown (the colour it stands for).</summary>
    public MaterialSymbol Symbol { get; set; }
}
