using Orbfall.Engine.Entities;
using Orbfall.Game.Core;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>The fail screen. For now it offers the restart alone, wired to the level manager's <c>RestartLevel</c>.</summary>
public sealed class FailScreen : Component
{
    /// <summary>The restart control (authored).</summary>
    internal UIButton? restartLevelButton;

    protected override void Awake() => restartLevelButton?.OnButtonClick.AddListener(OnClickRestart, this);

    protected override void OnEnable() => restartLevelButton?.Entity.SetActive(true);

    public void OnClickRestart() => GameManager.Instance?.CurrentLevelManager?.RestartLevel();
}
