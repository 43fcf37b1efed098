/*
 * Projects each active entity that has a DemoShape to a flat circle with plain 2D arithmetic,
 * without a 3D camera or depth buffer. Overlap therefore depends on drawing order alone: sky, orbs
 * from far to near, then the title.
 */
using Orbfall.Engine.Runtime;
using Raylib_cs;
using EColor = Orbfall.Engine.Rendering.Color;

namespace Orbfall.Desktop;

/// <summary>
/// The simplest renderer: a sky gradient, the demo orbs in a fixed oblique view, and a title.
/// </summary>
public sealed class BasicRenderer : IFrameRenderer
{
    /// <summary>
    /// Refilled on each Render and kept between frames to reuse its storage.
    /// </summary>
    private readonly List<DemoShape> _shapes = new();

    public void Render(World world, int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(120, 190, 255, 255), new Color(240, 248, 255, 255));
        _shapes.Clear();
        foreach (var e in world.Entities)
        {
            if (!e.ActiveInHierarchy) continue;
            var s = e.GetComponent<DemoShape>();
            if (s != null) _shapes.Add(s);
        }
        // Far orbs first (larger z is further away in this view).
        _shapes.Sort((a, b) => b.Transform.Position.Z.CompareTo(a.Transform.Position.Z));
        // Nine world units span the width at z = 0, so 720 pixels give 80 per unit.
        var scale = width / 9f;
        foreach (var s in _shapes)
        {
            var p = s.Transform.Position;
            // Shrinks both size and offset with distance. At 720 by 1280, an orb at (1, 2, 5) gets
            // 1 / 1.4 = 0.714 and lands at (417, 668).
            var depth = 1f / (1f + p.Z * 0.08f);
            var x = width / 2f + p.X * scale * depth;
            var y = height / 2f - (p.Y - p.Z * 0.5f) * scale * depth;
            Raylib.DrawCircle((int)x, (int)y, s.Radius * scale * depth, ToRaylib(s.Color));
        }
        const string title = "Orbfall";
        var size = width / 8;
        var tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (width - tw) / 2, height / 8, size, new Color(30, 40, 80, 255));
    }

    /// <summary>
    /// Clamping comes first because a channel above 1 would not fit a byte; 0.5 truncates to 127.
    /// </summary>
    private static Color ToRaylib(EColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));

    public void Dispose() { }
}
