using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Tower;

/// <summary>Placeholder until the tower's own class lands.</summary>
public class Tower : Component
{
    private readonly Dictionary<Color, Material> _premadeMaterials = new();

    public Material GetPremadeMaterialFromColor(Color color)
    {
        if (!_premadeMaterials.TryGetValue(color, out var m)) _premadeMaterials[color] = m = new Material(color);
        return m;
    }
}
