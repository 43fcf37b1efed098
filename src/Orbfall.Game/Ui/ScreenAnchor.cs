using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// Pins its entity to edges of a camera's view at any aspect ratio. Margins are world units from
/// that edge; exactly -1 leaves the edge unused. Top wins over bottom, left over right.
/// </summary>
public sealed class ScreenAnchor : Component
{
    /// <summary>Value of a margin that is not used.</summary>
    public const float Unused = -1f;

    /// <summary>The camera whose view the entity follows; the "UICamera" one when not set.</summary>
    internal Camera? viewCamera;

    /// <summary>Distance in front of the camera at which the screen corners are projected.</summary>
    internal float cameraPlaneZ = 10f;

    internal float top = Unused;
    internal float bottom = Unused;
    internal float left = Unused;
    internal float right = Unused;

    /// <summary>World y := half the top edge's y minus this; -1 when not used. Top and bottom override it.</summary>
    internal float verticalCenter = Unused;

    /// <summary>
    /// When set, the left and right edges are those of a view at most this wide on each side of
    /// the camera's centre: in a wide window a control stays near the middle, by what it belongs
    /// to, instead of running off to the far corner.
    /// </summary>
    internal float maxHalfWidth = Unused;

    /// <summary>Keep the entity turned towards the camera.</summary>
    internal bool lookAtCamera;

    protected override void Start()
    {
        viewCamera ??= Camera.UI(World);
        if (lookAtCamera && viewCamera != null) Transform.LookAt(viewCamera.Transform.Position);
        Update();
    }

    protected override void Update()
    {
        var cam = viewCamera;
        if (cam == null || cam.IsDestroyed) return;
        var tr = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, cam.PixelHeight, cameraPlaneZ));
        var bl = cam.ScreenToWorldPoint(new Vector3(0f, 0f, cameraPlaneZ));
        if (maxHalfWidth != Unused)
        {
            var centre = cam.Transform.Position.X;
            bl.X = MathF.Max(bl.X, centre - maxHalfWidth);
            tr.X = MathF.Min(tr.X, centre + maxHalfWidth);
        }
        var p = Transform.Position;
        if (verticalCenter != Unused) p.Y = 0.5f * tr.Y - verticalCenter;
        if (top != Unused) p.Y = tr.Y - top;
        else if (bottom != Unused) p.Y = bl.Y + bottom;
        if (left != Unused) p.X = bl.X + left;
        else if (right != Unused) p.X = tr.X - right;
        if (p != Transform.Position) Transform.Position = p;
        if (lookAtCamera) Transform.LookAt(cam.Transform.Position);
    }
}
