using System.Diagnostics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop;

/// <summary>
/// Counts the window's frames: the rate over the first ten seconds after the first 30 frames
/// (which load fonts and shaders), the rate over the whole run and the longest frame, each
/// written to the log. With <see cref="TimesVariable"/> set to a file name, the time of every
/// frame is also written there when the run ends (for the window benchmarks).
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
    private readonly List<double>? _times;
    private readonly List<int>? _steps;
    private readonly string? _timesPath;

    /// <summary>The environment variable naming the file of frame times: one line per frame, its end in Unix seconds, its length in milliseconds and the physics steps it took.</summary>
    public const string TimesVariable = "ORBFALL_FRAME_TIMES";

    /// <summary>A counter on the wall clock.</summary>
    public FrameRateCounter(Logger log) : this(log, StartClock()) { }

    /// <summary>A counter on a clock of its caller, in seconds (tests).</summary>
    public FrameRateCounter(Logger log, Func<double> now, string? timesPath = null)
    {
        _log = log;
        _now = now;
        _timesPath = timesPath;
        if (timesPath != null)
        {
            _times = new List<double>(1 << 16);
            _steps = new List<int>(1 << 16);
        }
        _epochAtZero = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0 - now();
    }

    private readonly double _epochAtZero;

    /// <summary>A counter on the wall clock that also keeps every frame's time when the environment asks for it.</summary>
    public static FrameRateCounter ForWindow(Logger log) =>
        new(log, StartClock(), Environment.GetEnvironmentVariable(TimesVariable) is { Length: > 0 } path ? path : null);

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

    /// <summary>Counts one frame that took <paramref name="physicsSteps"/> physics steps; the host calls it once per frame drawn.</summary>
    public void Tick(int physicsSteps = 0)
    {
        _frames++;
        var now = _now();
        _times?.Add(now);
        _steps?.Add(physicsSteps);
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
        if (_times != null && _steps != null && _timesPath != null) WriteTimes(_times, _steps, _timesPath);
        if (_measuredFrames > 0)
            _log.Info($"Host: {_frames} frames, {FramesPerSecond:0.0} frames per second after the first {WarmUpFrames}, longest frame {LongestFrame * 1000:0} ms.");
    }

    private void WriteTimes(List<double> times, List<int> steps, string path)
    {
        try
        {
            using var w = new StreamWriter(path);
            for (var i = 1; i < times.Count; i++)
                w.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_epochAtZero + times[i]:0.0000} {(times[i] - times[i - 1]) * 1000:0.00} {steps[i]}"));
        }
        catch (IOException ex)
        {
            _log.Warning($"Host: the frame times could not be written to {path}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            _log.Warning($"Host: the frame times could not be written to {path}: {ex.Message}");
        }
    }

    private static Func<double> StartClock()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }
}
