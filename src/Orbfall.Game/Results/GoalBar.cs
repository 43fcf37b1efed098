using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Results;

/// <summary>
/// The goal bar of the win screen: a fill (and its shadow) whose width shows <see cref="Progress"/>,
/// clamped to 0..1 when drawn, and the points it stands for of the goal ("925 / 4000"), with a small shake and a reward-reached animation.
/// </summary>
public sealed class GoalBar : Component
{
    public const string SmallShakeTrigger = "SmallShake";
    public const string RewardReachedTrigger = "RewardReached";
    public const string IsFocusedBool = "IsFocused";

    internal RoundedRectangle? _fill;
    internal RoundedRectangle? _fillShadow;

    /// <summary>Width of a full bar, world units.</summary>
    internal float _barMaxSize = 1f;

    internal Animator? _animator;

    /// <summary>"925 / 4000" on the bar: the points reached of the goal (and its shadow); authored, optional.</summary>
    internal TextLabel? _countText;
    internal TextLabel? _countText_shadow;

    private float _progress;
    private int _goal;
    private bool _isFocused;

    /// <summary>The share of the goal reached; any value is stored, the drawing clamps it to 0..1.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            Redraw();
        }
    }

    /// <summary>The goal in points, shown beside the points reached ("925 / 4000"); 0 shows no count.</summary>
    public int Goal
    {
        get => _goal;
        set
        {
            _goal = value;
            Redraw();
        }
    }

    /// <summary>A change sets the animation boolean "IsFocused".</summary>
    public bool IsFocused
    {
        get => _isFocused;
        set
        {
            if (_isFocused == value) return;
            _animator?.SetBool(IsFocusedBool, value);
            _isFocused = value;
        }
    }

    protected override void Start() => Redraw();

    public void PlaySmallShake() => _animator?.SetTrigger(SmallShakeTrigger);

    public void PlayRewardReached() => _animator?.SetTrigger(RewardReachedTrigger);

    /// <summary>Turns the focus animation off; the stored flag stays.</summary>
    public void ResetBar() => _animator?.SetBool(IsFocusedBool, false);

    private void Redraw()
    {
        var width = _barMaxSize * Math.Clamp(_progress, 0f, 1f);
        if (_fill != null) _fill.Width = width;
        if (_fillShadow != null) _fillShadow.Width = width;
        Ui.Utils.SetVisible(_countText, _countText_shadow, _goal > 0);
        if (_goal <= 0) return;
        var reached = (int)MathF.Round(Math.Clamp(_progress, 0f, 1f) * _goal);
        Ui.Utils.SetText(_countText, _countText_shadow, Ui.Utils.Decimal(reached) + " / " + Ui.Utils.Decimal(_goal));
    }
}
