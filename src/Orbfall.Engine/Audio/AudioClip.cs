namespace Orbfall.Engine.Audio;

/// <summary>
/// A named sound: float samples at <see cref="SampleRate"/>, mono or two channels interleaved
/// (left, right). Clips are made once (by the synthesizer) and never change afterwards, so
/// backends may cache what they derive.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Takes ownership of <paramref name="samples"/> (values in -1..1); the caller must not change them afterwards.</summary>
    /// <param name="channels">1 (mono) or 2 (stereo, interleaved left then right).</param>
    public AudioClip(string name, float[] samples, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"{nameof(AudioClip)}: a clip has 1 or 2 channels.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{nameof(AudioClip)}: {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        Name = name;
        _samples = samples;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Every sample, channels interleaved.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples of all channels together.</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds at the normal pitch.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>A clip of <paramref name="seconds"/> of silence (the stand-in for a sound that cannot be made).</summary>
    public static AudioClip Silent(string name, float seconds = 0.05f) =>
        new(name, new float[Math.Max(1, (int)(seconds * SampleRate))]);

    public override string ToString() => $"{Name} ({Length:0.000} s)";
}
