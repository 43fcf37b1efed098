/*
 * Spends one stored special ball on the ball in hand and keeps the button's look in step with the
 * inventory count and that ball's type. Start subscribes to two game manager events: one redraws
 * the button, the other first works out again whether the ball is plain. A press changes the ball,
 * lowers the count and then raises the game-state event, which leads back into this button's own
 * handler.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>
/// Turns the ball in hand into a special ball, one from the saved inventory per press. Hidden and
/// not pressable with an empty inventory; half see-through while the ball in hand is already special.
/// </summary>
public sealed class SpecialBombButton : Component
{
    internal SpecialBombType bombType = SpecialBombType.ALL_COLORS;
    internal TextLabel? countText;
    public GameEvent OnClickButton { get; } = new();
    internal Entity? _content;
    internal BoxCollider? _collider;
    internal Disc? _outline;
    internal Disc? _background;
    internal UIMaterial? _allColorsUIMaterial;
    private bool _isAvailable = true;

    /// <summary>
    /// Affects only the look: a press tests the ball's own type, so false does not block it, and
    /// the next OnGameStateChanged overwrites the value.
    /// </summary>
    public bool IsAvailable
    {
        get => _isAvailable;
        set
        {
            _isAvailable = value;
            UpdateState();
        }
    }

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm?.OnPlayerStateUpdate.AddListener(UpdateState, this);
        gm?.OnGameStateChanged.AddListener(OnGameStateChanged, this);
        UpdateState();
    }

    public void UpdateState()
    {
        var count = GameManager.Instance?.GetSpecialBombInventoryCount(bombType) ?? 0;
        if (count <= 0)
        {
            _allColorsUIMaterial?.SetFloat(UIMaterial.Transparency, 1f);
            _content?.SetActive(false);
            if (_collider != null) _collider.Enabled = false;
            return;
        }
        _content?.SetActive(true);
        if (countText != null) countText.Text = Utils.Decimal(count);
        var alpha = _isAvailable ? 1f : 0.5f;
        if (_outline != null) _outline.Color = _outline.Color.WithAlpha(alpha);
        if (_background != null) _background.Color = _background.Color.WithAlpha(alpha);
        _allColorsUIMaterial?.SetFloat(UIMaterial.Transparency, alpha);
        if (_collider != null) _collider.Enabled = true;
    }

    public void OnGameStateChanged()
    {
        var bomb = GameManager.Instance?.CurrentLevelManager?.CurrentBomb;
        _isAvailable = bomb != null && bomb.BombType == SpecialBombType.NONE;
        UpdateState();
        // Must follow UpdateState, which has just written 1 or 0.5: outside play the material
        // returns to 1, while the two discs keep the alpha they were given.
        if (GameManager.Instance?.CurrentState != GameState.PLAYING) _allColorsUIMaterial?.SetFloat(UIMaterial.Transparency, 1f);
    }

    protected override void OnPointerDown() => OnButtonMouseDown();

    /// <summary>The press: converts a plain ball in hand, then always refreshes and raises <see cref="OnClickButton"/>.</summary>
    public void OnButtonMouseDown()
    {
        var gm = GameManager.Instance;
        var bomb = gm?.CurrentLevelManager?.CurrentBomb;
        if (gm != null && bomb != null && bomb.BombType == SpecialBombType.NONE)
        {
            // Set before the event below, so that OnGameStateChanged finds a special ball and dims
            // the button if any are left; a second press then finds no plain ball and takes
            // nothing from the inventory.
            bomb.BombType = SpecialBombType.ALL_COLORS;
            bomb.Transform.Rotation = RandomRotation();
            bomb.Transform.TweenScale(bomb.Transform.LocalScale * 1.25f, 0.5f).SetEase(Ease.OutElastic);
            gm.AddSpecialBombInventoryCount(SpecialBombType.ALL_COLORS, -1);
            gm.OnGameStateChanged.Invoke();
        }
        UpdateState();
        OnClickButton.Invoke();
    }

    /// <summary>The release does nothing.</summary>
    public void OnButtonMouseUp() { }

    /// <summary>A rotation drawn uniformly from all rotations, through the world's seeded random source.</summary>
    private Quaternion RandomRotation()
    {
        var r = World.Random;
        float u1 = r.Value, u2 = r.Value * MathF.Tau, u3 = r.Value * MathF.Tau;
        // The squares of a and b sum to 1, so the quaternion already has unit length and Normalize
        // only removes rounding: u1 = 0.25 gives a = 0.866 and b = 0.5. Without the square roots
        // the rotations would not be spread evenly.
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
