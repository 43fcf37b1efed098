using System.Numerics;
using Jitter2.LinearMath;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Physics;

/// <summary>
/// Colliders kept in the frame of a <see cref="PhysicsFrame"/>: joining and leaving it, following
/// moves within it, a static body in the solver only while a moving body is near, and the
/// queries carried into the frame's coordinates.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far beyond a moving body's bounds frame members get a body, besides its travel over the step.</summary>
    private const float MaterializeMargin = 0.1f;

    private readonly List<ColliderFrame> _frames = new();
    private readonly List<Collider> _frameScratch = new();
    private readonly List<FrameProxy> _nearFrame = new();
    private int _frameStep;

    internal void AddFrame(PhysicsFrame frame)
    {
        if (frame.Index != null || _disposed || frame.IsDestroyed) return;
        var index = new ColliderFrame(frame);
        frame.Index = index;
        _frames.Add(index);
        // Colliders already in the world below the frame move into it.
        foreach (var c in frame.Entity.GetComponentsInChildren<SphereCollider>())
        {
            if (c.Index < 0 || c.Attached != null || c.Frame != null || FindFrame(c) != index) continue;
            RemoveOwnBody(c);
            JoinFrame(c, index);
        }
        _dirty = true;
    }

    internal void RemoveFrame(PhysicsFrame frame)
    {
        var index = frame.Index;
        if (index == null) return;
        frame.Index = null;
        _frames.Remove(index);
        if (_jitter == null) return;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Frame != index) continue;
            LeaveFrame(c);
            PlaceUnattached(_jitter, c);
        }
        _dirty = true;
    }

    /// <summary>A collider with no rigid body above it: into the frame above it when it is a sphere, else on a static body of its own.</summary>
    private void PlaceUnattached(Jitter2.World jitter, Collider c)
    {
        var frame = _frames.Count > 0 && c is SphereCollider ? FindFrame(c) : null;
        if (frame != null) JoinFrame(c, frame);
        else CreateOwnBody(jitter, c);
    }

    private static ColliderFrame? FindFrame(Collider c)
    {
        for (var e = c.Entity; e != null; e = e.Parent)
        {
            var comps = e.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsFrame { Index: { } index }) return index;
        }
        return null;
    }

    private void JoinFrame(Collider c, ColliderFrame frame)
    {
        c.Frame = frame;
        c.FrameProxy ??= new FrameProxy(c);
        c.FrameProxy.NeededStep = 0;
        WriteShape(c);
        PlaceInFrame(c, frame);
    }

    private static void PlaceInFrame(Collider c, ColliderFrame frame)
    {
        frame.ReadPose();
        var centre = frame.ToLocal(c.Transform.TransformPoint(c.Center));
        frame.Place(c.FrameProxy!, centre, c.Shape!.Radius / frame.Scale);
        c.FrameVersion = ChainVersion(c, frame.Owner.Entity);
    }

    private void LeaveFrame(Collider c)
    {
        var frame = c.Frame!;
        frame.Take(c.FrameProxy!);
        if (c.OwnBody != null)
        {
            frame.Materialized.Remove(c);
            RemoveOwnBody(c);
        }
        c.Frame = null;
    }

    /// <summary>
    /// The sum of the local versions from a collider's entity up to the frame's entity: it grows
    /// whenever anything between them moves, and is <see cref="int.MinValue"/> once the collider
    /// is no longer below the frame.
    /// </summary>
    private static int ChainVersion(Collider c, Entity frameEntity)
    {
        var sum = 0;
        for (var e = c.Entity; e != frameEntity; e = e.Parent)
        {
            if (e == null) return int.MinValue;
            sum += e.Transform.LocalVersion;
        }
        return sum;
    }

    /// <summary>Brings one frame member up to date during a sync; returns whether a tree refit is due.</summary>
    private bool SyncFrameMember(Collider c, ColliderFrame frame)
    {
        var t = c.Transform;
        var worldMoved = t.Version != c.SyncedVersion;
        var version = ChainVersion(c, frame.Owner.Entity);
        if (version == int.MinValue || frame.Owner.Index != frame)
        {
            // Moved out from under the frame: wherever it belongs now.
            LeaveFrame(c);
            var next = FindFrame(c);
            if (next != null) JoinFrame(c, next);
            else CreateOwnBody(_jitter!, c);
            return false;
        }
        if (version != c.FrameVersion || c.GeometryDirty)
        {
            WriteShape(c);
            PlaceInFrame(c, frame);
        }
        if (c.OwnBody == null || !worldMoved) return false;
        c.SyncedVersion = t.Version;
        return MoveOwnBody(c, t);
    }

    /// <summary>
    /// Before a step: every frame member near a moving body gets a static body in the solver (at
    /// its place in the world now), so contacts and triggers with it happen as with any static
    /// collider; members nothing moving is near any more, and that touch nothing, lose it again.
    /// </summary>
    private void MaterializeNearMovers(float dt)
    {
        if (_frames.Count == 0) return;
        _frameStep++;
        for (var f = 0; f < _frames.Count; f++) _frames[f].ReadPose();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.BodyType == RigidbodyType.Static || rb.Colliders.Count == 0) continue;
            var body = rb.Body!;
            if (!body.IsActive) continue;
            var box = rb.Colliders[0].Shape!.WorldBoundingBox;
            for (var k = 1; k < rb.Colliders.Count; k++) JBoundingBox.CreateMerged(box, rb.Colliders[k].Shape!.WorldBoundingBox, out box);
            Vector3 min = box.Min;
            Vector3 max = box.Max;
            var centre = (min + max) * 0.5f;
            var reach = (max - min).Length() * 0.5f + ((Vector3)body.Velocity).Length() * dt + MaterializeMargin;
            for (var f = 0; f < _frames.Count; f++) MaterializeAround(_frames[f], centre, reach);
        }
        for (var f = 0; f < _frames.Count; f++)
        {
            var list = _frames[f].Materialized;
            for (var k = list.Count - 1; k >= 0; k--)
            {
                var c = list[k];
                if (c.FrameProxy!.NeededStep == _frameStep || c.OwnBody!.Contacts.Count > 0) continue;
                list[k] = list[^1];
                list.RemoveAt(list.Count - 1);
                RemoveOwnBody(c);
            }
        }
    }

    private void MaterializeAround(ColliderFrame frame, Vector3 worldCentre, float worldReach)
    {
        _nearFrame.Clear();
        frame.Overlap(frame.ToLocal(worldCentre), worldReach / frame.Scale, _nearFrame);
        for (var i = 0; i < _nearFrame.Count; i++)
        {
            var p = _nearFrame[i];
            p.NeededStep = _frameStep;
            var c = p.Owner;
            if (c.OwnBody != null) continue;
            CreateOwnBody(_jitter!, c);
            c.SyncedVersion = c.Transform.Version;
            frame.Materialized.Add(c);
        }
        _nearFrame.Clear();
    }

    // --- Queries in frame coordinates (members with a body of their own are found in the solver's tree) ---

    private void OverlapFrames(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider> into)
    {
        for (var f = 0; f < _frames.Count; f++)
        {
            var frame = _frames[f];
            frame.ReadPose();
            _nearFrame.Clear();
            frame.Overlap(frame.ToLocal(center), radius / frame.Scale, _nearFrame);
            for (var i = 0; i < _nearFrame.Count; i++)
            {
                var p = _nearFrame[i];
                if (p.Owner.OwnBody == null && Accepts(p.Owner, layerMask, includeTriggers)) into.Add(p.Owner);
            }
            _nearFrame.Clear();
        }
    }

    /// <summary>
    /// Sphere casts (and, with a radius of 0, rays) against the frame members: each hit within
    /// <paramref name="maxDistance"/> goes to <paramref name="into"/>, or only the nearest is kept
    /// in <paramref name="nearest"/> when <paramref name="into"/> is null.
    /// </summary>
    private void CastFrames(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool includeTriggers,
        List<RaycastHit>? into, ref RaycastHit nearest, ref bool found)
    {
        for (var f = 0; f < _frames.Count; f++)
        {
            var frame = _frames[f];
            frame.ReadPose();
            var o = frame.ToLocal(origin);
            var d = frame.DirectionToLocal(direction);
            var r = radius / frame.Scale;
            var limit = maxDistance / frame.Scale;
            _nearFrame.Clear();
            frame.Cast(o, d, MathF.Min(limit, 1e5f), r, _nearFrame);
            for (var i = 0; i < _nearFrame.Count; i++)
            {
                var p = _nearFrame[i];
                if (p.Owner.OwnBody != null || !Accepts(p.Owner, layerMask, includeTriggers)) continue;
                var reach = p.Radius + r;
                var oc = o - p.Centre;
                var b = Vector3.Dot(oc, d);
                var cc = oc.LengthSquared() - reach * reach;
                // Spheres that already hold the origin (or the cast sphere) are not hit.
                if (cc <= 0f) continue;
                var disc = b * b - cc;
                if (disc < 0f) continue;
                var lambda = -b - MathF.Sqrt(disc);
                if (lambda <= 0f || lambda > limit) continue;
                var atHit = o + d * lambda;
                var normal = (atHit - p.Centre) / reach;
                var surface = p.Centre + normal * p.Radius;
                var hit = new RaycastHit(p.Owner, frame.ToWorld(surface), frame.DirectionToWorld(normal), lambda * frame.Scale);
                if (into != null) into.Add(hit);
                else if (!found || hit.Distance < nearest.Distance)
                {
                    nearest = hit;
                    found = true;
                }
            }
            _nearFrame.Clear();
        }
    }
}
