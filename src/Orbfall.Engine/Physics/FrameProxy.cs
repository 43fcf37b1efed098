using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Orbfall.Engine.Physics;

/// <summary>A sphere collider's entry in the tree of its <see cref="ColliderFrame"/>, in frame coordinates.</summary>
internal sealed class FrameProxy(Collider owner) : IDynamicTreeProxy
{
    public Collider Owner { get; } = owner;

    /// <summary>Centre of the sphere in frame units.</summary>
    public Vector3 Centre;

    /// <summary>Radius of the sphere in frame units.</summary>
    public float Radius;

    /// <summary>The last physics step in which a moving body came near; the member keeps its body while this is the current step.</summary>
    public int NeededStep;

    public bool InTree;

    /// <summary>The grid cell the centre is filed under.</summary>
    public long Cell;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; set; }
}
