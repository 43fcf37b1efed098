namespace Orbfall.Engine.Audio;

/// <summary>
/// A loudness shape over time, in seconds: a linear rise over <see cref="Attack"/>, full level
/// for <see cref="Hold"/>, then a fall to exactly 0 over <see cref="Release"/>. The fall is
/// (1 − x)^<see cref="Curve"/>: 1 is linear, larger values drop fast and then trail off the way
/// struck things ring out.
/// </summary>
public readonly record struct Envelope(float Attack, float Hold, float Release, float Curve = 2f)
{
    /// <summary>Seconds from the start until the level is back at 0.</summary>
    public float Length => Attack + Hold + Release;

    /// <summary>A struck sound: a short rise, then an immediate fall.</summary>
    public static Envelope Strike(float attack, float release, float curve = 3f) => new(attack, 0f, release, curve);

    /// <summary>A held note: rise, hold, fall.</summary>
    public static Envelope Note(float attack, float hold, float release, float curve = 2f) => new(attack, hold, release, curve);

    /// <summary>The level 0..1 at <paramref name="t"/> seconds after the start.</summary>
    public float At(float t)
    {
        if (t <= 0f) return 0f;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Hold) return 1f;
        t -= Hold;
        if (t >= Release) return 0f;
        var x = 1f - t / Release;
        return Curve == 1f ? x : MathF.Pow(x, Curve);
    }
}
