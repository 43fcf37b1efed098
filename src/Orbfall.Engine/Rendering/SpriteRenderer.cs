namespace Orbfall.Engine.Rendering;

/// <summary>
/// A coloured quad centred on its entity, optionally with rounded corners: buttons, panels and
/// backdrops of the interface.
/// </summary>
public sealed class SpriteRenderer : VectorShape
{
    /// <summary>World units.</summary>
    public float Width { get; set; } = 1f;

    /// <summary>World units.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>World units; 0 for square corners, clamped to half the shorter side.</summary>
    public float CornerRadius { get; set; }
}
