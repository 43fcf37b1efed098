using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Templates;


/// <summary>
/// The tower of a level: the authored level designs of content/levels (read once per run), the
/// bubble template, a slow turn and the intro drop of cylinder towers. The bubbles' colliders
/// keep their place in the tower's frame, so the turn moves none of them.
/// </summary>
public static class TowerTemplate
{
    /// <summary>Turns per second: one full turn every 25 s.</summary>
    public const float RotationSpeed = 0.04f;

    private static readonly object Gate = new();
    private static List<LevelData>? _designs;

    /// <summary>The base material of every bubble colour: lit, so the spheres are shaded.</summary>
    public static Material BubbleMaterial() => new(Color.White, "Bubble") { Lit = true };

    /// <summary>The authored level designs, loaded on first use and shared by every tower of the run.</summary>
    public static List<LevelData> Designs(Logger log)
    {
        lock (Gate) return _designs ??= LevelLibrary.Load(log);
    }

    public static Entity Create(World world) => Create(world, Designs(world.Log));

    /// <summary>A tower with its own list of level designs (tests and tools).</summary>
    public static Entity Create(World world, List<LevelData> designs)
    {
        var e = world.CreateEntity("Tower");
        e.AddComponent<PhysicsFrame>();
        e.AddComponent<Tower>(t =>
        {
            t.bubbleTemplate = BubbleTemplate.Create;
            t.rotationSpeed = RotationSpeed;
            t.bubbleMat = BubbleMaterial();
            t.introTween = true;
            t.bubbleLayerMask = 1 << Layers.Default;
            t.levelData = designs;
        });
        return e;
    }
}
