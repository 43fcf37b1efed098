using Orbfall.Engine.Entities;

namespace Orbfall.Game.Core;

/// <summary>Spins the boot logo in its own plane: each frame it turns about its forward direction by frame time × <see cref="_spinSpeed"/> degrees.</summary>
public sealed class LoadingLogo : Component
{
    /// <summary>Rotation rate factor, degrees per second (authored).</summary>
    internal float _spinSpeed = 1f;

    protected override void Update()
    {
        Transform.Rotate(Transform.Forward * (World.Time.DeltaTime * _spinSpeed));
    }
}
