/*
 * Draws ground discs, trails and particles inside the 3D pass that Draw3D has begun. Discs use
 * meshes cached by shape in _groundMeshes: DrawGrounds makes them and resets their idle count, and
 * PruneGrounds raises that count and drops those past the limit. Trails and particles are sent as
 * loose triangles through Quad and Hexagon, which both end in Vertex. Those two rely on Draw3D
 * having set the plain shader and turned off culling and depth writes.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>The 3D pass's vertex-coloured geometry: ground discs (a mesh each, made once), trails and particles (built each frame).</summary>
public sealed partial class RaylibRenderer
{
    private readonly Dictionary<GroundMesh.Shape, GroundMesh> _groundMeshes = new();
    private readonly List<GroundMesh.Shape> _dropGrounds = new();
    private Raylib_cs.Material _groundMaterial;

    /// <summary>Each ground disc in one draw of its mesh, made the first time its shape is seen.</summary>
    private void DrawGrounds(Camera cam)
    {
        for (var i = 0; i < _grounds.Count; i++)
        {
            var g = _grounds[i];
            if (!cam.Sees(g.Entity.Layer)) continue;
            // Discs with equal shapes share one mesh; the position is given only at the draw.
            var shape = GroundMesh.Shape.Of(g);
            if (!_groundMeshes.TryGetValue(shape, out var mesh)) _groundMeshes[shape] = mesh = new GroundMesh(g);
            mesh.IdleFrames = 0;
            if (_groundMaterial.Shader.Id != _plainShader.Id)
            {
                _groundMaterial = Raylib.LoadMaterialDefault();
                _groundMaterial.Shader = _plainShader;
            }
            // Drawn inside the 3D pass's opaque part, without blending; a see-through disc blends.
            var opaque = g.NearColor.A >= 1f && g.FarColor.A >= 1f;
            if (!opaque)
            {
                // Vertices still waiting in rlgl's batch would be drawn with whatever blend state
                // holds when it is flushed, so the batch goes out before the switch.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            mesh.Draw(_groundMaterial, g.Transform.Position);
            if (!opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
        }
    }

    /// <summary>Drops the meshes of ground discs no longer drawn (another scene's, or a disc that changed).</summary>
    private void PruneGrounds()
    {
        // Keys are collected first and removed in a second loop, so the dictionary does not change
        // while it is enumerated.
        _dropGrounds.Clear();
        foreach (var (shape, mesh) in _groundMeshes)
            if (++mesh.IdleFrames > MaxIdleFrames) _dropGrounds.Add(shape);
        foreach (var shape in _dropGrounds)
        {
            _groundMeshes[shape].Dispose();
            _groundMeshes.Remove(shape);
        }
    }

    private void DisposeGrounds()
    {
        foreach (var mesh in _groundMeshes.Values) mesh.Dispose();
        _groundMeshes.Clear();
    }

    private void DrawTrails(World world, Camera cam)
    {
        var eye = cam.Transform.Position;
        var now = world.Time.Time;
        for (var i = 0; i < _trails.Count; i++)
        {
            var trail = _trails[i];
            if (!cam.Sees(trail.Entity.Layer) || trail.PointCount == 0) continue;
            // The floor keeps a trail time of zero from dividing by zero below.
            var life = MathF.Max(trail.Time, 1e-4f);
            var head = trail.Transform.Position;
            var n = trail.PointCount;
            // Points oldest first, then the entity itself as the head.
            var prev = trail.GetPoint(0).Position;
            // Freshness runs from 1 (new) to 0 (expired): with a life of 2 s, a point 0.5 s old
            // gives 0.75.
            var prevT = 1f - Math.Clamp((now - trail.GetPoint(0).Time) / life, 0f, 1f);
            // Running to n inclusive makes n segments from n points, the last one joining the
            // newest point to the entity, so a single point already draws.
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
                    // The side is perpendicular to both the segment and the line to the eye, which
                    // turns the ribbon's face to the camera. It vanishes when the segment points
                    // straight at the eye, and normalising it would then give NaN, hence the
                    // length test.
                    var side = Vector3.Cross(seg, eye - next);
                    if (side.LengthSquared() > 1e-12f)
                    {
                        side = Vector3.Normalize(side);
                        Quad(prev, next, side * (trail.WidthAt(prevT) * 0.5f), side * (trail.WidthAt(nextT) * 0.5f),
                            RaylibSpace.ToRaylib(trail.ColorAt(prevT)), RaylibSpace.ToRaylib(trail.ColorAt(nextT)));
                    }
                }
                // Moves on even when the segment was skipped, so the next one starts from this
                // point.
                prev = next;
                prevT = nextT;
            }
        }
    }

    /// <summary>
    /// Two triangles sharing the diagonal from a - sideA to b + sideB; the sides are half widths,
    /// so each end can have its own width and colour.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 sideA, Vector3 sideB, RColor ca, RColor cb)
    {
        // Flushes the batch if six more vertices do not fit; done before Begin so the quad is not
        // split.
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
        // The colour comes first because rlgl gives each vertex the colour current when it is
        // sent. Negating z turns an engine position into raylib's space, so callers pass engine
        // positions unchanged.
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
                // The radius shrinks to half its starting value over the particle's life: size 2
                // at progress 0.5 gives 0.75. The alpha fades to zero over the same span.
                var radius = p.Size * 0.5f * (1f - 0.5f * life);
                var c = RaylibSpace.ToRaylib(baseColor.WithAlpha(baseColor.A * (1f - life)));
                Hexagon(p.Position, right * radius, up * radius, c);
            }
        }
    }

    /// <summary>
    /// A fan of six triangles, 18 vertices in all, matching the limit checked. The caller's right
    /// and up are the camera's axes scaled by the radius, so it faces the view.
    /// </summary>
    private static void Hexagon(Vector3 centre, Vector3 right, Vector3 up, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(18);
        Rlgl.Begin(RlTriangles);
        var prev = centre + right;
        for (var s = 1; s <= 6; s++)
        {
            // Corners stand 60 degrees apart; the sixth step reaches the full turn and closes the
            // fan at its first corner.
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
