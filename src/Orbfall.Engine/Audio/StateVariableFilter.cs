namespace Orbfall.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form: stable for any cutoff below the
/// Nyquist frequency and for a cutoff that changes every sample, which the sweeps need.
/// </summary>
public struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    public StateVariableFilter(FilterMode mode, float cutoffHz, float q = 0.707f)
    {
        Mode = mode;
        SetCutoff(cutoffHz, q);
    }

    public FilterMode Mode { get; }

    /// <summary>Moves the cutoff (kept within 10 Hz .. 45 % of the sample rate) without resetting the filter's state.</summary>
    public void SetCutoff(float cutoffHz, float q = 0.707f)
    {
        var fc = Math.Clamp(cutoffHz, 10f, 0.45f * AudioClip.SampleRate);
        var g = MathF.Tan(MathF.PI * fc / AudioClip.SampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            FilterMode.HighPass => x - _k * v1 - v2,
            _ => x,
        };
    }
}
