namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The resolution scale of the world's 3D pass, decided frame by frame from how long the frames
/// take. The game's <see cref="Orbfall.Engine.Runtime.GameTime.ResolutionScale"/> is the lowest
/// scale it allows; the pass is drawn at full size as long as the frames make their target, and
/// at that lowest scale only once they miss it: a scaled pass costs a stretch over the whole
/// window, which only pays when the world's pixels are what the frame is waiting for.
/// It drops when <see cref="MissesToDrop"/> of the last <see cref="Window"/> frames worked longer
/// than the target allows, and goes back to full size once <see cref="CalmFrames"/> frames in a
/// row at the lower scale worked for less than the target times the scale's share of the pixels
/// (so the frame would still make it if all of its work grew with the pixels). Uncapped (a target
/// of 0) there is no target to miss: full size.
/// </summary>
public sealed class DynamicResolution
{
    /// <summary>The frames looked back on to decide a drop.</summary>
    public const int Window = 16;

    /// <summary>Frames of the last <see cref="Window"/> that must miss before the scale drops.</summary>
    public const int MissesToDrop = 4;

    /// <summary>Frames in a row with room to spare before the pass goes back to full size.</summary>
    public const int CalmFrames = 120;

    private uint _missed;
    private int _calm;

    /// <summary>The scale to draw the next frame at: 1, or the lowest scale allowed.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Takes the work of the frame just drawn (milliseconds, without the wait for the cap), the
    /// frame-rate target (0 or less: uncapped) and the lowest scale the game allows (0.1..1);
    /// returns the scale of the next frame.
    /// </summary>
    public float FrameDone(double workMs, int targetFps, float lowest)
    {
        lowest = float.IsFinite(lowest) ? Math.Clamp(lowest, 0.1f, 1f) : 1f;
        if (targetFps <= 0 || lowest >= 1f)
        {
            Reset();
            return Scale;
        }
        var budget = 1000.0 / targetFps;
        _missed = (_missed << 1) | (workMs > budget ? 1u : 0u);
        if (Scale >= 1f)
        {
            if (System.Numerics.BitOperations.PopCount(_missed & ((1u << Window) - 1)) >= MissesToDrop)
            {
                Scale = lowest;
                _calm = 0;
            }
            return Scale;
        }
        // Already lower: a change of the game's lowest scale applies at once.
        Scale = lowest;
        _calm = workMs < budget * lowest * lowest ? _calm + 1 : 0;
        if (_calm >= CalmFrames) Reset();
        return Scale;
    }

    private void Reset()
    {
        Scale = 1f;
        _missed = 0;
        _calm = 0;
    }
}
