/*
 * Builds a bare root entity with one child burst per entry of a fixed colour table, and schedules
 * the root's destruction before returning it.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Templates;

/// <summary>The burst of an ALL_COLORS ball: six bursts of the rainbow's colours; gone after 1.5 s.</summary>
public static class RainbowBurstTemplate
{
    private static readonly Color[] Colors =
    [
        new(0.95f, 0.2f, 0.25f), new(1f, 0.6f, 0.1f), new(1f, 0.92f, 0.2f),
        new(0.3f, 0.85f, 0.3f), new(0.25f, 0.55f, 1f), new(0.65f, 0.3f, 0.95f),
    ];

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("RainbowExplosion");
        foreach (var c in Colors)
        {
            var part = world.CreateEntity("Burst", e.Transform);
            part.AddComponent<ParticleBurst>(p =>
            {
                // Counts per colour, so the whole effect asks for 6 × 8 = 48 particles, and each
                // colour added to the table adds 8 more.
                p.Count = 8;
                p.StartColor = c;
                p.StartSpeed = 7f;
                p.StartLifetime = 0.8f;
                p.StartSize = 0.25f;
                p.Gravity = 5f;
            });
        }
        // Leaves 0.7 s of slack after the 0.8 s StartLifetime.
        world.Destroy(e, 1.5f);
        return e;
    }
}
