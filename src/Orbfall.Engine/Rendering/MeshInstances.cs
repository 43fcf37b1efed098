using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// Several copies of one built-in mesh under an entity, each with its own placement relative to
/// the entity and its own shared <see cref="Material"/>, without an entity per copy. The copies
/// join the instanced draws of every renderer with the same shape and material. The owner writes
/// the copies it wants drawn each time they change; the buffers grow once and are then reused.
/// </summary>
public sealed class MeshInstances : Component
{
    private Matrix4x4[] _locals = new Matrix4x4[8];
    private Material?[] _materials = new Material?[8];

    public MeshShape Shape { get; set; } = MeshShape.Cube;

    /// <summary>Copies written since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Forgets every copy (keeps the buffers).</summary>
    public void Clear()
    {
        Array.Clear(_materials, 0, Count);
        Count = 0;
    }

    /// <summary>Adds a copy placed by <paramref name="local"/> (relative to the entity); a null material draws nothing.</summary>
    public void Add(in Matrix4x4 local, Material? material)
    {
        if (Count == _locals.Length)
        {
            Array.Resize(ref _locals, Count * 2);
            Array.Resize(ref _materials, Count * 2);
        }
        _locals[Count] = local;
        _materials[Count++] = material;
    }

    /// <summary>The placement of copy <paramref name="index"/> relative to the entity.</summary>
    public ref readonly Matrix4x4 LocalAt(int index) => ref _locals[index];

    public Material? MaterialAt(int index) => _materials[index];
}
