namespace Orbfall.Engine.Audio;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter over interleaved stereo. The signal is
/// delayed by <see cref="LookAheadSeconds"/>; the gain that each coming peak needs is held over
/// that window and then averaged over it, so the gain has reached its lowest, smoothly, by the
/// time the peak leaves the delay: no sample past <see cref="Ceiling"/>, and no step in the gain
/// to be heard as a click. The gain recovers over <see cref="ReleaseSeconds"/>.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>The highest level a sample leaves with: −1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    public const float LookAheadSeconds = 0.003f;

    public const float ReleaseSeconds = 0.12f;

    private readonly int _look;
    private readonly float[] _delay;
    private int _delayAt;

    // The need of each of the last look + 1 frames, as a monotonic queue of (frame, need): its head is the window's minimum.
    private readonly long[] _queueFrame;
    private readonly float[] _queueNeed;
    private int _queueHead;
    private int _queueCount;

    private readonly float[] _held;
    private int _heldAt;
    private double _heldSum;
    private float _released = 1f;
    private readonly float _releaseKeep;
    private long _frame;

    public PeakLimiter()
    {
        _look = Math.Max(1, (int)(LookAheadSeconds * AudioClip.SampleRate));
        _delay = new float[2 * _look];
        _queueFrame = new long[_look + 2];
        _queueNeed = new float[_look + 2];
        _held = new float[_look];
        Array.Fill(_held, 1f);
        _heldSum = _look;
        _releaseKeep = MathF.Exp(-1f / (ReleaseSeconds * AudioClip.SampleRate));
    }

    /// <summary>The gain applied to the last frame that left, 0..1 (1: untouched).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The lowest gain applied since the limiter was made.</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="stereo"/> in place (frames of left, right); the output lags the input by the look-ahead.</summary>
    public void Process(Span<float> stereo)
    {
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            var level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var need = level > Ceiling ? Ceiling / level : 1f;
            if (float.IsNaN(need)) need = 0f;
            Push(need);

            // Recover slowly, but never above what a peak in the window needs.
            _released = 1f - (1f - _released) * _releaseKeep;
            _released = MathF.Min(_released, _queueNeed[_queueHead]);
            _heldSum += _released - _held[_heldAt];
            _held[_heldAt] = _released;
            _heldAt = (_heldAt + 1) % _look;
            var gain = (float)(_heldSum / _look);
            // Rounding of the running sum must never let a peak through.
            gain = MathF.Min(gain, 1f);
            Gain = gain;
            if (gain < LowestGain) LowestGain = gain;

            var d = 2 * _delayAt;
            var outL = _delay[d];
            var outR = _delay[d + 1];
            _delay[d] = l;
            _delay[d + 1] = r;
            _delayAt = (_delayAt + 1) % _look;
            stereo[i] = outL * gain;
            stereo[i + 1] = outR * gain;
            _frame++;
        }
    }

    private void Push(float need)
    {
        var cap = _queueFrame.Length;
        // Drop from the back every need that is no lower than the new one: it can no longer be a minimum.
        while (_queueCount > 0)
        {
            var back = (_queueHead + _queueCount - 1) % cap;
            if (_queueNeed[back] < need) break;
            _queueCount--;
        }
        var at = (_queueHead + _queueCount) % cap;
        _queueFrame[at] = _frame;
        _queueNeed[at] = need;
        _queueCount++;
        // Drop from the front what has left the window of look + 1 frames.
        while (_queueFrame[_queueHead] < _frame - _look)
        {
            _queueHead = (_queueHead + 1) % cap;
            _queueCount--;
        }
    }
}
