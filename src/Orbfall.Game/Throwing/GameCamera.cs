using Orbfall.Engine.Entities;

namespace Orbfall.Game.Throwing;

/// <summary>
/// Marks the main camera of a tower level. It has no behaviour: the camera does not follow the
/// pointer or the ball; where it stands is decided by the scene builder.
/// </summary>
public sealed class GameCamera : Component
{
}
