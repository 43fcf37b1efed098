using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Templates;

/// <summary>
/// The debris of an exploded bubble: <see cref="FragmentCount"/> small cubes that burst out from
/// the bubble's centre, drop a little, and shrink away after a second. The bubble gives the
/// cluster its material.
/// </summary>
public static class DebrisTemplate
{
    /// <summary>Fragments per cluster before about 30 % are thinned out.</summary>
    public const int FragmentCount = 6;

    /// <summary>Edge of one fragment cube, in world units.</summary>
    public const float FragmentSize = 0.24f;

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("BallDebris");
        e.Layer = Layers.Debris;
        var debris = e.AddComponent<BallDebris>();
        var random = world.Random;
        for (var i = 0; i < FragmentCount; i++)
        {
            var piece = world.CreateEntity("Shard", e.Transform);
            piece.Layer = Layers.Debris;
            var dir = random.OnUnitSphere;
            piece.Transform.LocalPosition = dir * 0.2f;
            piece.Transform.LocalScale = new Vector3(FragmentSize);
            piece.Transform.LocalRotation = Orientation.Euler(random.Range(0f, 360f), random.Range(0f, 360f), 0f);
            var rend = piece.AddComponent<MeshRenderer>(r => r.Shape = MeshShape.Cube);
            piece.AddComponent<ShrinkingDebrisPiece>();
            debris._rends.Add(rend);
            var burst = dir * random.Range(0.6f, 1.1f) + new Vector3(0f, -0.35f, 0f);
            piece.Transform.TweenLocalMove(burst, 0.45f).SetEase(Ease.OutQuad);
        }
        return e;
    }
}
