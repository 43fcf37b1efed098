namespace Orbfall.Engine.Audio;

/// <summary>
/// Renders a score into a stereo clip that loops without a seam: every note is played in full
/// (its release included), and what rings past the loop's end is folded back onto its start, so
/// the end runs into the start exactly as the next bar would; the room (a small stereo reverb)
/// runs over two turns of the loop and the second is kept, so its tail is in the start as well.
/// The slow wobbles make whole turns per loop for the same reason. Deterministic, and safe to
/// call from a background thread.
/// </summary>
public static class MusicRenderer
{
    /// <param name="beats">Length of the loop in beats.</param>
    /// <param name="wobbleTurns">Whole turns the instruments' slow wobble makes in one loop.</param>
    /// <param name="room">Share 0..1 of the reverb in the mix.</param>
    public static AudioClip RenderLoop(string name, IReadOnlyList<NoteEvent> notes, IReadOnlyList<Instrument> instruments,
        float bpm, float beats, int wobbleTurns = 2, float room = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(instruments);
        if (!(bpm > 0f) || !(beats > 0f)) throw new ArgumentOutOfRangeException(nameof(bpm), $"{nameof(MusicRenderer)}: tempo and length must be positive.");
        var secondsPerBeat = 60f / bpm;
        var frames = (int)MathF.Round(beats * secondsPerBeat * AudioClip.SampleRate);
        var dry = new float[2 * frames];
        foreach (var n in notes)
        {
            if ((uint)n.Instrument >= (uint)instruments.Count) throw new ArgumentOutOfRangeException(nameof(notes), $"{nameof(MusicRenderer)}: note on instrument {n.Instrument}, which the score lacks.");
            var start = (int)MathF.Round(n.Beat * secondsPerBeat * AudioClip.SampleRate);
            PlayNote(dry, frames, start, n.Beats * secondsPerBeat, n, instruments[n.Instrument], wobbleTurns);
        }
        var wet = Room(dry, frames, room);
        return new AudioClip(name, wet, 2);
    }

