using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>The 3D pass's geometry built each frame: ground discs, trails and particles, as vertex-coloured triangles.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>Segments around a ground disc, and steps of its shading from the near to the far colour.</summary>
    private const int GroundSegments = 48;
    private const int GroundFadeSteps = 24;

    /// <summary>Each ground disc in one pass: a near disc, rings that shade it out to the far colour, and the far ring to its edge.</summary>
    private void DrawGrounds(Camera cam)
    {
        for (var i = 0; i < _grounds.Count; i++)
        {
            var g = _grounds[i];
            if (!cam.Sees(g.Entity.Layer)) continue;
            var centre = g.Transform.Position;
            Rlgl.DisableBackfaceCulling();
            var inner = 0f;
            var innerColor = RaylibSpace.ToRaylib(g.NearColor);
            for (var ring = 0; ring <= GroundFadeSteps + 1; ring++)
            {
                var outer = ring <= GroundFadeSteps
                    ? g.FadeStart + (g.FadeEnd - g.FadeStart) * ring / GroundFadeSteps
                    : g.Radius;
                outer = MathF.Min(outer, g.Radius);
                if (outer <= inner) continue;
                var outerColor = RaylibSpace.ToRaylib(g.ColorAt(outer));
                GroundRing(centre, inner, outer, innerColor, outerColor);
                inner = outer;
                innerColor = outerColor;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void GroundRing(Vector3 centre, float inner, float outer, RColor innerColor, RColor outerColor)
    {
        Rlgl.CheckRenderBatchLimit(GroundSegments * 6);
        Rlgl.Begin(RlTriangles);
        var (prevCos, prevSin) = (1f, 0f);
        for (var s = 1; s <= GroundSegments; s++)
        {
            var a = s * MathF.Tau / GroundSegments;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            var a0 = centre + new Vector3(prevCos * inner, 0f, prevSin * inner);
            var a1 = centre + new Vector3(cos * inner, 0f, sin * inner);
            var b0 = centre + new Vector3(prevCos * outer, 0f, prevSin * outer);
            var b1 = centre + new Vector3(cos * outer, 0f, sin * outer);
            Vertex(a0, innerColor);
            Vertex(b0, outerColor);
            Vertex(b1, outerColor);
            Vertex(a0, innerColor);
            Vertex(b1, outerColor);
            Vertex(a1, innerColor);
            (prevCos, prevSin) = (cos, sin);
        }
        Rlgl.End();
    }

    private void DrawTrails(World world, Camera cam)
    {
        var eye = cam.Transform.Position;
        var now = world.Time.Time;
        for (var i = 0; i < _trails.Count; i++)
        {
            var trail = _trails[i];
            if (!cam.Sees(trail.Entity.Layer) || trail.PointCount == 0) continue;
            var life = MathF.Max(trail.Time, 1e-4f);
            var head = trail.Transform.Position;
            var n = trail.PointCount;
            // Points oldest first, then the entity itself as the head.
            var prev = trail.GetPoint(0).Position;
            var prevT = 1f - Math.Clamp((now - trail.GetPoint(0).Time) / life, 0f, 1f);
            for (var k = 1; k <= n; k++)
            {
                Vector3 next;
                float nextT;
                if (k < n)
                {
                    var p = trail.GetPoint(k);
                    next = p.Position;
                    nextT = 1f - Math.Clamp((now - p.Time) / life, 0f, 1f);
                }
                else
                {
                    next = head;
                    nextT = 1f;
                }
                var seg = next - prev;
                if (seg.LengthSquared() > 1e-10f)
                {
                    var side = Vector3.Cross(seg, eye - next);
                    if (side.LengthSquared() > 1e-12f)
                    {
                        side = Vector3.Normalize(side);
                        Quad(prev, next, side * (trail.WidthAt(prevT) * 0.5f), side * (trail.WidthAt(nextT) * 0.5f),
                            RaylibSpace.ToRaylib(trail.ColorAt(prevT)), RaylibSpace.ToRaylib(trail.ColorAt(nextT)));
                    }
                }
                prev = next;
                prevT = nextT;
            }
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 sideA, Vector3 sideB, RColor ca, RColor cb)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(RlTriangles);
        Vertex(a - sideA, ca);
        Vertex(a + sideA, ca);
        Vertex(b + sideB, cb);
        Vertex(a - sideA, ca);
        Vertex(b + sideB, cb);
        Vertex(b - sideB, cb);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private void DrawParticles(Camera cam)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        for (var i = 0; i < _bursts.Count; i++)
        {
            var burst = _bursts[i];
            if (!cam.Sees(burst.Entity.Layer)) continue;
            var baseColor = burst.StartColor;
            for (var k = 0; k < burst.ParticleCount; k++)
            {
                ref readonly var p = ref burst.GetParticle(k);
                var life = p.Progress;
                var radius = p.Size * 0.5f * (1f - 0.5f * life);
                var c = RaylibSpace.ToRaylib(baseColor.WithAlpha(baseColor.A * (1f - life)));
                Hexagon(p.Position, right * radius, up * radius, c);
            }
        }
    }

    private static void Hexagon(Vector3 centre, Vector3 right, Vector3 up, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(18);
        Rlgl.Begin(RlTriangles);
        var prev = centre + right;
        for (var s = 1; s <= 6; s++)
        {
            var a = s * MathF.PI / 3f;
            var next = centre + right * MathF.Cos(a) + up * MathF.Sin(a);
            Vertex(centre, c);
            Vertex(prev, c);
            Vertex(next, c);
            prev = next;
        }
        Rlgl.End();
    }
}
