namespace Orbfall.Engine.Rendering;

/// <summary>A filled circle.</summary>
public sealed class Disc : VectorShape
{
    /// <summary>World units.</summary>
    public float Radius { get; set; } = 0.5f;
}
