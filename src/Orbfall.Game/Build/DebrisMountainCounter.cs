using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Build;

/// <summary>The label over the pile: the amount over the capacity, such as "350/1000".</summary>
public sealed class DebrisMountainCounter : Component
{
    public TextLabel? countValText;

    private int countValue;
    private int maxCountValue = 10;

    public int CountValue
    {
        get => countValue;
        set
        {
            countValue = value;
            UpdateState();
        }
    }

    public int MaxCountValue
    {
        get => maxCountValue;
        set
        {
            maxCountValue = value;
            UpdateState();
        }
    }

    public void UpdateState()
    {
        if (countValText == null) return;
        countValText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", countValue, maxCountValue);
    }
}
