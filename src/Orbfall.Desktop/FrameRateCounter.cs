using System.Diagnostics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop;

/// <summary>
/// Counts the window's frames: the rate over the first ten seconds after the first 30 frames
/// (which load fonts and shaders), the rate over the whole run and the longest frame, each
/// written to the log.
/// </summary>
public sealed class FrameRateCounter
{
    /// <summary>Frames left out of the measure while the first fonts and shaders load.</summary>
    public const int WarmUpFrames = 30;

    private readonly Logger _log;
    private readonly Func<double> _now;
    private long _frames;
    private long _measuredFrames;
    private double _measureStart = -1;
    private double _last = -1;
    private bool _reportedTenSeconds;

    /// <summary>A counter on the wall clock.</summary>
    public FrameRateCounter(Logger log) : this(log, StartClock()) { }

    /// <summary>A counter on a clock of its caller, in seconds (tests).</summary>
    public FrameRateCounter(Logger log, Func<double> now)
    {
        _log = log;
        _now = now;
    }

    /// <summary>Frames counted so far.</summary>
    public long Frames => _frames;

    /// <summary>The longest frame since the warm-up, in seconds.</summary>
    public double LongestFrame { get; private set; }

    /// <summary>Frames per second since the warm-up, or 0 before any were measured.</summary>
    public double FramesPerSecond
    {
        get
        {
            if (_measureStart < 0 || _measuredFrames == 0) return 0;
            var seconds = _now() - _measureStart;
            return seconds > 0 ? _measuredFrames / seconds : 0;
        }
    }

    /// <summary>Counts one frame; the host calls it once per frame drawn.</summary>
    public void Tick()
    {
        _frames++;
        var now = _now();
        if (_frames == WarmUpFrames) _measureStart = now;
        else if (_frames > WarmUpFrames)
        {
            _measuredFrames++;
            LongestFrame = Math.Max(LongestFrame, now - _last);
            if (!_reportedTenSeconds && now - _measureStart >= 10.0)
            {
                _reportedTenSeconds = true;
                _log.Info($"Host: {FramesPerSecond:0.0} frames per second over 10 s, longest frame {LongestFrame * 1000:0} ms.");
            }
        }
        _last = now;
    }

    /// <summary>Writes the rate over the whole run to the log, when any frames were measured.</summary>
    public void Report()
    {
        if (_measuredFrames > 0)
            _log.Info($"Host: {_frames} frames, {FramesPerSecond:0.0} frames per second after the first {WarmUpFrames}, longest frame {LongestFrame * 1000:0} ms.");
    }

    private static Func<double> StartClock()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }
}
