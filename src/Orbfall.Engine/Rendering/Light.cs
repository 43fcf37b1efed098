using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// A directional light: it shines along its entity's forward axis, everywhere alike. The
/// renderer uses the first active one it finds; without any, a soft default from above-front applies.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; 1 is full strength.</summary>
    public float Intensity { get; set; } = 1f;
}
