using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Templates;

/// <summary>
/// The puff of a throw that met nothing: a soft grey-white cloud where the ball landed or ran out
/// of its flight, with a few dark grains so it reads on a snowfield too; gone after 1.2 s.
/// </summary>
public static class MissPuffTemplate
{
    public static Entity Create(World world)
    {
        var e = world.CreateEntity("MissPuff");
        e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 18;
            p.StartColor = new Color(0.93f, 0.93f, 0.9f, 0.9f);
            p.StartSpeed = 2.6f;
            p.StartLifetime = 0.8f;
            p.StartSize = 0.7f;
            p.Gravity = -0.6f; // a cloud drifts up a little
        });
        var grains = world.CreateEntity("Grains", e.Transform);
        grains.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 8;
            p.StartColor = new Color(0.32f, 0.3f, 0.3f, 0.9f);
            p.StartSpeed = 3.5f;
            p.StartLifetime = 0.6f;
            p.StartSize = 0.2f;
            p.Gravity = 10f;
        });
        world.Destroy(e, 1.2f);
        return e;
    }
}
