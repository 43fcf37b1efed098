namespace Orbfall.Game.Core;

/// <summary>The selected tab of the main bar, kept across scene loads in <see cref="GameManager.CurrentMenu"/>.</summary>
public enum GameMenu
{
    OPTIONS = 0,
    GAME = 1,
    BUILD = 2,
}
