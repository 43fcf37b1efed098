using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// A flat shape drawn at its entity's position, lying in the entity's local x-y plane and facing
/// the camera; sizes are world units multiplied by the transform's scale. Shapes of one camera
/// draw after its meshes, farthest first, then by <see cref="SortingOrder"/>.
/// </summary>
public abstract class VectorShape : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Among shapes at the same distance, higher orders draw on top.</summary>
    public int SortingOrder { get; set; }
}
