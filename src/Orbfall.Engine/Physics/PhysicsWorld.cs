using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Physics;

/// <summary>The physics of one world: bodies, colliders, contacts and spatial queries.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One physics step of <paramref name="dt"/> seconds, with contact notifications.</summary>
    internal void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
