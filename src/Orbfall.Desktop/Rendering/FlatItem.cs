using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Desktop.Rendering;

/// <summary>A flat shape or label of one camera, placed on the screen and ready to sort.</summary>
internal struct FlatItem
{
    public Component Source;

    /// <summary>Top-left based pixel position of the entity.</summary>
    public Vector2 Screen;

    /// <summary>Distance in front of the camera.</summary>
    public float Depth;

    /// <summary>Pixels per world unit at that distance, times the entity's scale.</summary>
    public float Scale;

    /// <summary>Screen angle of the entity's right axis, degrees anticlockwise.</summary>
    public float Angle;

    public int Order;
}
