using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Presentation;
using Orbfall.Game.Templates;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The tower part of "MainScene": the application-wide template library (a later duplicate
/// removes itself), the solid ground that falling bubbles land on (tag "Ground"; the theme draws
/// what it looks like), the shield builder on the tower's axis, and the theme controller with the six themes. The level controller
/// creates the tower itself from <see cref="TowerTemplate"/> and loads the theme.
/// </summary>
public static class MainSceneTower
{
    public static ThemeController Build(World world)
    {
        world.CreateEntity("TemplateLibrary").AddComponent<TemplateLibrary>(l => l.BallDebrisTemplate = DebrisTemplate.Create);

        var ground = world.CreateEntity("Ground");
        ground.Tag = "Ground";
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(300f, 1f, 300f);
            c.Center = new Vector3(0f, -0.5f, 0f);
        });

        ShieldTemplate.Builder(world);

        return world.CreateEntity("ThemeController").AddComponent<ThemeController>(t => t._themes = ThemeTemplates.All());
    }
}
