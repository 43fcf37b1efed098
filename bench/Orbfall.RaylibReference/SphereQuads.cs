using System.Numerics;
using Raylib_cs;

namespace Orbfall.RaylibReference;

/// <summary>
/// The spheres of the reference in one mesh of quads, rewritten every frame nearest first: each
/// sphere's centre, corner, radius and colour in its four corners (the layout of
/// <see cref="ReferenceShader"/>). The corners and indices are written once; a frame sorts by
/// distance and uploads the centres and colours.
/// </summary>
internal sealed unsafe class SphereQuads : IDisposable
{
    private readonly Vector3[] _centres;
    private readonly Color[] _colours;
    private readonly float[] _distances;
    private readonly int[] _order;
    private Mesh _mesh;

    public SphereQuads(Vector3[] centres, Color[] colours, float radius)
    {
        var n = centres.Length;
        if (n * 4 > 65536) throw new ArgumentException("At most 16384 spheres fit one mesh of 16-bit indices.", nameof(centres));
        _centres = centres;
        _colours = colours;
        _distances = new float[n];
        _order = new int[n];
        _mesh = new Mesh(n * 4, n * 2);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var corners = (Vector2*)_mesh.TexCoords;
        var data = (Vector3*)_mesh.Normals;
        for (var s = 0; s < n; s++)
        {
            var v = s * 4;
            corners[v] = new Vector2(-0.5f, -0.5f);
            corners[v + 1] = new Vector2(0.5f, -0.5f);
            corners[v + 2] = new Vector2(0.5f, 0.5f);
            corners[v + 3] = new Vector2(-0.5f, 0.5f);
            data[v] = data[v + 1] = data[v + 2] = data[v + 3] = new Vector3(radius, 0f, 1f);
            var t = s * 6;
            _mesh.Indices[t] = (ushort)v;
            _mesh.Indices[t + 1] = (ushort)(v + 1);
            _mesh.Indices[t + 2] = (ushort)(v + 2);
            _mesh.Indices[t + 3] = (ushort)v;
            _mesh.Indices[t + 4] = (ushort)(v + 2);
            _mesh.Indices[t + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int Count => _centres.Length;

    /// <summary>Writes the spheres turned by <paramref name="turn"/>, nearest to <paramref name="eye"/> first.</summary>
    public void Update(in Matrix4x4 turn, Vector3 eye)
    {
        var n = _centres.Length;
        var positions = (Vector3*)_mesh.Vertices;
        var colours = (Color*)_mesh.Colors;
        for (var i = 0; i < n; i++)
        {
            _distances[i] = Vector3.DistanceSquared(Vector3.Transform(_centres[i], turn), eye);
            _order[i] = i;
        }
        Array.Sort(_distances, _order);
        for (var i = 0; i < n; i++)
        {
            var k = _order[i];
            var c = Vector3.Transform(_centres[k], turn);
            var v = i * 4;
            positions[v] = positions[v + 1] = positions[v + 2] = positions[v + 3] = c;
            colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = _colours[k];
        }
        Raylib.UpdateMeshBuffer(_mesh, 0, positions, n * 4 * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, colours, n * 4 * sizeof(Color), 0);
    }

    /// <summary>
    /// All spheres in one draw; the quads face the eye whichever way their corners turn. They are
    /// opaque: drawn without blending, so the rasteriser writes their pixels without reading the target.
    /// </summary>
    public void Draw(Material material)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_mesh, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
