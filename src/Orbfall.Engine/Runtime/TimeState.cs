namespace Orbfall.Engine.Runtime;

/// <summary>
/// The simulated clock between two frames: seconds simulated, seconds of physics steps taken,
/// the part of a physics step still waiting in the accumulator, the sum of the frame lengths as
/// the host gave them, the frames begun, and whether the game's clock was paused.
/// </summary>
public readonly record struct TimeState(double Time, double FixedTime, double Accumulator, double Realtime, int FrameCount, bool Paused = false)
{
    /// <summary>Why no clock could stand here (a value not finite or negative, an accumulator of a whole step or more), or null.</summary>
    public string? Problem(float fixedStep)
    {
        foreach (var v in (ReadOnlySpan<double>)[Time, FixedTime, Accumulator, Realtime])
            if (!double.IsFinite(v) || v < 0) return "a time is negative or not a number";
        if (Accumulator > fixedStep) return "the accumulator holds more than a physics step";
        if (FrameCount < 0) return "the frame count is negative";
        return null;
    }
}
