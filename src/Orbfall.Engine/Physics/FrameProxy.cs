using System.Numerics;

namespace Orbfall.Engine.Physics;

/// <summary>A sphere collider's entry in the grid of its <see cref="ColliderFrame"/>, in frame coordinates.</summary>
internal sealed class FrameProxy(Collider owner)
{
    public Collider Owner { get; } = owner;

    /// <summary>Centre of the sphere in frame units.</summary>
    public Vector3 Centre;

    /// <summary>Radius of the sphere in frame units.</summary>
    public float Radius;

    /// <summary>The last physics step in which a moving body came near; the member keeps its body while this is the current step.</summary>
    public int NeededStep;

    /// <summary>Whether the proxy is filed in the grid, and under which cell.</summary>
    public bool Filed;

    public long Cell;

    /// <summary>The last cast that collected this proxy, so a cast collects it once.</summary>
    public int Stamp;
}
