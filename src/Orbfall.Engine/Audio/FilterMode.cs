namespace Orbfall.Engine.Audio;

public enum FilterMode
{
    /// <summary>The signal passes unchanged.</summary>
    None,
    LowPass,
    BandPass,
    HighPass,
}
