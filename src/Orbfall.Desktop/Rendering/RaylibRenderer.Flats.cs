using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;
using EColor = Orbfall.Engine.Rendering.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>Flat shapes and labels: projected onto the screen and drawn farthest first.</summary>
public sealed partial class RaylibRenderer
{
    private void DrawFlat(Camera cam, int width, int height)
    {
        var count = 0;
        for (var i = 0; i < _flats.Count; i++)
        {
            var comp = _flats[i];
            if (!cam.Sees(comp.Entity.Layer)) continue;
            var t = comp.Transform;
            var pos = t.Position;
            var screen = cam.WorldToScreenPoint(pos);
            if (screen.Z < cam.NearClipPlane || screen.Z > cam.FarClipPlane) continue;
            var ppu = cam.PixelsPerUnit(screen.Z);
            var scale = t.LossyScale;
            var axis = cam.WorldToScreenPoint(pos + t.Right) - screen;
            if (count == _flatItems.Length) Array.Resize(ref _flatItems, count * 2);
            _flatItems[count++] = new FlatItem
            {
                Source = comp,
                Screen = new Vector2(screen.X, height - screen.Y),
                Depth = screen.Z,
                Scale = ppu * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
                Angle = MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI,
                Order = comp is TextLabel l ? l.SortingOrder : ((VectorShape)comp).SortingOrder,
            };
        }
        if (count == 0) return;
        Array.Sort(_flatItems, 0, count, FlatOrder);
        _flatWidth = width;
        _flatHeight = height;
        // Shapes carry their colour in their vertices and draw with the vertex-colour shader; text
        // needs its font's texture and the window library's own shader. (Shapes sampling a white
        // patch of the font's texture would let both go in one batch, but on a software rasteriser
        // the texture read for every pixel of the large see-through panels costs more than the
        // batches it saves.)
        var plain = false;
        for (var i = 0; i < count; i++)
        {
            ref var item = ref _flatItems[i];
            var shape = item.Source is not TextLabel;
            if (shape != plain)
            {
                if (shape) Raylib.BeginShaderMode(_plainShader);
                else Raylib.EndShaderMode();
                plain = shape;
            }
            switch (item.Source)
            {
                case TextLabel label: DrawLabel(label, item); break;
                case Disc disc: DrawDisc(disc, item); break;
                case Arc arc: DrawArc(arc, item); break;
                case RoundedRectangle rr: DrawBox(rr.Width, rr.Height, rr.CornerRadius, rr.Pivot, rr.Color, item); break;
                case SpriteRenderer sp: DrawBox(sp.Width, sp.Height, sp.CornerRadius, new Vector2(0.5f, 0.5f), sp.Color, item); break;
            }
            _flatItems[i].Source = null!;
        }
        if (plain) Raylib.EndShaderMode();
    }

    // The size of the window the flat shapes are drawn over, to leave out those wholly outside it.
    private int _flatWidth;
    private int _flatHeight;

    /// <summary>True when the rectangle (top-left x, y, width, height in window pixels) misses the window.</summary>
    private bool OffWindow(float x, float y, float w, float h) =>
        x + w < 0f || y + h < 0f || x > _flatWidth || y > _flatHeight;

    private static int CompareFlat(FlatItem a, FlatItem b)
    {
        var d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Order.CompareTo(b.Order);
    }

    private void DrawDisc(Disc disc, in FlatItem item)
    {
        var r = disc.Radius * item.Scale;
        if (r < 0.25f || disc.Color.A <= 0f || OffWindow(item.Screen.X - r, item.Screen.Y - r, 2f * r, 2f * r)) return;
        Raylib.DrawCircleV(item.Screen, r, RaylibSpace.ToRaylib(disc.Color));
    }

    private void DrawArc(Arc arc, in FlatItem item)
    {
        var r = arc.Radius * item.Scale;
        var half = arc.Width * 0.5f * item.Scale;
        if (r + half < 0.25f || arc.Color.A <= 0f || arc.StartAngle == arc.EndAngle) return;
        if (OffWindow(item.Screen.X - r - half, item.Screen.Y - r - half, 2f * (r + half), 2f * (r + half))) return;
        // Our angles turn anticlockwise on screen; raylib's turn clockwise (its y points down).
        var start = -(arc.StartAngle + item.Angle);
        var end = -(arc.EndAngle + item.Angle);
        Raylib.DrawRing(item.Screen, MathF.Max(0f, r - half), r + half, MathF.Min(start, end), MathF.Max(start, end), 0, RaylibSpace.ToRaylib(arc.Color));
    }

    private void DrawBox(float width, float height, float corner, Vector2 pivot, EColor color, in FlatItem item)
    {
        var w = width * item.Scale;
        var h = height * item.Scale;
        if (w < 0.25f || h < 0.25f || color.A <= 0f) return;
        // The pivot is measured from the bottom-left; the screen rectangle from the top-left.
        var rect = new Rectangle(item.Screen.X - pivot.X * w, item.Screen.Y - (1f - pivot.Y) * h, w, h);
        if (OffWindow(rect.X, rect.Y, w, h)) return;
        var c = RaylibSpace.ToRaylib(color);
        var radius = Math.Clamp(corner * item.Scale, 0f, MathF.Min(w, h) * 0.5f);
        if (radius < 0.5f) Raylib.DrawRectangleRec(rect, c);
        else Raylib.DrawRectangleRounded(rect, radius * 2f / MathF.Min(w, h), 0, c);
    }

    private void DrawLabel(TextLabel label, in FlatItem item)
    {
        var text = label.Text;
        if (text.Length == 0 || label.Color.A <= 0f) return;
        var px = label.FontSize * item.Scale;
        if (px < 1f) return;
        var font = _fonts.FontFor(text);
        var lines = _fonts.Lines(text).Lines;
        var blockTop = item.Screen.Y - lines.Length * px * 0.5f;
        // Lines above or below the window are left out before they are measured.
        if (blockTop > _flatHeight || blockTop + lines.Length * px < 0f) return;
        var color = RaylibSpace.ToRaylib(label.Color);
        for (var i = 0; i < lines.Length; i++)
        {
            var w = FontBook.MeasureLine(font, lines[i], px);
            var x = label.Alignment switch
            {
                TextAlignment.Left => item.Screen.X,
                TextAlignment.Right => item.Screen.X - w,
                _ => item.Screen.X - w * 0.5f,
            };
            if (OffWindow(x, blockTop + i * px, w, px)) continue;
            FontBook.DrawLine(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(blockTop + i * px)), px, color);
        }
    }
}
