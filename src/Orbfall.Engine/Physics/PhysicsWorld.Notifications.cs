/*
 * Turns the solver's contact callbacks and a trigger overlap scan into OnContactStart and
 * OnTriggerStart calls. During the solver step the two collide handlers only append to _events.
 * Step then runs CollectContacts, CollectTriggers when the world has triggers, and Deliver, in
 * that order. Both collectors fill _notifications, so component code runs only once the solver and
 * the scans are done. _touching and _triggerPairs outlive the step, which is how a lasting touch
 * is reported once.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Physics;

/// <summary>Contact and trigger notifications: gathered during and after the step, delivered to components.</summary>
public sealed partial class PhysicsWorld
{
    // Contacts: Jitter reports arbiters starting and ending during the step; they are replayed after it.
    private readonly List<CollideEvent> _events = new();
    private readonly List<CollideEvent> _started = new();
    /// <summary>
    /// Pairs in contact after the last replayed event. PurgePairs also removes entries here, so a
    /// shape that changes body can start a touch again.
    /// </summary>
    private readonly HashSet<ShapePair> _touching = new();
    /// <summary>
    /// Pairs found overlapping by the last scan. CollectTriggers fills the other set, compares,
    /// then swaps the two, so both keep their buffers.
    /// </summary>
    private HashSet<ShapePair> _triggerPairs = new();
    private HashSet<ShapePair> _triggerPairsNext = new();
    private readonly List<Notification> _notifications = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _movers = new();
    /// <summary>
    /// Kept in fields so that subscribing and unsubscribing a body creates no new delegate.
    /// </summary>
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;


    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // Velocities now, before the solver separates the pair: the speed of the impact.
        // Kept as the lower shape id's side minus the other's.
        var pair = ShapePair.Of(data.Key.Key1, data.Key.Key2);
        var relative = (Vector3)arbiter.Body1.Velocity - (Vector3)arbiter.Body2.Velocity;
        // Example: the low shape is on Body2, at rest, and Body1 moves at (0,-5,0). The difference
        // is (0,-5,0) and flips to (0,5,0), which is low minus high.
        if (_shapes.TryGetValue(pair.Low, out var low) && low.RigidBody != arbiter.Body1) relative = -relative;
        _events.Add(new CollideEvent(true, arbiter, pair, relative));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        _events.Add(new CollideEvent(false, arbiter, ShapePair.Of(data.Key.Key1, data.Key.Key2), default));
    }

    /// <summary>
    /// Replays the events in order. A pair that begins, ends and begins again in one step gives two
    /// entries in _started, and so two notifications.
    /// </summary>
    private void CollectContacts()
    {
        if (_events.Count == 0) return;
        _started.Clear();
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Begin)
            {
                // Both bodies of an arbiter may be subscribed, so one begin can arrive twice; the
                // set lets only the first through.
                if (_touching.Add(e.Pair)) _started.Add(e);
                continue;
            }
            // False for the second copy of an end, or for a pair already purged.
            if (!_touching.Remove(e.Pair)) continue;
            // Ended within the same step: it still started, but its arbiter may be reused by now.
            for (var j = _started.Count - 1; j >= 0; j--)
                if (_started[j].Pair == e.Pair && _started[j].Arbiter != null)
                {
                    // A null arbiter makes the loop below keep its estimate from the shape
                    // centres.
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
            // Fallback for a missing contact point: centres (0,0,0) and (0,2,0) give point (0,1,0)
            // and normal (0,1,0).
            var normalB = cb - ca; // from a towards b
            if (e.Arbiter != null && TryReadContact(e.Arbiter, a, out var p, out var n))
            {
                point = p;
                normalB = n;
            }
            // Coinciding centres have no direction to normalise and would give NaN, so up is used.
            normalB = normalB.LengthSquared() > 1e-12f ? Vector3.Normalize(normalB) : Vector3.UnitY;
            var relativeA = e.RelativeVelocity;
            // Each side sees the contact from its own view: the normal points towards the
            // receiver, and the velocity is its own minus the other's.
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
        // Each bit marks a contact slot in use. The lowest such slot wins, whatever its depth.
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

    /// <summary>
    /// Rebuilds the overlapping pairs from nothing each step. A pair that has separated just drops
    /// out, without a notification, and counts as new when it overlaps again.
    /// </summary>
    private void CollectTriggers()
    {
        _triggers.Clear();
        _movers.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Frame members without a body of their own are far from anything that moves.
            if (c.IsTrigger && c.Shape!.RigidBody != null) _triggers.Add(c);
            // A trigger on a moving body goes into both lists.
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
                // The exact overlap test costs the most, so it comes last.
                if (!LayersCollide(a.Entity.Layer, b.Entity.Layer) || !Overlap(sa, sb)) continue;
                var pair = ShapePair.Of(sa.ShapeId, sb.ShapeId);
                // With both colliders in the scanned list the pair turns up twice, and Add rejects
                // the second. A pair overlapping in steps 5 and 6 is notified in step 5 only.
                if (_triggerPairsNext.Add(pair) && !_triggerPairs.Contains(pair))
                    _notifications.Add(new Notification(true, a, b, default, default));
            }
        }
        (_triggerPairs, _triggerPairsNext) = (_triggerPairsNext, _triggerPairs);
    }

    /// <summary>
    /// Goes by body type, not speed: a resting non-static body counts, a collider without a
    /// Rigidbody does not.
    /// </summary>
    private static bool Moves(Collider c) => c.Attached is { BodyType: not RigidbodyType.Static };

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        // A shape that is not a box is tested as a sphere against the other, so only two boxes
        // reach NarrowPhase.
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
        // An earlier callback in this same delivery may have destroyed the receiver.
        if (self.IsDestroyed) return;
        DeliverContactTo(self.Entity, contact);
        var rb = self.Attached;
        // A collider on a child entity also informs its body's entity; the comparison prevents a
        // double call when they are the same.
        if (rb != null && rb.Entity != self.Entity) DeliverContactTo(rb.Entity, contact);
    }

    private void DeliverContactTo(Entity e, in Contact contact) =>
        ComponentCalls.OnActive(_world.Log, e, contact, static (c, x) => c.OnContactStart(x), nameof(Component.OnContactStart));

    private void DeliverTrigger(Collider self, Collider other)
    {
        if (self.IsDestroyed) return;
        DeliverTriggerTo(self.Entity, other);
        var rb = self.Attached;
        if (rb != null && rb.Entity != self.Entity) DeliverTriggerTo(rb.Entity, other);
    }

    private void DeliverTriggerTo(Entity e, Collider other) =>
        ComponentCalls.OnActive(_world.Log, e, other, static (c, x) => c.OnTriggerStart(x), nameof(Component.OnTriggerStart));

    /// <summary>
    /// Arbiter is null once the contact has ended within the step; end events carry no velocity.
    /// </summary>
    private readonly record struct CollideEvent(bool Begin, Arbiter? Arbiter, ShapePair Pair, Vector3 RelativeVelocity);

    /// <summary>
    /// ForA and ForB are filled for contacts only; triggers leave them at default.
    /// </summary>
    private readonly record struct Notification(bool IsTrigger, Collider A, Collider B, Contact ForA, Contact ForB);
}
