using System.Diagnostics;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Desktop;

/// <summary>
/// Logs, once, how long the player waited from launching the game to a level on screen (a frame
/// drawn with the tower up and a ball in hand), counted from the process's own start.
/// </summary>
public sealed class LaunchTimer(Logger log)
{
    private bool _reported;

    /// <summary>Call after each drawn frame.</summary>
    public void FrameDrawn()
    {
        if (_reported || GameManager.Instance is not { IsBallInHand: true }) return;
        _reported = true;
        using var self = Process.GetCurrentProcess();
        var waited = DateTime.UtcNow - self.StartTime.ToUniversalTime();
        log.Info($"Launch to level on screen: {waited.TotalSeconds:0.00} s");
    }
}
