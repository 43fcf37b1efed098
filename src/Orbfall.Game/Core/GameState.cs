namespace Orbfall.Game.Core;

/// <summary>The phase of play, held by <see cref="GameManager.CurrentState"/>.</summary>
public enum GameState
{
    LOADING = 0,
    TITLE_SCREEN = 1,
    PLAYING = 2,
    FAIL = 3,
    WIN = 4,
}
