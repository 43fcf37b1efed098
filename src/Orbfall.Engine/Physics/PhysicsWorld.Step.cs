using System.Numerics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Physics;

/// <summary>The physics step: transforms into bodies, the solver, bodies back into transforms.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings bodies and colliders up to date with transforms that changed since the last sync.
    /// Cheap when nothing moved; queries call it first.
    /// </summary>
    private void SyncTransforms()
    {
        if (_jitter == null) return;
        if (!_dirty && _world.TransformEpoch == _syncedEpoch) return;
        var moved = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            // The transform was set from outside: the body goes there.
            rb.Body!.Position = t.Position;
            rb.Body.Orientation = t.Rotation;
            rb.SyncedVersion = t.Version;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            if (c.Frame is { } frame)
            {
                moved |= SyncFrameMember(c, frame);
                continue;
            }
            if (t.Version == c.SyncedVersion && !c.GeometryDirty) continue;
            if (c.Attached is { } rb)
            {
                if (WriteShape(c)) rb.MassDirty = true;
            }
            else
            {
                WriteShape(c);
                moved |= MoveOwnBody(c, t);
            }
        }
        for (var i = 0; i < _bodies.Count; i++) UpdateMass(_bodies[i]);
        // One bulk refit of the tree for all moved proxies, instead of a reinsertion each.
        if (moved) _jitter.DynamicTree.Update(false, 0f);
        _dirty = false;
        _syncedEpoch = _world.TransformEpoch;
    }

    /// <summary>
    /// Places a collider's own static body at its transform. Jitter's pose setters wake what
    /// rests on the body and reinsert its proxy, which costs microseconds each; a body nothing
    /// touches is written directly and its proxy joins the tree's next bulk refit. Returns
    /// whether a refit is due.
    /// </summary>
    private bool MoveOwnBody(Collider c, Entities.Transform t)
    {
        var body = c.OwnBody!;
        if (body.Contacts.Count > 0 || body.Connections.Count > 0)
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            return false;
        }
        ref var data = ref body.Data;
        data.Position = t.Position;
        data.Orientation = t.Rotation;
        var shape = c.Shape!;
        shape.UpdateWorldBoundingBox(0f);
        var tree = _jitter!.DynamicTree;
        if (!tree.IsActive(shape)) tree.ActivateProxy(shape);
        return true;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, then contact and trigger notifications.</summary>
    internal void Step(float dt)
    {
        if (_jitter == null || _disposed) return;
        FrameAllocations.Mark("fixed steps");
        SyncTransforms();
        FrameAllocations.Mark("physics: transforms to bodies");
        MaterializeNearMovers(dt);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].ApplyPendingForce(dt);
        _events.Clear();
        FrameAllocations.Mark("physics: near movers, forces");
        _jitter.Step(dt, false);
        FrameAllocations.Mark("physics: solver step");
        WriteBack();
        CollectContacts();
        if (_triggerCount > 0) CollectTriggers();
        else _triggerPairs.Clear();
        FrameAllocations.Mark("physics: write back, contacts, triggers");
        Deliver();
        FrameAllocations.Mark("physics: notifications");
    }

    /// <summary>Moves the transforms of awake, moving bodies to where the step left them.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.BodyType == RigidbodyType.Static) continue;
            var body = rb.Body!;
            if (!body.IsActive) continue;
            var t = rb.Transform;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            if (p != t.Position || q != t.Rotation) t.SetPositionAndRotation(p, q);
            rb.SyncedVersion = t.Version;
        }
    }
}
