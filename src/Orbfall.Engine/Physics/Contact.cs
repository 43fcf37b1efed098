using System.Numerics;

namespace Orbfall.Engine.Physics;

/// <summary>A new contact between two colliders, as seen from one of them.</summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
