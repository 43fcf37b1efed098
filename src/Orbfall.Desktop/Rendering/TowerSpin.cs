using Orbfall.Engine.Entities;

namespace Orbfall.Desktop.Rendering;

/// <summary>Turns its entity about the vertical axis at a steady rate (the check scenes' tower).</summary>
public sealed class TowerSpin : Component
{
    /// <summary>Degrees per second; positive turns forward towards right.</summary>
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void Update() => Transform.Rotate(System.Numerics.Vector3.UnitY, DegreesPerSecond * World.Time.DeltaTime, true);
}
