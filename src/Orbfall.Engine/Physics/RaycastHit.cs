using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Physics;

/// <summary>Where a ray or sphere cast met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Entity Entity => Collider.Entity;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
