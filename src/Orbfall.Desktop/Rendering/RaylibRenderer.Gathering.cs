/*
 * Refills the renderer's per-kind lists from one world, so the drawing passes loop over ready
 * lists instead of searching entities. Collect empties the lists, then files each enabled
 * component by its type, handing cameras to InsertCamera for ordering. Lights are not gathered:
 * SetLighting asks FindLight, which searches the world itself.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Camera = Orbfall.Engine.Rendering.Camera;

namespace Orbfall.Desktop.Rendering;

/// <summary>Gathering: the enabled components of a world's active entities, sorted into what each pass draws.</summary>
public sealed partial class RaylibRenderer
{
    private void Collect(World world)
    {
        _cameras.Clear();
        _meshRenderers.Clear();
        _markers.Clear();
        _trails.Clear();
        _bursts.Clear();
        _grounds.Clear();
        _flats.Clear();
        _instanceSets.Clear();
        var entities = world.Entities;
        for (var e = 0; e < entities.Count; e++)
        {
            var entity = entities[e];
            if (!entity.ActiveInHierarchy) continue;
            var comps = entity.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (!comp.Enabled || comp.IsDestroyed) continue;
                switch (comp)
                {
                    case MeshRenderer m: _meshRenderers.Add(m); break;
                    case MeshInstances set: _instanceSets.Add(set); break;
                    case SphereMarker s: _markers.Add(s); break;
                    // Shapes and labels share a list because DrawFlat sorts them together; its
                    // cast to VectorShape relies on nothing else getting in.
                    case VectorShape or TextLabel: _flats.Add(comp); break;
                    case TrailRenderer t: _trails.Add(t); break;
                    case ParticleBurst p: _bursts.Add(p); break;
                    case GroundDisc g: _grounds.Add(g); break;
                    case Camera cam: InsertCamera(cam); break;
                }
            }
        }
    }

    /// <summary>Keeps cameras sorted by depth; equal depths keep their creation order.</summary>
    private void InsertCamera(Camera cam)
    {
        // Walks back past deeper cameras only: with depths 0, 1, 2 held, a new 1 goes in at index
        // 2.
        var i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Depth > cam.Depth) i--;
        _cameras.Insert(i, cam);
    }

    private static Light? FindLight(World world)
    {
        var entities = world.Entities;
        for (var e = 0; e < entities.Count; e++)
        {
            var entity = entities[e];
            if (!entity.ActiveInHierarchy) continue;
            // A disabled light does not end the search. Null makes SetLighting use its fixed
            // direction and white.
            var light = entity.GetComponent<Light>();
            if (light != null && light.Enabled) return light;
        }
        return null;
    }
}
