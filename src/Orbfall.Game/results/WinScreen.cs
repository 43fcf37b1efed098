using System.Collections;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>
/// The win screen. For now its sequence shows the level's score and, after a short pause, the
/// continue button, whose press raises <see cref="OnClickedContinue"/>. Only the first start runs.
/// </summary>
public sealed class WinScreen : Component
{
    /// <summary>Raised when the screen is done; the level manager moves on to the next level.</summary>
    public GameEvent OnClickedContinue { get; } = new();

    /// <summary>Raised at the very end of the sequence.</summary>
    public GameEvent OnWinScreenSequenceIsOver { get; } = new();

    /// <summary>The continue control (authored).</summary>
    public UIButton? _continueButton;

    /// <summary>The level's score on the screen (authored).</summary>
    public Score? _score;

    private bool _isPlaying;

    /// <summary>True once the sequence has been started.</summary>
    public bool IsPlaying => _isPlaying;

    protected override void Awake() => _continueButton?.OnButtonClick.AddListener(OnContinueButtonClick, this);

    public IEnumerator PlayWinScreenSequence()
    {
        if (_isPlaying) yield break;
        _isPlaying = true;
        _continueButton?.Entity.SetActive(false);
        if (_score != null) _score.ScoreValue = GameManager.Instance?.CurrentLevelManager?.Score ?? 0;
        yield return Wait.Seconds(1f);
        _continueButton?.Entity.SetActive(true);
        OnWinScreenSequenceIsOver.Invoke();
    }

    /// <summary>Starts the sequence on this screen (for authored wiring).</summary>
    public void OnPlayWinScreen() => StartSequence(PlayWinScreenSequence());

    public void OnContinueButtonClick() => OnClickedContinue.Invoke();
}
