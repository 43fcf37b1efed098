using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;

namespace Orbfall.Game.Results;

/// <summary>
/// A results-screen button pressed through the collider of its entity that shows one look for
/// its state: idle, pressed, an optional clicked look, and an optional unavailable look while
/// the owner says it cannot be used. A release of a press raises <see cref="OnClickButton"/>.
/// A latching button (<see cref="Latches"/>) stays clicked and pressed-looking after its click
/// and ignores presses until its owner clears <see cref="IsClicked"/>; any other goes back to idle.
/// </summary>
public abstract class LookButton : Component
{
    public GameEvent OnClickButton { get; } = new();

    internal Entity? _idle;
    internal Entity? _mouseDown;

    /// <summary>Look after a click (optional).</summary>
    internal Entity? _clicked;

    /// <summary>Look when the owner says the button cannot be used (optional).</summary>
    internal Entity? _unavailable;

    private bool _hasMouseDown;
    private bool _isAvailable = true;
    private bool _isClicked;

    /// <summary>True for a button that is used once per showing of its screen.</summary>
    protected abstract bool Latches { get; }

    public bool IsAvailable
    {
        get => _isAvailable;
        set { _isAvailable = value; UpdateState(); }
    }

    public bool HasMouseDown
    {
        get => _hasMouseDown;
        set { _hasMouseDown = value; UpdateState(); }
    }

    public bool IsClicked
    {
        get => _isClicked;
        set { _isClicked = value; UpdateState(); }
    }

    protected override void Start() => UpdateState();

    /// <summary>Shows the one look that fits the stored state.</summary>
    public virtual void UpdateState()
    {
        // A latched click keeps the pressed look; otherwise a click hides idle and pressed alike.
        var clickedLook = _isClicked && !Latches;
        _idle?.SetActive(_isAvailable && !_hasMouseDown && !clickedLook);
        _mouseDown?.SetActive(_isAvailable && _hasMouseDown && !clickedLook);
        _clicked?.SetActive(_isAvailable && _isClicked && !_hasMouseDown);
        _unavailable?.SetActive(!_isAvailable);
    }

    protected override void OnPointerDown()
    {
        if (!_isAvailable || (Latches && _isClicked)) return;
        HasMouseDown = true;
        Haptics.Of(World).Play(HapticPreset.SoftImpact);
    }

    protected override void OnPointerUp()
    {
        if (Latches)
        {
            if (!_hasMouseDown || !_isAvailable || _isClicked) return;
            OnClickButton.Invoke();
            IsClicked = true;
            return;
        }
        if (_hasMouseDown) OnClickButton.Invoke();
        IsClicked = false;
        HasMouseDown = false;
        World.Log.Info("MOUSE UP");
    }
}
