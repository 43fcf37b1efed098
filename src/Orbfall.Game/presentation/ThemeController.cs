using Orbfall.Engine.Entities;

namespace Orbfall.Game.Presentation;

/// <summary>Placeholder until the themes land.</summary>
public class ThemeController : Component
{
    public virtual void LoadTheme(int themeIndex) { }
}
