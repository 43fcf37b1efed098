using System.Numerics;
using Jitter2.Collision;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Physics;

/// <summary>Spatial queries: sphere overlaps, ray casts and sphere casts against the colliders as they are now.</summary>
public sealed partial class PhysicsWorld
{
    // Queries run one at a time on the main thread; their filters read these fields.
    private readonly List<RaycastHit> _hitScratch = new();
    private int _queryMask;
    private bool _queryTriggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);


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
            if (_candidates[i] is not ColliderShape s || s.RigidBody == null || !Accepts(s.Owner, layerMask, includeTriggers)) continue;
            if (s.OverlapsSphere(center, r)) results[count++] = s.Owner;
        }
        _candidates.Clear();
        if (_frames.Count == 0 || count == results.Length) return count;
        _frameScratch.Clear();
        OverlapFrames(center, r, layerMask, includeTriggers, _frameScratch);
        for (var i = 0; i < _frameScratch.Count && count < results.Length; i++) results[count++] = _frameScratch[i];
        _frameScratch.Clear();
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
        if (_frames.Count > 0) OverlapFrames(center, r, layerMask, includeTriggers, list);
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
        var found = false;
        if (_jitter.DynamicTree.RayCast(ray.Origin, ray.Direction, limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            && proxy is ColliderShape s)
        {
            hit = new RaycastHit(s.Owner, ray.GetPoint(lambda), FaceAgainst(normal, ray.Direction), lambda);
            found = true;
        }
        if (_frames.Count > 0) CastFrames(ray.Origin, ray.Direction, 0f, limit, layerMask, includeTriggers, null, ref hit, ref found);
        return found;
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
        if (_frames.Count == 0) return;
        RaycastHit unused = default;
        var none = false;
        CastFrames(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, includeTriggers, into, ref unused, ref none);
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
        var found = false;
        if (_jitter.DynamicTree.SweepCastSphere(r, position, sweep, limit, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)
            && proxy is ColliderShape s)
        {
            hit = new RaycastHit(s.Owner, pointB, FaceAgainst(normal, dir), lambda);
            found = true;
        }
        if (_frames.Count > 0) CastFrames(origin, dir, r, limit, layerMask, includeTriggers, null, ref hit, ref found);
        return found;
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
}
