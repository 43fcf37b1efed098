using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The copies of one small mesh (a batch of one shape and material) drawn as a single mesh whose
/// vertices are placed in the world here, on the CPU. The window library's instanced draw costs
/// the software rasteriser several microseconds per copy on top of its vertices, so a few hundred
/// sleepers, rail bars and cart parts cost milliseconds; placed copies cost only their vertices.
/// A chunk whose copies stand where they stood last frame is drawn again as it is, so static
/// scenery is placed once. Normals are turned by the copy's matrix without being normalised, as
/// the instanced shader turns them, so the picture is the same.
/// </summary>
internal sealed unsafe class PlacedMesh : IDisposable
{
    /// <summary>The window library indexes a mesh's vertices with 16 bits.</summary>
    private const int MaxVertices = 65536;

    private readonly List<Chunk> _chunks = new();

    /// <summary>Draws <paramref name="count"/> copies of <paramref name="source"/> placed by the raylib model matrices given, in their order.</summary>
    public void Draw(in Mesh source, Matrix4x4[] models, int count, Raylib_cs.Material material)
    {
        var perCopy = source.VertexCount;
        if (perCopy <= 0 || count <= 0) return;
        var copiesPerChunk = Math.Max(1, MaxVertices / perCopy);
        var chunk = 0;
        for (var start = 0; start < count; start += copiesPerChunk, chunk++)
        {
            if (chunk == _chunks.Count) _chunks.Add(new Chunk());
            var n = Math.Min(copiesPerChunk, count - start);
            _chunks[chunk].Draw(source, models.AsSpan(start, n), copiesPerChunk, material);
        }
    }

    public void Dispose()
    {
        foreach (var c in _chunks) c.Dispose();
        _chunks.Clear();
    }

    private sealed class Chunk : IDisposable
    {
        private Mesh _mesh;
        private int _capacity;
        private int _sourceVertices;
        private int _sourceIndices;
        private Matrix4x4[] _placed = [];
        private int _placedCount = -1;

        public void Draw(in Mesh source, ReadOnlySpan<Matrix4x4> models, int most, Raylib_cs.Material material)
        {
            var indexCount = source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;
            if (_capacity < models.Length || _sourceVertices != source.VertexCount || _sourceIndices != indexCount)
                Allocate(source, indexCount, Math.Min(most, Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)models.Length))));
            if (models.Length != _placedCount || !MemoryMarshal.AsBytes(models).SequenceEqual(MemoryMarshal.AsBytes(_placed.AsSpan(0, models.Length))))
                Place(source, models);
            var mesh = _mesh;
            mesh.VertexCount = models.Length * _sourceVertices;
            mesh.TriangleCount = models.Length * _sourceIndices / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        private void Place(in Mesh source, ReadOnlySpan<Matrix4x4> models)
        {
            var from = (Vector3*)source.Vertices;
            var fromNormals = (Vector3*)source.Normals;
            var to = (Vector3*)_mesh.Vertices;
            var toNormals = (Vector3*)_mesh.Normals;
            var v = 0;
            for (var c = 0; c < models.Length; c++)
            {
                // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
                var m = Matrix4x4.Transpose(models[c]);
                for (var i = 0; i < _sourceVertices; i++, v++)
                {
                    to[v] = Vector3.Transform(from[i], m);
                    toNormals[v] = fromNormals != null ? Vector3.TransformNormal(fromNormals[i], m) : Vector3.UnitY;
                }
            }
            Raylib.UpdateMeshBuffer(_mesh, 0, to, v * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, toNormals, v * sizeof(Vector3), 0);
            models.CopyTo(_placed);
            _placedCount = models.Length;
        }

        /// <summary>Room for <paramref name="copies"/> copies of the source; the indices of every copy are written once here.</summary>
        private void Allocate(in Mesh source, int indexCount, int copies)
        {
            Dispose();
            _sourceVertices = source.VertexCount;
            _sourceIndices = indexCount;
            _mesh = new Mesh(copies * _sourceVertices, copies * indexCount / 3);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocIndices();
            var indices = _mesh.Indices;
            for (var c = 0; c < copies; c++)
            {
                var baseVertex = c * _sourceVertices;
                for (var i = 0; i < indexCount; i++)
                    indices[c * indexCount + i] = (ushort)(baseVertex + (source.Indices != null ? source.Indices[i] : i));
            }
            Raylib.UploadMesh(ref _mesh, true);
            _capacity = copies;
            _placed = new Matrix4x4[copies];
            _placedCount = -1;
        }

        public void Dispose()
        {
            if (_capacity > 0) Raylib.UnloadMesh(_mesh);
            _capacity = 0;
            _placedCount = -1;
        }
    }
}
