using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Presentation;

/// <summary>One look of the level scene: a sky and the base scenery the tower stands on.</summary>
public sealed class Theme : Component
{
    /// <summary>The sky this theme gives the scene.</summary>
    public Sky Skybox = Sky.Default;

    /// <summary>The scenery under and around the tower (ground, rocks, water, plants); the bonus level hides it.</summary>
    public Entity? Base;
}
