/*
 * Stores the current combo multiplier and, on each change through its setter, redraws a text label
 * with its shadow and may fire an animator trigger.
 */
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>The combo multiplier, "3X"; hidden at 1 or less, popping ("Increment") when it grows.</summary>
public sealed class Multiplier : Component
{
    public const string IncrementTrigger = "Increment";

    internal TextLabel? _multiplierText;
    internal TextLabel? _multiplierText_shadow;
    internal Animator? _animator;
    private int _multiplierValue = 1;

    public int MultiplierValue
    {
        get => _multiplierValue;
        set
        {
            if (value == _multiplierValue) return;
            // Compared before the field is overwritten, since the old value tells growth from a
            // drop: 2 to 3 fires the trigger, 3 to 1 only hides the labels.
            if (value > _multiplierValue) _animator?.SetTrigger(IncrementTrigger);
            _multiplierValue = value;
            Refresh();
        }
    }

    protected override void Start() => Refresh();

    private void Refresh()
    {
        var shown = _multiplierValue > 1;
        Utils.SetVisible(_multiplierText, _multiplierText_shadow, shown);
        if (shown) Utils.SetText(_multiplierText, _multiplierText_shadow, Utils.Decimal(_multiplierValue) + "X");
    }
}
