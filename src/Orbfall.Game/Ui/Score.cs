using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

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

    protected override void Start() => Refresh();

    private void Refresh() => Utils.SetText(_text, _text_shadow, Utils.Decimal(_scoreValue));
}
