using System.Numerics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Desktop.Rendering;

/// <summary>The renderers of one camera that share a mesh and a material: one instanced draw.</summary>
internal sealed class MeshBatch(MeshShape shape, Material material)
{
    public MeshShape Shape { get; } = shape;

    public Material Material { get; } = material;

    /// <summary>Raylib model matrices; only the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[16];

    public int Count;

    /// <summary>Frames in a row without any instance; long-idle batches are dropped.</summary>
    public int IdleFrames;

    public void Add(in Matrix4x4 model)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
        Transforms[Count++] = model;
    }
}
