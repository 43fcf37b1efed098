namespace Orbfall.Engine.Rendering;

/// <summary>
/// A surface look shared between renderers: changing a material's colour changes every renderer
/// that uses it (the tower keeps one material per colour).
/// </summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Lit surfaces are shaded by the world's light; unlit ones show their colour as is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>The shape drawn on spheres of this material while symbols are shown (colour-assist).</summary>
    public MaterialSymbol Symbol { get; set; }

    /// <summary>Copy with its own colour (for a renderer that must not change others).</summary>
    public Material Clone() => new(Color, Name) { Lit = Lit, Symbol = Symbol };

    public override string ToString() => $"{Name} {Color}";
}
