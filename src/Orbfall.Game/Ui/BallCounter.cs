using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>
/// Balls left: a label pair that is visible only while playing and hidden for a negative count,
/// beside a ball icon drawn in the colour of the ball in hand, with its colour symbol while the
/// symbols are shown, so the count also says which colour is up.
/// </summary>
public sealed class BallCounter : Component
{
    /// <summary>The icon's colour for a rainbow ball, which matches every colour.</summary>
    public static readonly Color RainbowColor = Color.FromHex("#6B4CFF");

    internal TextLabel? _text;
    internal TextLabel? _textShadow;

    /// <summary>The ball icon and the symbol drawn on it (authored, optional).</summary>
    internal Disc? _icon;
    internal TextLabel? _iconSymbol;

    private int _value;
    private Throwing.Bomb? _shownBall;
    private Color _shownColor;
    private MaterialSymbol _shownSymbol;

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

    protected override void Update()
    {
        if (_icon == null) return;
        var ball = GameManager.Instance?.CurrentLevelManager?.CurrentBomb;
        if (ball != null && !ball.IsDestroyed)
        {
            _shownBall = ball;
            _shownColor = ball.BombType == SpecialBombType.ALL_COLORS ? RainbowColor : ball.BombColor.WithAlpha(1f);
            _shownSymbol = ball.BombType == SpecialBombType.ALL_COLORS ? MaterialSymbol.None : ball.Symbol;
        }
        if (_shownBall == null) return;
        if (_icon.Color != _shownColor) _icon.Color = _shownColor;
        if (_iconSymbol == null) return;
        var glyph = Glyph(_shownSymbol);
        var shown = _icon.Enabled && glyph.Length > 0 && RenderSettings.For(World).ShowSymbols;
        if (_iconSymbol.Enabled != shown) _iconSymbol.Enabled = shown;
        if (_iconSymbol.Text != glyph) _iconSymbol.Text = glyph;
    }

    /// <summary>The character that draws a colour symbol on the flat icon.</summary>
    public static string Glyph(MaterialSymbol symbol) => symbol switch
    {
        MaterialSymbol.Dot => "\u25CF",
        MaterialSymbol.Triangle => "\u25B2",
        MaterialSymbol.Square => "\u25A0",
        MaterialSymbol.Diamond => "\u25C6",
        MaterialSymbol.Cross => "\u2716",
        MaterialSymbol.Ring => "\u25CB",
        MaterialSymbol.Bar => "\u25AC",
        _ => "",
    };

    private void OnGameStateChanged()
    {
        var playing = GameManager.Instance?.CurrentState == GameState.PLAYING;
        Utils.SetVisible(_text, _textShadow, playing);
    }
}
