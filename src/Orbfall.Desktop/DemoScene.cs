/*
 * Registers a scene built from one spinning parent entity and eight orbs attached to it; the orbs
 * hold fixed local positions and circle only because the parent turns.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop;

/// <summary>A small scene that proves the path from the engine to the window: orbs circling a centre.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        var centre = world.CreateEntity("DemoCentre");
        // At 45 degrees per second a full turn takes 8 seconds.
        centre.AddComponent<DemoSpinner>(s => s.DegreesPerSecond = 45f);
        Color[] colors = [Color.FromHex("#E8454A"), Color.FromHex("#3DB26B"), Color.FromHex("#3C7CE0"), Color.FromHex("#F2C230")];
        for (var i = 0; i < 8; i++)
        {
            var orb = world.CreateEntity($"DemoOrb{i}", centre.Transform);
            // Eight equal steps of 45 degrees: i = 2 gives a quarter turn, so local position (0,
            // 0, 3).
            var angle = i * MathF.Tau / 8f;
            orb.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 3f, 0f, MathF.Sin(angle) * 3f);
            // Four colours over eight orbs: orbs 0 and 4, opposite each other, match.
            orb.AddComponent<DemoShape>(s => { s.Color = colors[i % colors.Length]; s.Radius = 0.6f; });
        }
    }
}
