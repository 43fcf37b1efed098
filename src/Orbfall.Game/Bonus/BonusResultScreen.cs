using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Bonus;

/// <summary>
/// Shows the bonus level's result panel while the game state is FAIL (the bonus game ends in
/// FAIL whether by time or by a skull) and hides it otherwise. It sits on an always-active
/// entity above the panel, so it hears every change of state.
/// </summary>
public sealed class BonusResultScreen : Component
{
    /// <summary>The panel with the reward texts, the reward counter and continue (authored).</summary>
    internal Entity? _panel;

    protected override void Start()
    {
        GameManager.Instance?.OnGameStateChanged.AddListener(UpdateState, this);
        UpdateState();
    }

    public void UpdateState() => _panel?.SetActive(GameManager.Instance?.CurrentState == GameState.FAIL);
}
