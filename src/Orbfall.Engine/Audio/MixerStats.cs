namespace Orbfall.Engine.Audio;

/// <summary>What an <see cref="AudioMixer"/> has counted; read for diagnostics and the benchmark.</summary>
public sealed class MixerStats
{
    /// <summary>Frames rendered.</summary>
    public long Frames { get; internal set; }

    public long Plays { get; internal set; }

    /// <summary>The highest sample of the output (after the limiter), linear.</summary>
    public float Peak { get; internal set; }

    /// <summary>The highest sample of the sum before the limiter, linear.</summary>
    public float PeakBeforeLimiter { get; internal set; }

    /// <summary>Output frames that the limiter let past full scale (and that were then clipped).</summary>
    public long SamplesOverFullScale { get; internal set; }

    /// <summary>Voices ended while still audible without a fade (only when every slot, fading ones too, was taken).</summary>
    public long HardCuts { get; internal set; }

    /// <summary>Voices faded out to make room for a new one.</summary>
    public long Stolen { get; internal set; }

    /// <summary>Voices stopped early, each with its fade.</summary>
    public long FadedStops { get; internal set; }

    /// <summary>The lowest gain the limiter applied, 0..1.</summary>
    public float LowestLimiterGain { get; internal set; } = 1f;
}
