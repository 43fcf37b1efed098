/*
 * Builds a root entity that carries the spark burst, hangs a child with a second burst of slower,
 * heavier chips under it, and schedules the root's destruction before returning it.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Templates;

/// <summary>The burst of an ordinary ball's explosion: warm sparks and a few dark chips; gone after 1.5 s.</summary>
public static class ImpactBurstTemplate
{
    public static Entity Create(World world)
    {
        var e = world.CreateEntity("ImpactEffect");
        e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 24;
            p.StartColor = new Color(1f, 0.85f, 0.45f);
            p.StartSpeed = 6f;
            p.StartLifetime = 0.6f;
            p.StartSize = 0.25f;
            p.Gravity = 6f;
        });
        var chips = world.CreateEntity("Chips", e.Transform);
        chips.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 10;
            p.StartColor = new Color(0.35f, 0.3f, 0.28f);
            p.StartSpeed = 4f;
            p.StartLifetime = 0.9f;
            p.StartSize = 0.18f;
            p.Gravity = 12f;
        });
        // The delay must outlast the longer StartLifetime, here 0.9 s for the chips against 0.6 s
        // for the sparks; a lifetime raised past 1.5 s would be cut short.
        world.Destroy(e, 1.5f);
        return e;
    }
}
