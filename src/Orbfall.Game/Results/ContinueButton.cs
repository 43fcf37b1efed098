using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;

namespace Orbfall.Game.Results;

/// <summary>
/// The win screen's continue button, pressed through its collider: the first press plays the press
/// animation ("MouseDown") once; every release of a press that began on it plays "MouseUp" and
/// raises <see cref="OnClickButton"/>.
/// </summary>
public sealed class ContinueButton : Component
{
    public const string MouseDownTrigger = "MouseDown";
    public const string MouseUpTrigger = "MouseUp";

    public GameEvent OnClickButton { get; } = new();

    private Animator? _animator;
    private bool _hasBeenClicked;

    /// <summary>Whether the button has been pressed once.</summary>
    public bool HasBeenClicked => _hasBeenClicked;

    protected override void Start() => _animator = GetComponent<Animator>();

    public void OnButtonMouseDown()
    {
        if (_hasBeenClicked) return;
        _hasBeenClicked = true;
        _animator?.SetTrigger(MouseDownTrigger);
    }

    public void OnButtonMouseUp()
    {
        _animator?.SetTrigger(MouseUpTrigger);
        OnClickButton.Invoke();
    }

    protected override void OnPointerDown() => OnButtonMouseDown();

    protected override void OnPointerUp() => OnButtonMouseUp();
}
