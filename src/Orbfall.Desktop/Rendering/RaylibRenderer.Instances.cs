using System.Numerics;
using Orbfall.Engine.Rendering;
using Camera = Orbfall.Engine.Rendering.Camera;
using EMaterial = Orbfall.Engine.Rendering.Material;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The copies of <see cref="MeshInstances"/> components join the instanced batch of their shape
/// and material, beside the mesh renderers, so many small pieces (debris) cost one draw per
/// colour and no entity each.
/// </summary>
public sealed partial class RaylibRenderer
{
    private readonly List<MeshInstances> _instanceSets = new();

    /// <summary>This frame's batch of a shape and material (and of shapes kept apart, sunk in the ground, or neither), made on first use and listed for drawing.</summary>
    private MeshBatch BatchFor(MeshShape shape, EMaterial material, bool apart, bool sunk = false, bool coarse = false)
    {
        // Renderers of one batch mostly come in runs (a tower's bubbles of a colour): the last
        // batch is tried before the dictionary.
        if (_lastBatch is { } last && last.Count > 0 && ReferenceEquals(last.Material, material) && last.Shape == shape && last.Apart == apart && last.Sunk == sunk && last.Coarse == coarse)
            return last;
        var key = (shape, material, apart, sunk, coarse);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(shape, material, apart, sunk, coarse);
            _batches[key] = batch;
        }
        if (batch.Count == 0) _frameBatches.Add(batch);
        _lastBatch = batch;
        return batch;
    }

    private MeshBatch? _lastBatch;

    /// <summary>
    /// A copy narrower than this many window pixels is left out: debris shrinks away to nothing, and
    /// in a collapse thousands of its pieces are specks that light no pixel but still cost the
    /// rasteriser a cube of triangles each.
    /// </summary>
    private const float MinCopyPixels = 0.5f;

    private void BatchInstanceSets(Camera cam, Vector3 eye)
    {
        var forward = cam.Transform.Forward;
        for (var i = 0; i < _instanceSets.Count; i++)
        {
            var set = _instanceSets[i];
            if (set.Count == 0 || !cam.Sees(set.Entity.Layer)) continue;
            var parent = set.Transform.LocalToWorld;
            var offset = _meshOffsets[(int)set.Shape];
            for (var k = 0; k < set.Count; k++)
            {
                var mat = set.MaterialAt(k);
                if (mat == null) continue;
                var world = set.LocalAt(k) * parent;
                if (IsSpeck(cam, world, eye, forward)) continue;
                BatchFor(set.Shape, mat, false).Add(RaylibSpace.Model(offset, world), Vector3.DistanceSquared(world.Translation, eye));
            }
        }
    }

    /// <summary>True when the copy <paramref name="world"/> places stands in front of the camera and spans less than <see cref="MinCopyPixels"/>.</summary>
    private static bool IsSpeck(Camera cam, in Matrix4x4 world, Vector3 eye, Vector3 forward)
    {
        var depth = Vector3.Dot(world.Translation - eye, forward);
        if (depth <= cam.NearClipPlane) return false;
        var widest = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        var pixels = MathF.Sqrt(widest) * cam.PixelsPerUnit(depth);
        return pixels < MinCopyPixels;
    }
}
