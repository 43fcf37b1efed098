using System.Numerics;

namespace Orbfall.Engine.Physics;

/// <summary>
/// A new contact between two solid colliders, as seen from <see cref="Collider"/>: the
/// <see cref="Normal"/> points from <see cref="Other"/> towards <see cref="Collider"/>, and
/// <see cref="RelativeVelocity"/> is this side's velocity minus the other's, in units per second.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
