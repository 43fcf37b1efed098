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

    /// <summary>This frame's batch of a shape and material (and of shapes kept apart or not), made on first use and listed for drawing.</summary>
    private MeshBatch BatchFor(MeshShape shape, EMaterial material, bool apart)
    {
        var key = (shape, material, apart);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(shape, material, apart);
            _batches[key] = batch;
        }
        if (batch.Count == 0) _frameBatches.Add(batch);
        return batch;
    }

    private void BatchInstanceSets(Camera cam, Vector3 eye)
    {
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
                BatchFor(set.Shape, mat, false).Add(RaylibSpace.Model(offset, world), Vector3.DistanceSquared(world.Translation, eye));
            }
        }
    }
}
