namespace Orbfall.Engine.Audio;

/// <summary>
/// A filter whose cutoff glides exponentially from <see cref="FromHz"/> to <see cref="ToHz"/>
/// over the length of the layer it shapes. The default value filters nothing.
/// </summary>
/// <param name="Q">Resonance: 0.707 is flat; higher values ring at the cutoff (band-pass: narrower).</param>
public readonly record struct FilterSweep(FilterMode Mode, float FromHz, float ToHz, float Q = 0.707f)
{
    public static FilterSweep LowPass(float fromHz, float toHz, float q = 0.707f) => new(FilterMode.LowPass, fromHz, toHz, q);

    public static FilterSweep LowPass(float hz) => new(FilterMode.LowPass, hz, hz);

    public static FilterSweep BandPass(float fromHz, float toHz, float q = 1.5f) => new(FilterMode.BandPass, fromHz, toHz, q);

    public static FilterSweep BandPass(float hz, float q = 1.5f) => new(FilterMode.BandPass, hz, hz, q);

    public static FilterSweep HighPass(float fromHz, float toHz, float q = 0.707f) => new(FilterMode.HighPass, fromHz, toHz, q);

    public static FilterSweep HighPass(float hz) => new(FilterMode.HighPass, hz, hz);
}
