using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Desktop;

/// <summary>A coloured orb of the demo scene.</summary>
public sealed class DemoShape : Component
{
    public Color Color { get; set; } = Color.White;

    public float Radius { get; set; } = 0.5f;
}
