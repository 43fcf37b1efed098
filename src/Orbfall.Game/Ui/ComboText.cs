using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>A short-lived "COMBO X4" label; its entity removes itself 1 s after it starts.</summary>
public sealed class ComboText : Component
{
    internal TextLabel? _text;
    private int _value;

    public int Value
    {
        get => _value;
        set
        {
            _value = value;
            Refresh();
        }
    }

    protected override void Start()
    {
        Refresh();
        Destroy(Entity, 1f);
    }

    private void Refresh()
    {
        if (_text != null) _text.Text = "COMBO X" + Utils.Decimal(_value);
    }
}
