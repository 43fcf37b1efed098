namespace Orbfall.Engine.Rendering;

/// <summary>The built-in meshes, each one unit in size before the transform's scale.</summary>
public enum MeshShape
{
    /// <summary>A sphere of diameter 1 (radius 0.5).</summary>
    Sphere,

    /// <summary>A cube of edge 1.</summary>
    Cube,

    /// <summary>A flat square of 10 x 10 units in the local x-z plane, facing up (+y).</summary>
    Plane,

    /// <summary>A cylinder of diameter 1 and height 2 along local y, centred on the origin.</summary>
    Cylinder,
}
