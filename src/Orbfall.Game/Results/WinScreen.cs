using System.Collections;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>
/// The win screen. Its sequence counts the level's score up on the panel while the continue
/// button fades in under it; the button's press raises <see cref="OnClickedContinue"/>. Bubbles
/// still falling after the win keep scoring, so the panel follows the level's score for as long
/// as the screen is up and always ends on the same figure as the HUD. Only the first start runs.
/// </summary>
public sealed class WinScreen : Component
{
    /// <summary>Seconds the panel's score takes to count up from 0.</summary>
    public const float CountUpSeconds = 0.8f;

    /// <summary>Seconds after the start at which the continue button begins to fade in.</summary>
    public const float ContinueDelay = 0.35f;

    /// <summary>Seconds the continue button takes to fade in.</summary>
    public const float ContinueFadeSeconds = 0.4f;

    /// <summary>Raised when the screen is done; the level manager moves on to the next level.</summary>
    public GameEvent OnClickedContinue { get; } = new();

    /// <summary>Raised at the very end of the sequence.</summary>
    public GameEvent OnWinScreenSequenceIsOver { get; } = new();

    /// <summary>The continue control (authored).</summary>
    internal UIButton? _continueButton;

    /// <summary>The level's score on the screen (authored).</summary>
    internal Score? _score;

    private bool _isPlaying;
    private bool _countedUp;
    private readonly List<(VectorShape Shape, Color Color)> _buttonShapes = new();
    private readonly List<(TextLabel Label, Color Color)> _buttonLabels = new();

    /// <summary>True once the sequence has been started.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The level's score as it stands now; 0 without a level.</summary>
    private static int LevelScore => GameManager.Instance?.CurrentLevelManager?.Score ?? 0;

    protected override void Awake()
    {
        if (_continueButton == null) return;
        _continueButton.OnButtonClick.AddListener(OnContinueButtonClick, this);
        // The authored colours are the end of the fade; inactive parts (the pressed look) fade too.
        foreach (var s in _continueButton.Entity.GetComponentsInChildren<VectorShape>(true)) _buttonShapes.Add((s, s.Color));
        foreach (var l in _continueButton.Entity.GetComponentsInChildren<TextLabel>(true)) _buttonLabels.Add((l, l.Color));
    }

    protected override void Update()
    {
        // After the count-up the panel keeps pace with late falls; the setter ignores an unchanged value.
        if (_countedUp && _score != null) _score.ScoreValue = LevelScore;
    }

    public IEnumerator PlayWinScreenSequence()
    {
        if (_isPlaying) yield break;
        _isPlaying = true;
        _continueButton?.Entity.SetActive(false);
        SetButtonOpacity(0f);
        if (_score != null) _score.ScoreValue = 0;

        var start = World.Time.Time;
        var buttonShown = false;
        while (true)
        {
            var elapsed = World.Time.Time - start;
            if (!buttonShown && elapsed >= ContinueDelay)
            {
                buttonShown = true;
                _continueButton?.Entity.SetActive(true);
            }
            if (buttonShown) SetButtonOpacity(Math.Clamp((elapsed - ContinueDelay) / ContinueFadeSeconds, 0f, 1f));
            var t = Math.Clamp(elapsed / CountUpSeconds, 0f, 1f);
            // The target is read every frame, so points scored during the count-up are counted too.
            if (_score != null) _score.ScoreValue = (int)(LevelScore * Easing.Evaluate(Ease.OutQuad, t));
            if (t >= 1f && elapsed >= ContinueDelay + ContinueFadeSeconds) break;
            yield return null;
        }
        _countedUp = true;
        if (_score != null) _score.ScoreValue = LevelScore;
        SetButtonOpacity(1f);
        OnWinScreenSequenceIsOver.Invoke();
    }

    /// <summary>Starts the sequence on this screen (for authored wiring).</summary>
    public void OnPlayWinScreen() => StartSequence(PlayWinScreenSequence());

    public void OnContinueButtonClick() => OnClickedContinue.Invoke();

    private void SetButtonOpacity(float k)
    {
        foreach (var (shape, color) in _buttonShapes) shape.Color = color.WithAlpha(color.A * k);
        foreach (var (label, color) in _buttonLabels) label.Color = color.WithAlpha(color.A * k);
    }
}
