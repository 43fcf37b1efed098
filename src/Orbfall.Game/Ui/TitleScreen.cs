using Orbfall.Engine.Entities;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Ui;

/// <summary>The title overlay; its drag-to-play prompt shows once the level waits for the first touch.</summary>
public sealed class TitleScreen : Component
{
    /// <summary>The drag-to-play prompt.</summary>
    internal Entity? _dragToPlayText;

    /// <summary>The swaying finger beside the prompt, which shows the finger tool's drag.</summary>
    internal Entity? _dragHint;

    /// <summary>The prompt's text with the finger tool, and with the slingshot.</summary>
    public const string FingerPromptId = "drag_to_play";
    public const string SlingshotPromptId = "pull_to_play";

    private bool? _slingshotPrompt;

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
        FollowAimingTool();
    }

    protected override void Update() => FollowAimingTool();

    /// <summary>The prompt tells how the chosen aiming tool throws: drag with the finger, pull with the slingshot.</summary>
    private void FollowAimingTool()
    {
        if (_dragToPlayText == null) return;
        var level = GameManager.Instance?.CurrentLevelManager;
        var sling = level is { IsDestroyed: false, slingshot: not null } && level.ActiveTool == level.slingshot;
        if (_slingshotPrompt == sling) return;
        _slingshotPrompt = sling;
        foreach (var text in _dragToPlayText.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            text.stringId = sling ? SlingshotPromptId : FingerPromptId;
            text.Refresh();
        }
        _dragHint?.SetActive(!sling);
    }
}
