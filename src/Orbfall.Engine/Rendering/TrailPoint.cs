using System.Numerics;

namespace Orbfall.Engine.Rendering;

/// <summary>One recorded point of a trail: where the entity was and when (simulated seconds).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
