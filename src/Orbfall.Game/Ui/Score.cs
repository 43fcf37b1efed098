using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>A score label pair that bounces ("PlayBounce") on each change, at most once per 0.01 s.</summary>
public sealed class Score : Component
{
    public const string BounceTrigger = "PlayBounce";

    /// <summary>Changes closer together than this (game seconds) bounce once.</summary>
    public const float BounceInterval = 0.01f;

    internal Animator? _animator;
    internal TextLabel? _text;
    internal TextLabel? _text_shadow;
    private int _scoreValue;
    private float _lastTimePlayBounce = -1f;

    /// <summary>
    /// Room kept free at each side of the view while the level is won, world units (the shard
    /// counter then stands level with the score at the top right); the label shrinks when its
    /// number would reach into it. In the other states nothing stands beside the score and it keeps
    /// only <see cref="EdgeMargin"/> from the window's edges. Negative: never shrinks.
    /// </summary>
    internal float _sideRoom = -1f;

    /// <summary>Room kept from the window's edges while nothing stands beside the score, world units.</summary>
    public const float EdgeMargin = 0.4f;

    private float _fontSize;
    private float _viewHalfWidth;
    private float _roomInForce;

    public int ScoreValue
    {
        get => _scoreValue;
        set
        {
            if (value == _scoreValue) return;
            _scoreValue = value;
            PlayCountUpBounce();
            Refresh();
        }
    }

    public void PlayCountUpBounce()
    {
        var now = World.Time.Time;
        if (_lastTimePlayBounce < 0f || now - _lastTimePlayBounce > BounceInterval) _animator?.SetTrigger(BounceTrigger);
        _lastTimePlayBounce = now;
    }

    protected override void Start()
    {
        _fontSize = _text?.FontSize ?? 0f;
        Refresh();
    }

    // The room depends on the window's shape and on the state, which may change while the number does not.
    protected override void Update()
    {
        if (_sideRoom >= 0f && (ViewHalfWidth() != _viewHalfWidth || RoomNow() != _roomInForce)) Refresh();
    }

    private void Refresh()
    {
        // Formatted only when drawn or read: a collapse changes the score once per falling bubble.
        Utils.SetNumber(_text, _text_shadow, _scoreValue);
        if (_sideRoom < 0f || _text == null) return;
        _viewHalfWidth = ViewHalfWidth();
        _roomInForce = RoomNow();
        var maxWidth = MathF.Max(1f, 2f * (_viewHalfWidth - _roomInForce));
        Utils.FitToWidth(_text, _fontSize, maxWidth);
        if (_text_shadow != null) _text_shadow.FontSize = _text.FontSize;
    }

    private float RoomNow() => GameManager.Instance?.CurrentState == GameState.WIN ? _sideRoom : MathF.Min(_sideRoom, EdgeMargin);

    private float ViewHalfWidth() => Camera.UI(World) is { } c ? c.OrthographicSize * c.Aspect : 0f;
}
