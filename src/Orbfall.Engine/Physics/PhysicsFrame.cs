using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Physics;

/// <summary>
/// Marks an entity whose sphere colliders below it (with no rigid body between) keep their place
/// in its own frame: moving or turning the entity rewrites none of them, however many there are.
/// Queries carry their ray or sphere into the frame, and a moving body that comes near one of
/// them meets it as it would meet any static collider. A turning tower of bubbles uses it.
/// </summary>
public sealed class PhysicsFrame : Component
{
    internal ColliderFrame? Index;

    protected internal override void OnEnable() => World.Physics.AddFrame(this);

    protected internal override void OnDisable() => World.Physics.RemoveFrame(this);

    protected internal override void OnDestroy() => World.Physics.RemoveFrame(this);
}
