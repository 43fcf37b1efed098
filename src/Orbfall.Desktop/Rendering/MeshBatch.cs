using System.Numerics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Desktop.Rendering;

/// <summary>The renderers of one camera that share a mesh and a material: one instanced draw.</summary>
internal sealed class MeshBatch(MeshShape shape, Material material, bool apart, bool sunk, bool coarse = false)
{
    public MeshShape Shape { get; } = shape;

    public Material Material { get; } = material;

    /// <summary>Renderers that never cut into another shape (<see cref="MeshRenderer.NeverOverlaps"/>).</summary>
    public bool Apart { get; } = apart;

    /// <summary>Renderers that meet only the ground they stand in (<see cref="MeshRenderer.SunkInGround"/>).</summary>
    public bool Sunk { get; } = sunk;

    /// <summary>Cylinders narrow enough on screen to be drawn with fewer sides (<see cref="CylinderMesh.CoarseSides"/>).</summary>
    public bool Coarse { get; } = coarse;

    /// <summary>Raylib model matrices; only the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[16];

    public int Count;

    /// <summary>The batch's copies placed in one mesh, made on the first draw that uses it.</summary>
    public PlacedMesh? Placed;

    /// <summary>Frames in a row without any instance; long-idle batches are dropped.</summary>
    public int IdleFrames;

    /// <summary>Squared distance of each instance from the camera, for drawing nearest first.</summary>
    public float[] Distances = new float[16];

    public void Add(in Matrix4x4 model, float distanceSquared)
    {
        if (Count == Transforms.Length)
        {
            Array.Resize(ref Transforms, Transforms.Length * 2);
            Array.Resize(ref Distances, Transforms.Length);
        }
        Distances[Count] = distanceSquared;
        Transforms[Count++] = model;
    }

    /// <summary>
    /// Puts the nearest instances first, so the depth test rejects the hidden far side of a tower
    /// before shading it (the software rasteriser gains most from this).
    /// </summary>
    public void SortNearestFirst() => Array.Sort(Distances, Transforms, 0, Count);
}
