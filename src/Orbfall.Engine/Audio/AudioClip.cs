namespace Orbfall.Engine.Audio;

/// <summary>
/// A named sound: mono float samples at <see cref="SampleRate"/>. Clips are made once (by the
/// synthesizer at start-up) and never change afterwards, so backends may cache what they derive.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Takes ownership of <paramref name="samples"/> (values in -1..1); the caller must not change them afterwards.</summary>
    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds at the normal pitch.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>A clip of <paramref name="seconds"/> of silence (the stand-in for a sound that cannot be made).</summary>
    public static AudioClip Silent(string name, float seconds = 0.05f) =>
        new(name, new float[Math.Max(1, (int)(seconds * SampleRate))]);

    public override string ToString() => $"{Name} ({Length:0.000} s)";
}
