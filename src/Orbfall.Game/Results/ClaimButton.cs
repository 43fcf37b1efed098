using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;

namespace Orbfall.Game.Results;

/// <summary>
/// The claim button (watch a video for a reward or a refill): idle, pressed, clicked and an
/// optional unavailable look; a release of a valid press raises <see cref="OnClickButton"/>.
/// Pressed through the collider of its entity.
/// </summary>
public sealed class ClaimButton : Component
{
    public GameEvent OnClickButton { get; } = new();

    internal Entity? _idle;
    internal Entity? _mouseDown;
    internal Entity? _clicked;

    /// <summary>Look when the owner says the button cannot be used (optional).</summary>
    internal Entity? _unavailable;

    private bool _hasMouseDown;
    private bool _isAvailable = true;
    private bool _isClicked;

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
    public void UpdateState()
    {
        _idle?.SetActive(_isAvailable && !_hasMouseDown && !_isClicked);
        _mouseDown?.SetActive(_isAvailable && _hasMouseDown && !_isClicked);
        _clicked?.SetActive(_isAvailable && _isClicked && !_hasMouseDown);
        _unavailable?.SetActive(!_isAvailable);
    }

    protected override void OnPointerDown()
    {
        if (!_isAvailable) return;
        HasMouseDown = true;
        Haptics.Of(World).Play(HapticPreset.SoftImpact);
    }

    protected override void OnPointerUp()
    {
        if (_hasMouseDown) OnClickButton.Invoke();
        IsClicked = false;
        HasMouseDown = false;
        World.Log.Info("MOUSE UP");
    }
}
