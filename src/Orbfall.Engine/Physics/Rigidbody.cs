using System.Numerics;
using Jitter2.Dynamics;
using Orbfall.Engine.Entities;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Orbfall.Engine.Physics;

/// <summary>
/// Puts an entity's colliders (its own and its descendants' up to the next rigid body) under
/// physics. A dynamic body moves its entity's transform after each physics step; setting the
/// transform of any body moves it there.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType _type = RigidbodyType.Dynamic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingForce;

    internal JBody? Body;
    internal int SyncedVersion = int.MinValue;
    internal bool MassDirty;
    internal int Index = -1;
    internal readonly List<Collider> Colliders = new(2);

    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Body == null) return;
            Body.MotionType = ToMotion(value);
            if (value == RigidbodyType.Static)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            else
            {
                Body.SetActivationState(true);
            }
            _pendingForce = Vector3.Zero;
            MassDirty = true;
            World.Physics.MarkDirty();
        }
    }

    /// <summary>True for <see cref="RigidbodyType.Kinematic"/>; setting false makes the body dynamic.</summary>
    public bool IsKinematic
    {
        get => _type == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    /// <summary>Whether world gravity accelerates a dynamic body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                if (value) Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Mass in kilograms, greater than zero; forces and impulses divide by it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                World.Log.Warning($"{nameof(Rigidbody)}.{nameof(Mass)} on '{Name}': {value} is not a positive mass; keeping {_mass}.");
                return;
            }
            _mass = value;
            MassDirty = true;
            if (Index >= 0) World.Physics.MarkDirty();
        }
    }

    /// <summary>Linear velocity in world units per second. A static body has none.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (_type == RigidbodyType.Static) return;
            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second about its direction.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (_type == RigidbodyType.Static) return;
            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// A force in newtons that acts through the next physics step: Δv = F·Δt/m. Forces given
    /// before one step add up. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (_type != RigidbodyType.Dynamic) return;
        _pendingForce += force;
    }

    /// <summary>An impulse in newton-seconds, applied at once: Δv = J/m. Only dynamic bodies respond.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_type != RigidbodyType.Dynamic) return;
        Velocity += impulse / _mass;
    }

    /// <summary>Turns the force given since the last step into velocity for a step of <paramref name="dt"/> seconds.</summary>
    internal void ApplyPendingForce(float dt)
    {
        if (_pendingForce == Vector3.Zero || Body == null) return;
        var dv = _pendingForce * (dt / _mass);
        _pendingForce = Vector3.Zero;
        Velocity += dv;
    }

    internal void CaptureState()
    {
        if (Body == null) return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
    }

    internal void ApplyStateTo(JBody body)
    {
        body.MotionType = ToMotion(_type);
        body.AffectedByGravity = _useGravity;
        body.Damping = (0f, 0.005f);
        if (_type != RigidbodyType.Static)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
    }

    internal static MotionType ToMotion(RigidbodyType type) => type switch
    {
        RigidbodyType.Static => MotionType.Static,
        RigidbodyType.Kinematic => MotionType.Kinematic,
        _ => MotionType.Dynamic,
    };

    protected internal override void OnEnable() => World.Physics.Add(this);

    protected internal override void OnDisable() => World.Physics.Remove(this);

    protected internal override void OnDestroy() => World.Physics.Remove(this);
}
