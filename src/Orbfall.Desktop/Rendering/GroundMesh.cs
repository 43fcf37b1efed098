using System.Numerics;
using Orbfall.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// A ground disc as one mesh, made once for its shape and colours and drawn each frame by a
/// single call: a near disc, rings that shade it out to the far colour, and the far ring to its
/// edge, in vertex colours, centred on the origin (raylib's space: z mirrored).
/// </summary>
internal sealed unsafe class GroundMesh : IDisposable
{
    /// <summary>Segments around the disc, and steps of its shading from the near to the far colour.</summary>
    public const int Segments = 48;
    public const int FadeSteps = 24;

    private Mesh _mesh;

    /// <summary>What a ground disc's mesh is made from; two discs with the same shape share one mesh.</summary>
    public readonly record struct Shape(Engine.Rendering.Color Near, Engine.Rendering.Color Far, float FadeStart, float FadeEnd, float FadeExponent, float Radius)
    {
        public static Shape Of(GroundDisc g) => new(g.NearColor, g.FarColor, g.FadeStart, g.FadeEnd, g.FadeExponent, g.Radius);
    }

    /// <summary>Frames since the mesh was last drawn; the renderer drops meshes left unused.</summary>
    public int IdleFrames { get; set; }

    public GroundMesh(GroundDisc g)
    {
        // The ring edges, from the centre out, each with its colour.
        var edges = new List<(float Radius, RColor Color)> { (0f, RaylibSpace.ToRaylib(g.NearColor)) };
        for (var ring = 0; ring <= FadeSteps + 1; ring++)
        {
            var outer = ring <= FadeSteps ? g.FadeStart + (g.FadeEnd - g.FadeStart) * ring / FadeSteps : g.Radius;
            outer = MathF.Min(outer, g.Radius);
            if (outer <= edges[^1].Radius) continue;
            edges.Add((outer, RaylibSpace.ToRaylib(g.ColorAt(outer))));
        }
        var rings = edges.Count - 1;
        // One vertex per ring edge and angle (the first angle again at the end), shared by the
        // triangles that meet there: indexed, the driver transforms each once instead of six times.
        var columns = Segments + 1;
        var vertices = (rings + 1) * columns;
        _mesh = new Mesh(vertices, Math.Max(1, rings) * Segments * 2);
        _mesh.AllocVertices();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var p = (Vector3*)_mesh.Vertices;
        var c = (RColor*)_mesh.Colors;
        for (var e = 0; e <= rings; e++)
        {
            var (radius, color) = edges[e];
            for (var s = 0; s < columns; s++)
            {
                var a = s * MathF.Tau / Segments;
                var (cos, sin) = s == 0 ? (1f, 0f) : (MathF.Cos(a), MathF.Sin(a));
                p[e * columns + s] = new Vector3(cos * radius, 0f, -sin * radius);
                c[e * columns + s] = color;
            }
        }
        var index = _mesh.Indices;
        var k = 0;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 1; s <= Segments; s++)
            {
                var a0 = (ushort)(r * columns + s - 1);
                var a1 = (ushort)(r * columns + s);
                var b0 = (ushort)((r + 1) * columns + s - 1);
                var b1 = (ushort)((r + 1) * columns + s);
                index[k++] = a0;
                index[k++] = b0;
                index[k++] = b1;
                index[k++] = a0;
                index[k++] = b1;
                index[k++] = a1;
            }
        }
        _mesh.VertexCount = rings > 0 ? vertices : 0;
        _mesh.TriangleCount = k / 3;
        Raylib.UploadMesh(ref _mesh, false);
    }

    /// <summary>Draws the disc centred on <paramref name="centre"/> (engine space) with the material's shader, both faces.</summary>
    public void Draw(Raylib_cs.Material material, Vector3 centre)
    {
        if (_mesh.VertexCount == 0) return;
        var at = RaylibSpace.Point(centre);
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
