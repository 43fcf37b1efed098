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
public sealed class PhysicsWorld : IDisposable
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

    // Contacts: Jitter reports arbiters starting and ending during the step; they are replayed after it.
    private readonly List<CollideEvent> _events = new();
    private readonly List<CollideEvent> _started = new();
    private readonly HashSet<ShapePair> _touching = new();
    private HashSet<ShapePair> _triggerPairs = new();
    private HashSet<ShapePair> _triggerPairsNext = new();
    private readonly List<Notification> _notifications = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _movers = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;

    // Queries run one at a time on the main thread; their filters read these fields.
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private int _queryMask;
    private bool _queryTriggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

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
            };
            // Pairs without a moving body never matter to the solver (triggers are found by our own
            // scan), so the tree does not keep them: a turning tower would otherwise fill it with
            // pairs of neighbouring bubbles.
            _jitter.DynamicTree.Filter = static (a, b) =>
                a is not ColliderShape sa || b is not ColliderShape sb
                    ? JWorld.DefaultDynamicTreeFilter(a, b)
                    : sa.RigidBody != sb.RigidBody
                      && (sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static);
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
        else CreateOwnBody(jitter, c);
        _dirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.Index < 0) return;
        var shape = c.Shape!;
        if (c.Attached != null) Detach(c);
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
        var body = jitter.CreateRigidBody();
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
        foreach (var c in rb.Entity.GetComponentsInChildren<Collider>())
        {
            if (c.Index < 0 || c.Attached == rb || FindRigidbody(c) != rb) continue;
            if (c.Attached != null) Detach(c);
            else RemoveOwnBody(c);
            Attach(c, rb);
        }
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
            else CreateOwnBody(jitter, c);
        }
        var body = rb.Body!;
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        jitter.Remove(body);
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
        var body = jitter.CreateRigidBody();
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
        Jitter.Remove(c.OwnBody);
        c.OwnBody = null;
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
        if (_touching.Count > 0) _touching.RemoveWhere(p => p.Contains(shapeId));
        if (_triggerPairs.Count > 0) _triggerPairs.RemoveWhere(p => p.Contains(shapeId));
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

    // --- The step ---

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
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].ApplyPendingForce(dt);
        _events.Clear();
        _jitter.Step(dt, false);
        WriteBack();
        CollectContacts();
        if (_triggerCount > 0) CollectTriggers();
        else _triggerPairs.Clear();
        Deliver();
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

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // Velocities now, before the solver separates the pair: the speed of the impact.
        // Kept as the lower shape id's side minus the other's.
        var pair = ShapePair.Of(data.Key.Key1, data.Key.Key2);
        var relative = (Vector3)arbiter.Body1.Velocity - (Vector3)arbiter.Body2.Velocity;
        if (_shapes.TryGetValue(pair.Low, out var low) && low.RigidBody != arbiter.Body1) relative = -relative;
        _events.Add(new CollideEvent(true, arbiter, pair, relative));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        _events.Add(new CollideEvent(false, arbiter, ShapePair.Of(data.Key.Key1, data.Key.Key2), default));
    }

    private void CollectContacts()
    {
        if (_events.Count == 0) return;
        _started.Clear();
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Begin)
            {
                if (_touching.Add(e.Pair)) _started.Add(e);
                continue;
            }
            if (!_touching.Remove(e.Pair)) continue;
            // Ended within the same step: it still started, but its arbiter may be reused by now.
            for (var j = _started.Count - 1; j >= 0; j--)
                if (_started[j].Pair == e.Pair && _started[j].Arbiter != null)
                {
                    _started[j] = _started[j] with { Arbiter = null };
                    break;
                }
        }
        _events.Clear();
        for (var i = 0; i < _started.Count; i++)
        {
            var e = _started[i];
            if (!_shapes.TryGetValue(e.Pair.Low, out var a) || !_shapes.TryGetValue(e.Pair.High, out var b)) continue;
            if (a.RigidBody == null || b.RigidBody == null) continue;
            var ca = a.WorldCentre;
            var cb = b.WorldCentre;
            var point = (ca + cb) * 0.5f;
            var normalB = cb - ca; // from a towards b
            if (e.Arbiter != null && TryReadContact(e.Arbiter, a, out var p, out var n))
            {
                point = p;
                normalB = n;
            }
            normalB = normalB.LengthSquared() > 1e-12f ? Vector3.Normalize(normalB) : Vector3.UnitY;
            var relativeA = e.RelativeVelocity;
            var forA = new Contact(a.Owner, b.Owner, point, -normalB, relativeA);
            var forB = new Contact(b.Owner, a.Owner, point, normalB, -relativeA);
            _notifications.Add(new Notification(false, a.Owner, b.Owner, forA, forB));
        }
        _started.Clear();
    }

    /// <summary>Reads the first live contact point of an arbiter; the normal points from <paramref name="a"/> to the other shape.</summary>
    private static bool TryReadContact(Arbiter arbiter, ColliderShape a, out Vector3 point, out Vector3 normal)
    {
        ref var data = ref arbiter.Handle.Data;
        var mask = data.UsageMask;
        ContactData.Contact c;
        if ((mask & ContactData.MaskContact0) != 0) c = data.Contact0;
        else if ((mask & ContactData.MaskContact1) != 0) c = data.Contact1;
        else if ((mask & ContactData.MaskContact2) != 0) c = data.Contact2;
        else if ((mask & ContactData.MaskContact3) != 0) c = data.Contact3;
        else
        {
            point = default;
            normal = default;
            return false;
        }
        point = (Vector3)arbiter.Body1.Position + (Vector3)c.RelativePosition1;
        // Jitter's normal pushes Body2 along it, so it points from Body1 to Body2.
        Vector3 n = c.Normal;
        normal = arbiter.Body1 == a.RigidBody ? n : -n;
        return true;
    }

    private void CollectTriggers()
    {
        _triggers.Clear();
        _movers.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger) _triggers.Add(c);
            if (Moves(c)) _movers.Add(c);
        }
        _triggerPairsNext.Clear();
        // Every reported pair holds a trigger and a moving collider: scan from the smaller set.
        var scan = _triggers.Count <= _movers.Count ? _triggers : _movers;
        for (var i = 0; i < scan.Count; i++)
        {
            var a = scan[i];
            var sa = a.Shape!;
            var box = sa.WorldBoundingBox;
            _candidates.Clear();
            _jitter!.DynamicTree.Query(_candidates, box);
            for (var j = 0; j < _candidates.Count; j++)
            {
                if (_candidates[j] is not ColliderShape sb || sb == sa) continue;
                var b = sb.Owner;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (sa.RigidBody == sb.RigidBody || (!Moves(a) && !Moves(b))) continue;
                if (!LayersCollide(a.Entity.Layer, b.Entity.Layer) || !Overlap(sa, sb)) continue;
                var pair = ShapePair.Of(sa.ShapeId, sb.ShapeId);
                if (_triggerPairsNext.Add(pair) && !_triggerPairs.Contains(pair))
                    _notifications.Add(new Notification(true, a, b, default, default));
            }
        }
        (_triggerPairs, _triggerPairsNext) = (_triggerPairsNext, _triggerPairs);
    }

    private static bool Moves(Collider c) => c.Attached is { BodyType: not RigidbodyType.Static };

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        if (!a.IsBox) return b.OverlapsSphere(a.WorldCentre, a.Radius);
        if (!b.IsBox) return a.OverlapsSphere(b.WorldCentre, b.Radius);
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private void Deliver()
    {
        for (var i = 0; i < _notifications.Count; i++)
        {
            var n = _notifications[i];
            if (n.IsTrigger)
            {
                DeliverTrigger(n.A, n.B);
                DeliverTrigger(n.B, n.A);
            }
            else
            {
                DeliverContact(n.A, n.ForA);
                DeliverContact(n.B, n.ForB);
            }
        }
        _notifications.Clear();
    }

    private void DeliverContact(Collider self, in Contact contact)
    {
        if (self.IsDestroyed) return;
        DeliverContactTo(self.Entity, contact);
        var rb = self.Attached;
        if (rb != null && rb.Entity != self.Entity) DeliverContactTo(rb.Entity, contact);
    }

    private void DeliverContactTo(Entity e, in Contact contact)
    {
        var comps = e.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.OnContactStart(contact);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{c.GetType().Name}.OnContactStart on '{e.Name}' failed: {ex}");
            }
        }
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        if (self.IsDestroyed) return;
        DeliverTriggerTo(self.Entity, other);
        var rb = self.Attached;
        if (rb != null && rb.Entity != self.Entity) DeliverTriggerTo(rb.Entity, other);
    }

    private void DeliverTriggerTo(Entity e, Collider other)
    {
        var comps = e.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.OnTriggerStart(other);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{c.GetType().Name}.OnTriggerStart on '{e.Name}' failed: {ex}");
            }
        }
    }

    // --- Queries ---

    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && Accepts(s.Owner, _queryMask, _queryTriggers);

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << c.Entity.Layer)) != 0 && (includeTriggers || !c.IsTrigger);

    /// <summary>
    /// Writes the colliders that touch a sphere into <paramref name="results"/> and returns how
    /// many it wrote; with more candidates than the buffer holds, the rest are ignored. Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All, bool includeTriggers = true)
    {
        if (_jitter == null || results.Length == 0) return 0;
        SyncTransforms();
        var r = MathF.Max(radius, 0f);
        var box = new Jitter2.LinearMath.JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, box);
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not ColliderShape s || !Accepts(s.Owner, layerMask, includeTriggers)) continue;
            if (s.OverlapsSphere(center, r)) results[count++] = s.Owner;
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>Every collider that touches a sphere, in a new list.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        if (_jitter == null) return list;
        SyncTransforms();
        var r = MathF.Max(radius, 0f);
        var box = new Jitter2.LinearMath.JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, box);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || !Accepts(s.Owner, layerMask, includeTriggers)) continue;
            if (s.OverlapsSphere(center, r)) list.Add(s.Owner);
        }
        _candidates.Clear();
        return list;
    }

    /// <summary>
    /// The first collider a ray meets within <paramref name="maxDistance"/>. Colliders that hold
    /// the ray's origin are not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        if (_jitter == null || !(maxDistance > 0f)) return false;
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_jitter.DynamicTree.RayCast(ray.Origin, ray.Direction, limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            || proxy is not ColliderShape s)
            return false;
        hit = new RaycastHit(s.Owner, ray.GetPoint(lambda), FaceAgainst(normal, ray.Direction), lambda);
        return true;
    }

    /// <summary>Every collider a ray meets within <paramref name="maxDistance"/>, nearest first, in a new list.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(ray, maxDistance, layerMask, includeTriggers, list);
        list.Sort(ByDistance);
        return list;
    }

    /// <summary>
    /// Writes the nearest ray hits, nearest first, into <paramref name="results"/> and returns how
    /// many; hits beyond the buffer's length are ignored.
    /// </summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        _hitScratch.Clear();
        CollectRayHits(ray, maxDistance, layerMask, includeTriggers, _hitScratch);
        _hitScratch.Sort(ByDistance);
        var count = Math.Min(results.Length, _hitScratch.Count);
        for (var i = 0; i < count; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return count;
    }

    private void CollectRayHits(Ray ray, float maxDistance, int layerMask, bool includeTriggers, List<RaycastHit> into)
    {
        if (_jitter == null || !(maxDistance > 0f)) return;
        SyncTransforms();
        _candidates.Clear();
        Jitter2.LinearMath.JVector origin = ray.Origin;
        Jitter2.LinearMath.JVector direction = ray.Direction;
        _jitter.DynamicTree.Query(_candidates, origin, direction);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || !Accepts(s.Owner, layerMask, includeTriggers)) continue;
            if (!s.RayCast(origin, direction, out var normal, out var lambda)) continue;
            if (lambda > maxDistance || (lambda <= 0f && normal.LengthSquared() == 0f)) continue;
            into.Add(new RaycastHit(s.Owner, ray.GetPoint(lambda), FaceAgainst(normal, ray.Direction), lambda));
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and reports the first collider it meets within
    /// <paramref name="maxDistance"/>; the distance is how far the sphere's centre travelled.
    /// Colliders the sphere already overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        if (_jitter == null || !(maxDistance > 0f) || direction.LengthSquared() < 1e-12f) return false;
        SyncTransforms();
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        Jitter2.LinearMath.JVector position = origin;
        Jitter2.LinearMath.JVector sweep = dir;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var r = MathF.Max(radius, MinimumExtent);
        if (!_jitter.DynamicTree.SweepCastSphere(r, position, sweep, limit, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not ColliderShape s)
            return false;
        hit = new RaycastHit(s.Owner, pointB, FaceAgainst(normal, dir), lambda);
        return true;
    }

    /// <summary>
    /// The entity of the front-most collider on a ray, for pointer presses; triggers count.
    /// </summary>
    public Entity? PickFront(Ray ray, int layerMask = DefaultRaycastLayers, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray, out var hit, maxDistance, layerMask) ? hit.Collider.Entity : null;

    /// <summary>A unit surface normal that faces back along <paramref name="travel"/>.</summary>
    private static Vector3 FaceAgainst(Vector3 normal, Vector3 travel)
    {
        if (normal.LengthSquared() < 1e-12f) return -travel;
        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, travel) > 0f ? -normal : normal;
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
    }

    private readonly record struct CollideEvent(bool Begin, Arbiter? Arbiter, ShapePair Pair, Vector3 RelativeVelocity);

    private readonly record struct Notification(bool IsTrigger, Collider A, Collider B, Contact ForA, Contact ForB);
}
