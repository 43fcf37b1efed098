using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;

namespace Orbfall.Game.Ui;

/// <summary>
/// An invisible control that reacts only to a quick series of four presses on its collider, each
/// within 0.5 s of game time of the one before; a slower press starts the series again at one.
/// A full series raises <see cref="OnClick"/> (the title screen opens the debug menu with it).
/// </summary>
public sealed class SecretButton : Component
{
    /// <summary>Longest pause between two presses of one series, seconds.</summary>
    public const float QuickPressSeconds = 0.5f;

    /// <summary>Presses in a series.</summary>
    public const int SeriesLength = 4;

    public GameEvent OnClick { get; } = new();

    /// <summary>Presses of the current series.</summary>
    internal int _clickCount;

    /// <summary>Game time of the last press, seconds.</summary>
    internal float _lastClick;

    protected override void OnPointerDown()
    {
        var now = World.Time.Time;
        if (now - _lastClick > QuickPressSeconds) _clickCount = 1;
        else _clickCount++;
        _lastClick = now;
        if (_clickCount < SeriesLength) return;
        _clickCount = 0;
        OnClick.Invoke();
        Haptics.Of(World).Play(HapticPreset.SoftImpact);
    }
}
