using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>A count-down shown with two decimals; raises <see cref="OnTimerIsOver"/> once when it reaches zero.</summary>
public sealed class Timer : Component
{
    public GameEvent OnTimerIsOver { get; } = new();
    internal TextLabel? _text;
    internal TextLabel? _textShadow;
    private float _time;
    private bool _isRunning;
    private int _shownHundredths = -1;

    /// <summary>Seconds left.</summary>
    public float TimeLeft => _time;

    public bool IsRunning => _isRunning;

    /// <summary>Starts counting down from <paramref name="time"/> seconds.</summary>
    public void StartTimer(float time)
    {
        _time = time;
        _isRunning = true;
    }

    /// <summary>Stops; the shown value freezes.</summary>
    public void StopTimer() => _isRunning = false;

    protected override void Update()
    {
        if (!_isRunning) return;
        _time -= World.Time.DeltaTime;
        if (_time <= 0f)
        {
            _time = 0f;
            _isRunning = false;
            OnTimerIsOver.Invoke();
        }
        // Only a change of the shown hundredths builds a new string.
        var hundredths = (int)MathF.Round(_time * 100f);
        if (hundredths == _shownHundredths) return;
        _shownHundredths = hundredths;
        var shown = _time.ToString("0.00", CultureInfo.InvariantCulture);
        if (_text != null) _text.Text = shown;
        if (_textShadow != null) _textShadow.Text = shown;
    }
}
