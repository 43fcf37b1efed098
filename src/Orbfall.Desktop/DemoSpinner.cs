using Orbfall.Engine.Entities;

namespace Orbfall.Desktop;

/// <summary>Turns its entity about the vertical axis.</summary>
public sealed class DemoSpinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(System.Numerics.Vector3.UnitY, DegreesPerSecond * World.Time.DeltaTime);
}
