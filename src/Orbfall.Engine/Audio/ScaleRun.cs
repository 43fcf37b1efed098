namespace Orbfall.Engine.Audio;

/// <summary>
/// Pitches for a run of one sound heard as a single gesture: the plays of a run climb the
/// notes of <see cref="Ratios"/> (playback speeds, 1 = as made), and a pause longer than
/// <see cref="Window"/> starts a new run from the first note. With <see cref="StepSeconds"/> set
/// the run climbs with time instead of with each play, so plays that come in a dense burst
/// still rise evenly; past the top note it starts over.
/// </summary>
public sealed class ScaleRun
{
    /// <summary>Steps of a major pentatonic scale over an octave and a third.</summary>
    public static readonly float[] Pentatonic = [1f, 9f / 8f, 5f / 4f, 3f / 2f, 5f / 3f, 2f, 9f / 4f, 5f / 2f];

    private double _runStart = double.NegativeInfinity;
    private double _last = double.NegativeInfinity;
    private int _step;

    public ScaleRun(IReadOnlyList<float> ratios, float window, float stepSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(ratios);
        if (ratios.Count == 0) throw new ArgumentException($"{nameof(ScaleRun)}: a run needs at least one note.", nameof(ratios));
        Ratios = ratios;
        Window = window;
        StepSeconds = stepSeconds;
    }

    public IReadOnlyList<float> Ratios { get; }

    /// <summary>Seconds of quiet after which the next play starts a new run.</summary>
    public float Window { get; }

    /// <summary>Seconds per note when the run climbs with time; 0 climbs one note a play.</summary>
    public float StepSeconds { get; }

    /// <summary>The step of the last play, 0 at the start of a run.</summary>
    public int Step => _step;

    /// <summary>The pitch of a play at <paramref name="now"/> seconds (any clock that only moves forwards).</summary>
    public float Next(double now)
    {
        if (now - _last > Window)
        {
            _runStart = now;
            _step = 0;
        }
        else if (StepSeconds > 0f) _step = (int)((now - _runStart) / StepSeconds);
        else _step++;
        _last = now;
        return Ratios[_step % Ratios.Count];
    }

    /// <summary>The pitch of a run's step <paramref name="step"/> without playing (the top note for steps past it).</summary>
    public float At(int step) => Ratios[Math.Clamp(step, 0, Ratios.Count - 1)];
}
