using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// Draws one built-in mesh at its entity's transform with a shared <see cref="Material"/>.
/// Renderers that share a shape and a material are drawn together in one instanced call.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Sphere;

    /// <summary>The look; shared, so changing its colour changes every renderer using it. Null draws nothing.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// True when this shape never cuts into another drawn shape (it may touch them), as the bubbles
    /// standing in a tower: the window then draws a sphere with a cheaper depth that is exact only
    /// for shapes kept apart. False (the default) for anything that may pass into another.
    /// </summary>
    public bool NeverOverlaps { get; set; }

    /// <summary>
    /// True when this shape cuts into nothing but the ground it stands in (a far hill sunk into the
    /// ground): the window then draws a sphere traced per pixel for its outline against the ground,
    /// leaving out what lies below the ground, but with the cheaper depth of shapes kept apart, so
    /// whatever hides it was drawn first and spares its pixels. False (the default) otherwise.
    /// </summary>
    public bool SunkInGround { get; set; }
}
