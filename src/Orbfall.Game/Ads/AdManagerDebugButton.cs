using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ads;

/// <summary>
/// Opens the ad network's debugger after six quick taps on an invisible control of the title
/// screen: each tap must come less than 0.5 s after the one before; a slower tap starts nothing
/// and the count begins again with the next quick ones.
/// </summary>
public sealed class AdManagerDebugButton : Component
{
    /// <summary>Longest pause between two taps of one series, seconds.</summary>
    public const float QuickTapSeconds = 0.5f;

    /// <summary>Taps of the current series.</summary>
    internal int _clickCounter;

    /// <summary>Time of the last tap, seconds; -1 before the first.</summary>
    internal float _lastClickTime = -1f;

    /// <summary>Bound to the control's press.</summary>
    public void OnClickOpenDebugger()
    {
        var now = World.Time.Time;
        if (_lastClickTime < 0f || now - _lastClickTime < QuickTapSeconds)
        {
            _clickCounter++;
            if (_clickCounter > 5)
            {
                AdManager.Instance?.OpenAdDebugger();
                _clickCounter = 0;
            }
        }
        else
        {
            _clickCounter = 0;
        }
        _lastClickTime = now;
    }
}
