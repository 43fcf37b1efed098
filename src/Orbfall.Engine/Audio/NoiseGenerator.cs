namespace Orbfall.Engine.Audio;

/// <summary>
/// A small seeded generator (xorshift32) for white noise and the synthesizer's own random
/// choices. Sounds are made from fixed seeds, so every run builds the same clips whatever the
/// world's seed is.
/// </summary>
public struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(int seed)
    {
        // Spread small seeds over the state; xorshift must never hold 0.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    /// <summary>A value in [0, 1).</summary>
    public float NextUnit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    /// <summary>White noise: a value in [-1, 1).</summary>
    public float Next() => NextUnit() * 2f - 1f;

    /// <summary>A value in [min, max).</summary>
    public float Range(float min, float max) => min + NextUnit() * (max - min);
}
