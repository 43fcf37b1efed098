namespace Orbfall.Engine.Audio;

/// <summary>
/// The game's sound output as samples: every voice resampled to its pitch, faded in and out,
/// summed on its bus (effects, music), the buses at their levels, the master level, then the
/// <see cref="PeakLimiter"/>. A voice never stops with a step: a stop, a steal and a pause all
/// fade over <see cref="StopFadeSeconds"/>. The desktop pulls <see cref="Render"/> from the audio
/// device's thread; the benchmark and the tests pull it directly. Calls may come from any thread.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    /// <summary>Voices sounding at once before the quietest effect is faded out for a new one.</summary>
    public const int MaxVoices = 48;

    /// <summary>The fade of a stopped or stolen voice, and of a pause, seconds.</summary>
    public const float StopFadeSeconds = 0.008f;

    /// <summary>Seconds a bus or the master level takes to reach a new level when none is given, so a switch does not click.</summary>
    public const float LevelRampSeconds = 0.01f;

    /// <summary>The level of a mono voice in each of the two channels (−3 dB), so it measures as loud as the clip alone.</summary>
    public const float CentreGain = 0.70710678f;

    // Slots for the voices that sound plus the ones fading out after a steal.
    private const int Slots = MaxVoices + 24;

    private readonly object _gate = new();
    private readonly Voice[] _voices = new Voice[Slots];
    private readonly Ramp[] _buses = [new Ramp(1f), new Ramp(1f)];
    private Ramp _master = new(1f);
    private Ramp _pause = new(1f);
    private bool _paused;
    private readonly PeakLimiter _limiter = new();
    private float[] _busMix = [];
    private float[] _gains = [];
    private int _generation;

    /// <summary>What the mixer has done since it was made.</summary>
    public MixerStats Stats { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, AudioBus.Effects, false, 0f);

    public int Play(AudioClip clip, float volume, float pitch, AudioBus bus, bool loop, float fadeInSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount < 2) return 0;
        lock (_gate)
        {
            var slot = FreeSlot(bus);
            ref var v = ref _voices[slot];
            _generation = (_generation + 1) & 0x7FFFFF;
            v = new Voice
            {
                Clip = clip,
                Id = (_generation << 8) | (slot + 1),
                Step = AudioOutput.ClampPitch(pitch),
                Volume = AudioOutput.ClampVolume(volume),
                Level = new Ramp(1f),
                Bus = bus,
                Loop = loop,
                Fade = fadeInSeconds > 0f ? 0f : 1f,
                FadeStep = fadeInSeconds > 0f ? 1f / (fadeInSeconds * AudioClip.SampleRate) : 0f,
            };
            Stats.Plays++;
            return v.Id;
        }
    }

    public void Stop(int voice) => FadeOut(voice, StopFadeSeconds);

    public void FadeOut(int voice, float seconds)
    {
        lock (_gate)
        {
            var slot = (voice & 0xFF) - 1;
            if (voice <= 0 || slot >= Slots) return;
            ref var v = ref _voices[slot];
            if (v.Clip == null || v.Id != voice || v.Ending) return;
            BeginFadeOut(ref v, Math.Max(seconds, StopFadeSeconds));
            Stats.FadedStops++;
        }
    }

    public void SetVolume(int voice, float volume, float seconds)
    {
        lock (_gate)
        {
            var slot = (voice & 0xFF) - 1;
            if (voice <= 0 || slot >= Slots) return;
            ref var v = ref _voices[slot];
            if (v.Clip == null || v.Id != voice) return;
            v.Level.To(AudioOutput.ClampVolume(volume), Math.Max(seconds, LevelRampSeconds));
        }
    }

    public void SetMasterVolume(float volume)
    {
        lock (_gate) _master.To(AudioOutput.ClampVolume(volume), LevelRampSeconds);
    }

    public void SetBusVolume(AudioBus bus, float volume, float seconds)
    {
        lock (_gate) _buses[(int)bus].To(AudioOutput.ClampVolume(volume), Math.Max(seconds, LevelRampSeconds));
    }

    public void SetPaused(bool paused)
    {
        lock (_gate)
        {
            _paused = paused;
            _pause.To(paused ? 0f : 1f, StopFadeSeconds);
        }
    }

    /// <summary>Voices sounding now (fading ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                foreach (var v in _voices) if (v.Clip != null) n++;
                return n;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (frames of left, right) with the next stretch of the mix.
    /// While paused, once the pause has faded out, voices hold where they are and the output is silence.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        lock (_gate)
        {
            stereo.Clear();
            var frames = stereo.Length / 2;
            if (frames == 0) return;
            if (_paused && _pause.Value <= 0f && _pause.Done)
            {
                Measure(stereo, limited: false);
                return;
            }
            if (_busMix.Length < stereo.Length) _busMix = new float[stereo.Length];
            if (_gains.Length < frames) _gains = new float[frames];
            var bus = _busMix.AsSpan(0, stereo.Length);
            for (var b = 0; b < _buses.Length; b++)
            {
                bus.Clear();
                for (var s = 0; s < Slots; s++)
                    if (_voices[s].Clip != null && (int)_voices[s].Bus == b) MixVoice(ref _voices[s], bus);
                var gains = _gains.AsSpan(0, frames);
                _buses[b].Fill(gains);
                for (var i = 0; i < frames; i++)
                {
                    stereo[2 * i] += bus[2 * i] * gains[i];
                    stereo[2 * i + 1] += bus[2 * i + 1] * gains[i];
                }
            }
            var master = _gains.AsSpan(0, frames);
            _master.Fill(master);
            var pause = _busMix.AsSpan(0, frames);
            _pause.Fill(pause);
            for (var i = 0; i < frames; i++)
            {
                var g = master[i] * pause[i];
                stereo[2 * i] *= g;
                stereo[2 * i + 1] *= g;
            }
            Measure(stereo, limited: true);
        }
    }

    /// <summary>Counts the peak before the limiter, limits, and counts what still leaves past full scale.</summary>
    private void Measure(Span<float> stereo, bool limited)
    {
        var frames = stereo.Length / 2;
        if (limited)
        {
            for (var i = 0; i < stereo.Length; i++) Stats.PeakBeforeLimiter = MathF.Max(Stats.PeakBeforeLimiter, MathF.Abs(stereo[i]));
        }
        _limiter.Process(stereo);
        for (var i = 0; i < frames; i++)
        {
            var level = MathF.Max(MathF.Abs(stereo[2 * i]), MathF.Abs(stereo[2 * i + 1]));
            if (level > Stats.Peak) Stats.Peak = level;
            if (level > 1f)
            {
                Stats.SamplesOverFullScale++;
                stereo[2 * i] = Math.Clamp(stereo[2 * i], -1f, 1f);
                stereo[2 * i + 1] = Math.Clamp(stereo[2 * i + 1], -1f, 1f);
            }
        }
        Stats.Frames += frames;
        Stats.LowestLimiterGain = _limiter.LowestGain;
    }

    private void MixVoice(ref Voice v, Span<float> bus)
    {
        var clip = v.Clip!;
        var samples = clip.Samples;
        var channels = clip.Channels;
        var length = clip.FrameCount;
        var frames = bus.Length / 2;
        for (var i = 0; i < frames; i++)
        {
            var gain = v.Volume * v.Level.Next();
            var p = (int)v.Position;
            if (p >= length - 1 && !v.Loop)
            {
                v = default; // reached its end, which every clip makes silent
                return;
            }
            var frac = (float)(v.Position - p);
            var q = p + 1 >= length ? 0 : p + 1; // a loop reads across its join
            float l, r;
            if (channels == 1)
            {
                // In the middle at equal power: as loud in two speakers as the clip is alone.
                l = (samples[p] + (samples[q] - samples[p]) * frac) * CentreGain;
                r = l;
            }
            else
            {
                l = samples[2 * p] + (samples[2 * q] - samples[2 * p]) * frac;
                r = samples[2 * p + 1] + (samples[2 * q + 1] - samples[2 * p + 1]) * frac;
            }
            var g = gain * v.Fade;
            bus[2 * i] += l * g;
            bus[2 * i + 1] += r * g;

            v.Position += v.Step;
            if (v.Loop && v.Position >= length) v.Position -= length;
            if (v.FadeStep != 0f)
            {
                v.Fade += v.FadeStep;
                if (v.Fade >= 1f && v.FadeStep > 0f)
                {
                    v.Fade = 1f;
                    v.FadeStep = 0f;
                }
                else if (v.Fade <= 0f)
                {
                    v = default; // faded out: gone without a step
                    return;
                }
            }
        }
    }

    /// <summary>A free slot; when <see cref="MaxVoices"/> sound already, the quietest effect fades out to make room.</summary>
    private int FreeSlot(AudioBus bus)
    {
        var free = -1;
        var sounding = 0;
        var quietest = -1;
        for (var s = 0; s < Slots; s++)
        {
            ref var v = ref _voices[s];
            if (v.Clip == null)
            {
                if (free < 0) free = s;
                continue;
            }
            if (v.Ending) continue;
            sounding++;
            if (v.Bus == AudioBus.Effects && (quietest < 0 || Level(v) < Level(_voices[quietest]))) quietest = s;
        }
        if (sounding >= MaxVoices && quietest >= 0)
        {
            BeginFadeOut(ref _voices[quietest], StopFadeSeconds);
            Stats.Stolen++;
        }
        if (free >= 0) return free;
        // Every slot is taken, even by fading voices: the one closest to silence goes now.
        var faintest = 0;
        for (var s = 1; s < Slots; s++)
            if (_voices[s].Fade * _voices[s].Volume < _voices[faintest].Fade * _voices[faintest].Volume) faintest = s;
        if (_voices[faintest].Fade * _voices[faintest].Volume > 0.001f) Stats.HardCuts++;
        _voices[faintest] = default;
        return faintest;

        static float Level(in Voice v) => v.Volume * v.Fade;
    }

    private static void BeginFadeOut(ref Voice v, float seconds)
    {
        v.Ending = true;
        v.FadeStep = -MathF.Max(v.Fade, 1e-3f) / (seconds * AudioClip.SampleRate);
    }

    public void Dispose() { }

    private struct Voice
    {
        public AudioClip? Clip;
        public int Id;
        public double Position;
        public double Step;
        public float Volume;
        public Ramp Level;
        public AudioBus Bus;
        public bool Loop;
        public float Fade;
        public float FadeStep;
        public bool Ending;
    }

    /// <summary>A level that moves linearly to its target over a number of samples.</summary>
    private struct Ramp(float value)
    {
        public float Value = value;
        private float _target = value;
        private float _step;

        public readonly bool Done => Value == _target;

        public void To(float target, float seconds)
        {
            _target = target;
            var n = Math.Max(1f, seconds * AudioClip.SampleRate);
            _step = (target - Value) / n;
        }

        public float Next()
        {
            if (Value != _target)
            {
                Value += _step;
                if ((_step > 0f && Value > _target) || (_step < 0f && Value < _target) || _step == 0f) Value = _target;
            }
            return Value;
        }

        public void Fill(Span<float> gains)
        {
            for (var i = 0; i < gains.Length; i++) gains[i] = Next();
        }
    }
}