    /// <summary>Renders notes once, not looped, into a stereo clip of <paramref name="seconds"/> (a sting), with the same room.</summary>
    public static AudioClip RenderOnce(string name, IReadOnlyList<NoteEvent> notes, IReadOnlyList<Instrument> instruments, float bpm, float seconds, float room = 0.2f)
    {
        var secondsPerBeat = 60f / bpm;
        var frames = (int)MathF.Round(seconds * AudioClip.SampleRate);
        var dry = new float[2 * frames];
        foreach (var n in notes)
        {
            var start = (int)MathF.Round(n.Beat * secondsPerBeat * AudioClip.SampleRate);
            PlayNote(dry, frames, start, n.Beats * secondsPerBeat, n, instruments[n.Instrument], 0, wrap: false);
        }
        var reverb = new Reverb();
        var output = new float[dry.Length];
        for (var i = 0; i < frames; i++)
        {
            var (l, r) = reverb.Process(dry[2 * i], dry[2 * i + 1]);
            output[2 * i] = dry[2 * i] * (1f - room) + l * room;
            output[2 * i + 1] = dry[2 * i + 1] * (1f - room) + r * room;
        }
        // The last 30 ms fade, so a sting that is cut by its length still ends at silence.
        var fade = Math.Min(frames, (int)(0.03f * AudioClip.SampleRate));
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            output[2 * (frames - 1 - i)] *= g;
            output[2 * (frames - 1 - i) + 1] *= g;
        }
        return new AudioClip(name, output, 2);
    }

    /// <summary>Adds one note to the stereo buffer, the part past the end folded onto the start (or dropped when not wrapping).</summary>
    private static void PlayNote(float[] buffer, int frames, int start, float seconds, NoteEvent note, Instrument ins, int wobbleTurns, bool wrap = true)
    {
        var sr = (float)AudioClip.SampleRate;
        var length = (int)((seconds + ins.Tail) * sr);
        var held = seconds * sr;
        var hz = NoteEvent.Hz(note.Note);
        var loopSeconds = frames / sr;
        var top = 4f * (ins.Cutoff + ins.CutoffOpen);
        var a = new Oscillator(ins.Wave, 0f, top);
        var b = new Oscillator(ins.Wave, 0.37f, top);
        var filterA = new StateVariableFilter(FilterMode.LowPass, ins.Cutoff, ins.Q);
        var filterB = filterA;
        var two = ins.Detune != 0f;
        // The pair spread across the field, the whole instrument placed by its pan (equal power).
        var spread = ins.Width * 0.5f;
        var (aL, aR) = Pan(Math.Clamp(ins.Pan - spread, -1f, 1f));
        var (bL, bR) = Pan(Math.Clamp(ins.Pan + spread, -1f, 1f));
        if (!two) (aL, aR) = Pan(ins.Pan);
        var gain = ins.Gain * note.Velocity * (two ? 0.7f : 1f);
        var releaseFrom = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = i / sr;
            // Envelope: attack, decay to the sustain, release from wherever it was when the note ended.
            float env;
            if (i < held)
            {
                env = t < ins.Attack ? t / MathF.Max(ins.Attack, 1e-4f)
                    : ins.Sustain + (1f - ins.Sustain) * MathF.Exp(-(t - ins.Attack) / MathF.Max(ins.Decay, 1e-4f));
                releaseFrom = env;
            }
            else
            {
                var r = MathF.Max(0f, 1f - (i - held) / sr / MathF.Max(ins.Release, 1e-3f));
                env = releaseFrom * r * r;
            }
            if (env <= 0f && i >= held) break;

            var at = start + i;
            var wobble = wobbleTurns > 0 && (ins.WobbleDepth != 0f || ins.Vibrato != 0f)
                ? MathF.Sin(MathF.Tau * wobbleTurns * ((at % frames) / sr) / loopSeconds)
                : 0f;
            var f = hz * (1f + ins.Vibrato * wobble);
            var cutoff = (ins.Cutoff + ins.CutoffOpen * MathF.Exp(-t / MathF.Max(ins.CutoffDecay, 1e-3f))) * (1f + ins.WobbleDepth * wobble);
            if ((i & 7) == 0)
            {
                filterA.SetCutoff(cutoff, ins.Q);
                filterB.SetCutoff(cutoff, ins.Q);
            }
            var x = filterA.Process(a.Next(f)) * env * gain;
            var y = two ? filterB.Process(b.Next(f * (1f + ins.Detune))) * env * gain : 0f;

            if (at >= frames)
            {
                if (!wrap) break;
                at %= frames;
            }
            buffer[2 * at] += x * aL + y * bL;
            buffer[2 * at + 1] += x * aR + y * bR;
        }
    }

    private static (float L, float R) Pan(float pan)
    {
        var angle = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>The room over two turns of the loop, keeping the second: the reverb's state at the seam is its steady state.</summary>
    private static float[] Room(float[] dry, int frames, float room)
    {
        var reverb = new Reverb();
        var output = new float[dry.Length];
        for (var turn = 0; turn < 2; turn++)
            for (var i = 0; i < frames; i++)
            {
                var (l, r) = reverb.Process(dry[2 * i], dry[2 * i + 1]);
                if (turn == 0) continue;
                output[2 * i] = dry[2 * i] * (1f - room) + l * room;
                output[2 * i + 1] = dry[2 * i + 1] * (1f - room) + r * room;
            }
        return output;
    }

    /// <summary>
    /// A small room: four damped feedback combs and two all-passes a channel, the right
    /// channel's delays a little longer than the left's so the two differ (width).
    /// </summary>
    private sealed class Reverb
    {
        private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
        private static readonly int[] PassDelays = [556, 441];
        private const int Spread = 23;
        private const float Feedback = 0.78f;
        private const float Damp = 0.3f;

        private readonly Comb[] _left = CombDelays.Select(d => new Comb(d)).ToArray();
        private readonly Comb[] _right = CombDelays.Select(d => new Comb(d + Spread)).ToArray();
        private readonly AllPass[] _leftPass = PassDelays.Select(d => new AllPass(d)).ToArray();
        private readonly AllPass[] _rightPass = PassDelays.Select(d => new AllPass(d + Spread)).ToArray();

        public (float L, float R) Process(float l, float r)
        {
            var input = (l + r) * 0.15f;
            float outL = 0f, outR = 0f;
            for (var i = 0; i < _left.Length; i++)
            {
                outL += _left[i].Process(input);
                outR += _right[i].Process(input);
            }
            foreach (var p in _leftPass) outL = p.Process(outL);
            foreach (var p in _rightPass) outR = p.Process(outR);
            return (outL, outR);
        }

        private sealed class Comb(int delay)
        {
            private readonly float[] _line = new float[delay];
            private int _at;
            private float _low;

            public float Process(float x)
            {
                var y = _line[_at];
                _low = y * (1f - Damp) + _low * Damp;
                _line[_at] = x + _low * Feedback;
                _at = (_at + 1) % _line.Length;
                return y;
            }
        }

        private sealed class AllPass(int delay)
        {
            private readonly float[] _line = new float[delay];
            private int _at;

            public float Process(float x)
            {
                var b = _line[_at];
                var y = b - x;
                _line[_at] = x + b * 0.5f;
                _at = (_at + 1) % _line.Length;
                return y;
            }
        }
    }
}
