using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// A flat, unlit round ground on its entity's xz plane, drawn in one pass: <see cref="NearColor"/>
/// out to <see cref="FadeStart"/>, shading smoothly to <see cref="FarColor"/> at
/// <see cref="FadeEnd"/> (eased by <see cref="FadeExponent"/>), and <see cref="FarColor"/> out to
/// <see cref="Radius"/>. Distances are in world units from the entity's position.
/// </summary>
public sealed class GroundDisc : Component
{
    public Color NearColor { get; set; } = Color.White;

    public Color FarColor { get; set; } = Color.White;

    public float FadeStart { get; set; } = 30f;

    public float FadeEnd { get; set; } = 110f;

    /// <summary>Shape of the shading: the far colour's share at fraction t of the fade is t to this power.</summary>
    public float FadeExponent { get; set; } = 1.5f;

    public float Radius { get; set; } = 150f;

    /// <summary>The ground's colour at <paramref name="distance"/> from its centre.</summary>
    public Color ColorAt(float distance)
    {
        var span = FadeEnd - FadeStart;
        var t = span > 0f ? Math.Clamp((distance - FadeStart) / span, 0f, 1f) : distance >= FadeEnd ? 1f : 0f;
        return Color.Lerp(NearColor, FarColor, MathF.Pow(t, FadeExponent));
    }
}
