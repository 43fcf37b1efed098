using System.Numerics;
using Orbfall.Engine.Entities;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Orbfall.Engine.Physics;

/// <summary>
/// A collision shape on an entity, on the entity's layer. It is in the physics world while it is
/// enabled on an active entity. It joins the nearest <see cref="Rigidbody"/> on its entity or an
/// ancestor; without one it follows its entity's world position, rotation and scale, also when a
/// parent moves or turns.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal ColliderShape? Shape;
    internal JBody? OwnBody;
    internal Rigidbody? Attached;
    internal int SyncedVersion = int.MinValue;
    internal bool GeometryDirty = true;
    internal int Index = -1;
    internal ColliderFrame? Frame;
    internal FrameProxy? FrameProxy;
    internal int FrameVersion;

    /// <summary>Reports trigger starts and does not push. Triggers still count in queries unless a query leaves them out.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Index >= 0) World.Physics.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the entity's local space (scaled with the entity).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkGeometryDirty(); }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsInPhysicsWorld => Index >= 0;

    /// <summary>Where the shape's centre is in world space now.</summary>
    public Vector3 WorldCenter => Shape?.RigidBody != null ? Shape.WorldCentre : Transform.TransformPoint(_center);

    protected void MarkGeometryDirty()
    {
        GeometryDirty = true;
        if (Index >= 0) World.Physics.MarkDirty();
    }

    /// <summary>Writes the world-scaled geometry into the shape; <paramref name="scale"/> is the entity's lossy scale.</summary>
    internal abstract void WriteGeometry(ColliderShape shape, Vector3 scale);

    protected internal override void OnEnable() => World.Physics.Add(this);

    protected internal override void OnDisable() => World.Physics.Remove(this);

    protected internal override void OnDestroy() => World.Physics.Remove(this);
}
