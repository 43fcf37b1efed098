using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Build;

/// <summary>
/// A layout helper of the scenery: each press of S stacks one more layer of debris pieces on the
/// generator, 0.1 units above the last, each piece in a colour drawn from the materials.
/// </summary>
public sealed class DebrisPileGenerator : Component
{
    /// <summary>A layer of debris pieces.</summary>
    internal Template? debrisObject;

    /// <summary>Layers made so far.</summary>
    internal int count;

    internal List<Material> _allMaterials = new();

    protected override void Update()
    {
        if (!World.Input.GetDevKeyDown(Key.S) || debrisObject == null) return;
        var layer = Instantiate(debrisObject, Transform.Position + new Vector3(0f, count * 0.1f, 0f), Transform.Rotation, Transform);
        count += 1;
        var t = layer.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (_allMaterials.Count == 0) break;
            var material = _allMaterials[World.Random.Range(0, _allMaterials.Count)];
            foreach (var r in t.GetChild(i).Entity.GetComponents<MeshRenderer>()) r.Material = material;
        }
    }
}
