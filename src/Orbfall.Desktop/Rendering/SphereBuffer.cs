using System.Numerics;
using Orbfall.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Spheres drawn in one call as plain quads: each sphere's centre, radius, colour, symbol and
/// lighting switch are written into the four corners of its quad, so a tower of a thousand bubbles
/// of any number of colours is one draw. The window library's instanced draw would run the
/// software rasteriser's whole vertex pipeline once per instance, several microseconds a sphere.
/// One draw also lets the spheres go nearest first across all colours, so the depth test rejects
/// the hidden ones before they are shaded. The sphere shaders (<see cref="LitShader.ForSpheres"/>)
/// read this layout: position = centre, texture coordinate = corner (−0.5..0.5), normal = (radius,
/// symbol, lit), colour = colour.
/// </summary>
internal sealed unsafe class SphereBuffer : IDisposable
{
    /// <summary>The most spheres one draw holds: the window library indexes vertices with 16 bits.</summary>
    public const int MaxPerDraw = 65536 / 4;

    private Mesh _mesh;
    private int _meshCapacity;
    private Vector3[] _centres = new Vector3[64];
    private Vector3[] _data = new Vector3[64];
    private RColor[] _colors = new RColor[64];
    private float[] _distances = new float[64];
    private int[] _order = new int[64];

    /// <summary>Spheres added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>True when a sphere added since the last <see cref="Clear"/> carries a colour-assist symbol.</summary>
    public bool HasSymbols { get; private set; }

    /// <summary>True when a sphere added since the last <see cref="Clear"/> is lit.</summary>
    public bool AnyLit { get; private set; }

    public void Clear()
    {
        Count = 0;
        HasSymbols = false;
        AnyLit = false;
    }

    /// <summary>
    /// Adds the sphere a raylib model matrix of the unit-wide sphere places (its translation the
    /// centre, its first column's length the diameter), <paramref name="distanceSquared"/> from the eye.
    /// </summary>
    public void Add(in Matrix4x4 model, RColor color, MaterialSymbol symbol, bool lit, float distanceSquared)
    {
        if (Count == _centres.Length)
        {
            var size = Count * 2;
            Array.Resize(ref _centres, size);
            Array.Resize(ref _data, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _distances, size);
            Array.Resize(ref _order, size);
        }
        // Raylib's matrices are the transpose of System.Numerics' (see RaylibSpace).
        _centres[Count] = new Vector3(model.M14, model.M24, model.M34);
        var radius = 0.5f * new Vector3(model.M11, model.M21, model.M31).Length();
        _data[Count] = new Vector3(radius, (float)symbol, lit ? 1f : 0f);
        _colors[Count] = color;
        _distances[Count] = distanceSquared;
        _order[Count] = Count;
        if (symbol != MaterialSymbol.None) HasSymbols = true;
        if (lit) AnyLit = true;
        Count++;
    }

    /// <summary>Draws the spheres added, nearest first when asked (else in the order added), with the material's shader.</summary>
    public void Draw(Raylib_cs.Material material, bool nearestFirst)
    {
        if (Count == 0) return;
        if (nearestFirst) Array.Sort(_distances, _order, 0, Count);
        for (var start = 0; start < Count; start += MaxPerDraw)
        {
            var n = Math.Min(MaxPerDraw, Count - start);
            EnsureMesh(n);
            var positions = (Vector3*)_mesh.Vertices;
            var data = (Vector3*)_mesh.Normals;
            var colors = (RColor*)_mesh.Colors;
            for (var i = 0; i < n; i++)
            {
                var k = _order[start + i];
                var v = i * 4;
                positions[v] = positions[v + 1] = positions[v + 2] = positions[v + 3] = _centres[k];
                data[v] = data[v + 1] = data[v + 2] = data[v + 3] = _data[k];
                colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = _colors[k];
            }
            Raylib.UpdateMeshBuffer(_mesh, 0, positions, n * 4 * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, data, n * 4 * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 3, colors, n * 4 * sizeof(RColor), 0);
            var mesh = _mesh;
            mesh.TriangleCount = n * 2;
            mesh.VertexCount = n * 4;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    /// <summary>Makes the mesh hold at least <paramref name="spheres"/> quads; the corners and the indices never change.</summary>
    private void EnsureMesh(int spheres)
    {
        if (_meshCapacity >= spheres) return;
        if (_meshCapacity > 0) Raylib.UnloadMesh(_mesh);
        var capacity = Math.Min(MaxPerDraw, Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)spheres)));
        _mesh = new Mesh(capacity * 4, capacity * 2);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var corners = (Vector2*)_mesh.TexCoords;
        var indices = _mesh.Indices;
        for (var s = 0; s < capacity; s++)
        {
            var v = s * 4;
            corners[v] = new Vector2(-0.5f, -0.5f);
            corners[v + 1] = new Vector2(0.5f, -0.5f);
            corners[v + 2] = new Vector2(0.5f, 0.5f);
            corners[v + 3] = new Vector2(-0.5f, 0.5f);
            var t = s * 6;
            indices[t] = (ushort)v;
            indices[t + 1] = (ushort)(v + 1);
            indices[t + 2] = (ushort)(v + 2);
            indices[t + 3] = (ushort)v;
            indices[t + 4] = (ushort)(v + 2);
            indices[t + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref _mesh, true);
        _meshCapacity = capacity;
    }

    public void Dispose()
    {
        if (_meshCapacity > 0) Raylib.UnloadMesh(_mesh);
        _meshCapacity = 0;
    }
}
