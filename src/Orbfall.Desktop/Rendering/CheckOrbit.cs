using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Desktop.Rendering;

/// <summary>Flies its entity round a horizontal circle so its trail shows (the render check scene).</summary>
public sealed class CheckOrbit : Component
{
    private Vector3 _centre;

    public float Radius { get; set; } = 2.5f;

    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 3f;

    protected override void Start() => _centre = Transform.Position;

    protected override void Update()
    {
        var a = World.Time.Time * Speed;
        Transform.Position = _centre + new Vector3(MathF.Cos(a) * Radius, 0.4f * MathF.Sin(2f * a), MathF.Sin(a) * Radius);
    }
}
