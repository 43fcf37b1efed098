/*
 * Stores two numbers and rebuilds the label's text each time either is set, so setting the count
 * before the capacity first pairs the new count with the old capacity.
 */
using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Build;

/// <summary>The label over the pile: the amount over the capacity, such as "350/1000".</summary>
public sealed class DebrisMountainCounter : Component
{
    internal TextLabel? countValText;

    private int _countValue;
    private int _maxCountValue = 10;

    public int CountValue
    {
        get => _countValue;
        set
        {
            _countValue = value;
            UpdateState();
        }
    }

    public int MaxCountValue
    {
        get => _maxCountValue;
        set
        {
            _maxCountValue = value;
            UpdateState();
        }
    }

    public void UpdateState()
    {
        // Numbers set while no label is attached are kept and show at the next refresh.
        if (countValText == null) return;
        countValText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _countValue, _maxCountValue);
    }
}
