using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Presentation;

/// <summary>
/// Swaps the look of a level scene: <see cref="LoadTheme"/> creates one theme template as a child
/// and makes its sky the scene's sky, which also recomputes the ambient light.
/// </summary>
public sealed class ThemeController : Component
{
    /// <summary>The theme templates in order (authored).</summary>
    internal List<Template> _themes = new();

    /// <summary>The theme created by the last <see cref="LoadTheme"/>.</summary>
    public Theme? CurrentTheme { get; private set; }

    /// <summary>The position of <see cref="CurrentTheme"/> among the themes; −1 before the first <see cref="LoadTheme"/>.</summary>
    public int CurrentThemeIndex { get; private set; } = -1;

    /// <summary>Number of authored themes.</summary>
    public int ThemeCount => _themes.Count;

    /// <summary>The scene's theme controller, for what follows the theme (the music); the newest scene's wins.</summary>
    protected override void Awake() => World.SetService(this);

    /// <summary>Loads the theme at <paramref name="themeIndex"/> modulo the number of themes; called once per level.</summary>
    public void LoadTheme(int themeIndex)
    {
        if (_themes.Count == 0)
        {
            World.Log.Warning($"{nameof(ThemeController)}: no themes; the scene keeps its sky.");
            return;
        }
        var n = _themes.Count;
        var instance = Instantiate(_themes[((themeIndex % n) + n) % n]);
        instance.Transform.SetParent(Transform, false);
        var theme = instance.GetComponent<Theme>();
        if (theme == null)
        {
            World.Log.Warning($"{nameof(ThemeController)}: theme template {themeIndex % n} has no {nameof(Theme)}.");
            return;
        }
        RenderSettings.For(World).Sky = theme.Skybox;
        CurrentTheme = theme;
        CurrentThemeIndex = ((themeIndex % n) + n) % n;
    }
}
