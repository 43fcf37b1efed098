using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Orbfall.Engine.Physics;

/// <summary>
/// Decides which shape pairs the solver may push apart: solid colliders on layers that meet,
/// with at least one dynamic body between them. Triggers never reach the solver; their
/// overlaps are found by <see cref="PhysicsWorld"/> after the step.
/// </summary>
internal sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
        return physics.LayersCollide(a.Owner.Entity.Layer, b.Owner.Entity.Layer);
    }
}
