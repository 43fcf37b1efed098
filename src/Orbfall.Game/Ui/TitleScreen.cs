using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>The title overlay; its drag-to-play prompt shows once the level waits for the first touch.</summary>
public sealed class TitleScreen : Component
{
    /// <summary>The drag-to-play prompt.</summary>
    internal Entity? _dragToPlayText;

    protected override void Start()
    {
        GameManager.Instance?.OnInputIsAllowedUpdate.AddListener(UpdateState, this);
        UpdateState();
    }

    /// <summary>The prompt is visible exactly in the title state while input is allowed.</summary>
    public void UpdateState()
    {
        var gm = GameManager.Instance;
        var visible = gm != null && gm.CurrentState == GameState.TITLE_SCREEN && (gm.CurrentLevelManager?.InputIsAllowed ?? false);
        _dragToPlayText?.SetActive(visible);
    }
}
