using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>Balls left: a label pair that is visible only while playing and hidden for a negative count.</summary>
public sealed class BallCounter : Component
{
    internal TextLabel? _text;
    internal TextLabel? _textShadow;
    private int _value;

    /// <summary>Writing stores the value; the manager then calls <see cref="Refresh"/>.</summary>
    public int Value
    {
        get => _value;
        set => _value = value;
    }

    // Shown mid-frame (the title's state change shows the counter's entity), it hides at once,
    // not a frame later at its first step: the count would flash over the title's Play tab.
    protected override void OnEnable() => OnGameStateChanged();

    protected override void Start()
    {
        Refresh();
        GameManager.Instance?.OnGameStateChanged.AddListener(OnGameStateChanged, this);
        // The counter's entity is first shown on the title, after the state change that showed it:
        // the state in force decides, so the count does not sit over the title until play starts.
        OnGameStateChanged();
    }

    /// <summary>Hides both labels for a negative count, else shows it on both.</summary>
    public void Refresh()
    {
        Utils.SetVisible(_text, _textShadow, _value >= 0);
        Utils.SetText(_text, _textShadow, Utils.Decimal(_value));
    }

    private void OnGameStateChanged()
    {
        var playing = GameManager.Instance?.CurrentState == GameState.PLAYING;
        Utils.SetVisible(_text, _textShadow, playing);
    }
}
