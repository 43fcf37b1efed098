using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// A look shared by several interface shapes with named float properties. "_Transparency" is the
/// opacity of every shape drawn with it (1 opaque, 0.5 half see-through), applied as their alpha.
/// </summary>
public sealed class UIMaterial
{
    public const string Transparency = "_Transparency";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly List<(VectorShape Shape, Color Base)> _shapes = new();

    /// <summary>Draws <paramref name="shape"/> with this look; its current colour is the opaque one.</summary>
    public void Attach(VectorShape shape) => _shapes.Add((shape, shape.Color));

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (name != Transparency) return;
        foreach (var (shape, color) in _shapes) shape.Color = color.WithAlpha(color.A * value);
    }
}
