using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Orbfall.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2: bodies, colliders, the layer collision matrix, contact
/// and trigger notifications, and spatial queries. <see cref="World.Step"/> runs one
/// <see cref="Step"/> per physics step; queries may run at any time and see the transforms as
/// they are at the moment of the call.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The smallest radius or half extent a shape gets, in world units.</summary>
    public const float MinimumExtent = 1e-4f;

    /// <summary>Every layer but "Ignore Raycast": the default mask of ray and sphere casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly World _world;
    private JWorld? _jitter;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly uint[] _layerMasks = new uint[32];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _dirty = true;
    private int _syncedEpoch = int.MinValue;
    private int _triggerCount;
    private bool _disposed;

    // Scratch of tree queries (trigger scan and spatial queries), one at a time on the main thread.
    private readonly List<IDynamicTreeProxy> _candidates = new();

    // Scratch of membership changes: colliders below a new body, pairs of a shape that leaves.
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<ShapePair> _pairScratch = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly Stack<JBody> _spareBodies = new();


    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMasks, uint.MaxValue);
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = AcceptProxy;
        _rayPost = static r => !(r.Lambda <= 0f && r.Normal.LengthSquared() == 0f);
        _sweepPre = AcceptProxy;
        _sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>Acceleration of dynamic bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter != null) _jitter.Gravity = value;
        }
    }

    /// <summary>Colliders now in the physics world (enabled, on active entities).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies now in the physics world.</summary>
    public int BodyCount => _bodies.Count;

    // --- Layer collision matrix ---

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0..31) push and trigger each other.</summary>
    public bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>Makes two layers pass through each other (or meet again); both orders are set. Queries are not affected.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            _world.Log.Error($"{nameof(PhysicsWorld)}.{nameof(IgnoreLayerCollision)}: layers {a} and {b} must be 0..31.");
            return;
        }
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    /// <summary>The layers that <paramref name="layer"/> meets, as a bit mask.</summary>
    public int GetCollisionMask(int layer) => (uint)layer < 32 ? (int)_layerMasks[layer] : 0;

    // --- Membership ---

    private JWorld Jitter
    {
        get
        {
            if (_jitter != null) return _jitter;
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Created on first use, so worlds without physics hold no solver buffers.
            _jitter = new JWorld
            {
                Gravity = _gravity,
                BroadPhaseFilter = new LayerFilter(this),
                // The regular solver orders contacts by where its records lie in memory, so one
                // seed could play out differently from run to run; this order is fixed.
                SolveMode = Jitter2.SolveMode.Deterministic,
            };
            // Pairs without a moving body never matter to the solver (triggers are found by our own
            // scan), so the tree does not keep them: a turning tower would otherwise fill it with
            // pairs of neighbouring bubbles.
            _jitter.DynamicTree.Filter = static (a, b) =>
                a is not ColliderShape sa || b is not ColliderShape sb
                    ? JWorld.DefaultDynamicTreeFilter(a, b)
                    : sa.RigidBody != sb.RigidBody
                      && (sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static);
            if (!SolverCapacity.Reserve(_jitter))
                _world.Log.Warning("Physics: the solver's pair table could not be sized; a collapse may allocate in its step.");
            return _jitter;
        }
    }

    internal void MarkDirty() => _dirty = true;

    internal void Add(Collider c)
    {
        if (c.Index >= 0 || _disposed || c.IsDestroyed) return;
        var jitter = Jitter;
        c.Shape ??= new ColliderShape(c);
        c.Index = _colliders.Count;
        _colliders.Add(c);
        _shapes[c.Shape.ShapeId] = c.Shape;
        if (c.IsTrigger) _triggerCount++;
        var rb = FindRigidbody(c);
        if (rb != null) Attach(c, rb);
        else PlaceUnattached(jitter, c);
        _dirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.Index < 0) return;
        var shape = c.Shape!;
        if (c.Attached != null) Detach(c);
        else if (c.Frame != null) LeaveFrame(c);
        else RemoveOwnBody(c);
        var last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        _shapes.Remove(shape.ShapeId);
        if (c.IsTrigger) _triggerCount--;
        _dirty = true;
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.Index >= 0 || _disposed || rb.IsDestroyed) return;
        var jitter = Jitter;
        var body = TakeBody(jitter);
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.ApplyStateTo(body);
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        rb.Body = body;
        rb.SyncedVersion = t.Version;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);

        // Colliders already in the world below this body now move with it.
        var below = _colliderScratch;
        below.Clear();
        rb.Entity.GetComponentsInChildren(below);
        for (var i = 0; i < below.Count; i++)
        {
            var c = below[i];
            if (c.Index < 0 || c.Attached == rb || FindRigidbody(c) != rb) continue;
            if (c.Attached != null) Detach(c);
            else if (c.Frame != null) LeaveFrame(c);
            else RemoveOwnBody(c);
            Attach(c, rb);
        }
        below.Clear();
        rb.MassDirty = true;
        UpdateMass(rb);
        _dirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Index < 0) return;
        rb.CaptureState();
        var jitter = Jitter;
        var colliders = rb.Colliders;
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            Detach(c);
            // The collider stays in the world: under the next body up, or on its own.
            var next = FindRigidbody(c, skip: rb);
            if (next != null) Attach(c, next);
            else PlaceUnattached(jitter, c);
        }
        var body = rb.Body!;
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        RetireBody(jitter, body);
        rb.Body = null;
        var last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.Index] = moved;
        moved.Index = rb.Index;
        _bodies.RemoveAt(last);
        rb.Index = -1;
        _dirty = true;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        _triggerCount += c.IsTrigger ? 1 : -1;
        // A pair that was touching starts over under its new kind.
        PurgePairs(c.Shape!.ShapeId);
        c.Shape.RigidBody?.SetActivationState(true);
    }

    private static Rigidbody? FindRigidbody(Collider c, Rigidbody? skip = null)
    {
        for (var e = c.Entity; e != null; e = e.Parent)
        {
            var comps = e.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Index: >= 0 } rb && rb != skip) return rb;
        }
        return null;
    }

    private void CreateOwnBody(JWorld jitter, Collider c)
    {
        var body = TakeBody(jitter);
        body.MotionType = MotionType.Static;
        body.Tag = c;
        var t = c.Transform;
        WriteShape(c);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        c.OwnBody = body;
    }

    private void RemoveOwnBody(Collider c)
    {
        if (c.OwnBody == null) return;
        PurgePairs(c.Shape!.ShapeId);
        RetireBody(Jitter, c.OwnBody);
        c.OwnBody = null;
    }

    /// <summary>Solver bodies kept for the next rigid bodies and colliders that need one.</summary>
    public int SpareBodyCount => _spareBodies.Count;

    /// <summary>
    /// Makes up to <paramref name="atMost"/> solver bodies ahead, until <paramref name="spares"/> are
    /// kept: a scene that will set many bodies moving at once (a tower's collapse) makes them while
    /// nothing happens, instead of in the frames of the collapse. A spare body is static and has no
    /// shape, so it meets nothing and costs no step. Returns true once that many are kept.
    /// </summary>
    public bool KeepSpareBodies(int spares, int atMost)
    {
        if (_disposed) return true;
        var jitter = Jitter;
        for (var i = 0; i < atMost && _spareBodies.Count < spares; i++)
        {
            var body = jitter.CreateRigidBody();
            SolverCapacity.Reserve(body);
            body.MotionType = MotionType.Static;
            _spareBodies.Push(body);
        }
        return _spareBodies.Count >= spares;
    }

    /// <summary>
    /// Makes room for <paramref name="movers"/> bodies moving at once on layer
    /// <paramref name="layer"/> and their contacts, in this world's lists and in the solver's (see
    /// <see cref="SolverCapacity.ReserveForMovers"/>), and gives every standing collider they can
    /// meet (by the layer matrix) room to touch all of them at once: a scene that will set many
    /// bodies moving together (a tower's collapse onto the ground) calls it while nothing happens,
    /// so the first such burst grows nothing in its frames. Capacity only; nothing moves.
    /// </summary>
    public void ReserveForMovers(int movers, int layer)
    {
        if (_disposed || movers <= 0) return;
        var contacts = movers * SolverCapacity.ContactsPerMover;
        _bodies.EnsureCapacity(_bodies.Count + movers);
        _colliders.EnsureCapacity(_colliders.Count + movers);
        _shapes.EnsureCapacity(_colliders.Count + movers);
        _movers.EnsureCapacity(_colliders.Count + movers);
        _candidates.EnsureCapacity(movers);
        _events.EnsureCapacity(contacts);
        _started.EnsureCapacity(contacts);
        _notifications.EnsureCapacity(contacts);
        _touching.EnsureCapacity(contacts);
        _arbiterScratch.EnsureCapacity(SolverCapacity.ContactsPerBody * 2);
        _pairScratch.EnsureCapacity(SolverCapacity.ContactsPerBody * 2);
        SolverCapacity.ReserveForMovers(Jitter, movers);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.OwnBody != null && !c.IsTrigger && LayersCollide(c.Entity.Layer, layer)) SolverCapacity.ReserveContacts(c.OwnBody, movers);
        }
    }

    /// <summary>A solver body: a spare one when there is one, else a new one.</summary>
    private JBody TakeBody(JWorld jitter)
    {
        if (_spareBodies.Count > 0) return _spareBodies.Pop();
        var body = jitter.CreateRigidBody();
        SolverCapacity.Reserve(body);
        return body;
    }

    /// <summary>
    /// Takes a body out of play and keeps it for <see cref="TakeBody"/>: its contacts are dropped
    /// (as removing it would), its shapes taken off, and it stays in the solver static, where a
    /// body without shapes meets nothing and costs no step. Making a Jitter2 body allocates its
    /// contact sets and lists; a collapse would make thousands.
    /// </summary>
    private void RetireBody(JWorld jitter, JBody body)
    {
        foreach (var arbiter in body.Contacts) _arbiterScratch.Add(arbiter);
        for (var i = 0; i < _arbiterScratch.Count; i++) jitter.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
        var shapes = body.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Tag = null;
        _spareBodies.Push(body);
    }

    private void Attach(Collider c, Rigidbody rb)
    {
        c.Attached = rb;
        rb.Colliders.Add(c);
        WriteShape(c);
        rb.Body!.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        rb.MassDirty = true;
    }

    private void Detach(Collider c)
    {
        var rb = c.Attached!;
        PurgePairs(c.Shape!.ShapeId);
        rb.Body!.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        rb.Colliders.Remove(c);
        c.Attached = null;
        rb.MassDirty = true;
    }

    /// <summary>Forgets touching pairs of a shape that leaves, so its next touch starts anew.</summary>
    private void PurgePairs(ulong shapeId)
    {
        Purge(_touching, shapeId);
        Purge(_triggerPairs, shapeId);
    }

    private void Purge(HashSet<ShapePair> pairs, ulong shapeId)
    {
        if (pairs.Count == 0) return;
        foreach (var p in pairs)
            if (p.Contains(shapeId)) _pairScratch.Add(p);
        for (var i = 0; i < _pairScratch.Count; i++) pairs.Remove(_pairScratch[i]);
        _pairScratch.Clear();
    }

    /// <summary>Writes a collider's world-scaled geometry and its place in its body; true when anything changed.</summary>
    private static bool WriteShape(Collider c)
    {
        var shape = c.Shape!;
        var t = c.Transform;
        var (wasBox, radius, half, offset, rotation) = (shape.IsBox, shape.Radius, shape.HalfExtents, shape.Offset, shape.LocalRotation);
        var scale = t.LossyScale;
        c.WriteGeometry(shape, scale);
        var rb = c.Attached;
        if (rb != null && rb.Entity != c.Entity)
        {
            var bodyTransform = rb.Transform;
            var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
            shape.Offset = Vector3.Transform(t.TransformPoint(c.Center) - bodyTransform.Position, inverse);
            shape.LocalRotation = Quaternion.Normalize(inverse * t.Rotation);
            shape.HasRotation = MathF.Abs(shape.LocalRotation.W) < 0.999999f;
        }
        else
        {
            shape.Offset = c.Center * scale;
            shape.LocalRotation = Quaternion.Identity;
            shape.HasRotation = false;
        }
        c.GeometryDirty = false;
        c.SyncedVersion = t.Version;
        return wasBox != shape.IsBox || radius != shape.Radius || half != shape.HalfExtents
            || offset != shape.Offset || rotation != shape.LocalRotation;
    }

    private static void UpdateMass(Rigidbody rb)
    {
        if (!rb.MassDirty) return;
        rb.MassDirty = false;
        var body = rb.Body!;
        body.SetMassInertia(rb.Mass);
        // Re-placing the body refreshes the bounds of shapes whose geometry changed.
        body.Position = body.Position;
    }

    /// <summary>Frees the solver's buffers; the world calls it when it is disposed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jitter?.Dispose();
        _jitter = null;
        foreach (var c in _colliders)
        {
            c.Index = -1;
            c.Attached = null;
            c.OwnBody = null;
            c.Frame = null;
        }
        foreach (var rb in _bodies)
        {
            rb.Index = -1;
            rb.Body = null;
            rb.Colliders.Clear();
        }
        _colliders.Clear();
        _bodies.Clear();
        _shapes.Clear();
        _spareBodies.Clear();
        foreach (var frame in _frames) frame.Owner.Index = null;
        _frames.Clear();
    }
}
