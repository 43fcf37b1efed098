/*
 * Renders a recorded list of backend calls into one channel of samples and counts the voices cut
 * short. Render walks the output sample by sample: it first applies the calls that have come due,
 * then sums the live voices, so a call takes effect from the sample it falls on. An ended voice is
 * only marked Done; the full voice list and the per-clip lists share that mark and drop the voice
 * at different moments.
 */
using Orbfall.Engine.Audio;

namespace Orbfall.Bench.Audio;

/// <summary>A mixed run: interleaved samples and what the mixing counted.</summary>
public sealed class MixResult(float[] samples, int channels, int hardCuts, int stolen, int audibleCuts, Func<AudioClip, bool> isMusic)
{
    public float[] Samples { get; } = samples;
    public int Channels { get; } = channels;
    /// <summary>
    /// Includes the stolen copies, so Stolen is a part of this count and not an addition to it.
    /// </summary>
    public int HardCuts { get; } = hardCuts;
    public int Stolen { get; } = stolen;
    public int AudibleCuts { get; } = audibleCuts;
    public bool IsMusic(AudioClip clip) => isMusic(clip);
}

/// <summary>
/// The desktop backend's rule as it stood: every clip its own device sound with up to 8
/// copies, a ninth play cutting off the oldest copy at once, a stop ending a voice at once,
/// everything summed as it comes.
/// </summary>
public static class LegacyMix
{
    private const int VoicesPerClip = 8;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public int Id;
        public double Position;
        public float Pitch;
        public float Volume;
        public long Order;
        public bool Done;
    }

    public static MixResult Render(IReadOnlyList<BackendCall> events, double seconds)
    {
        var total = (int)(seconds * AudioClip.SampleRate) + AudioClip.SampleRate * 3;
        var mix = new float[total];
        var voices = new List<Voice>();
        // Keyed by reference, so the copy limit holds per clip object, whatever equality AudioClip
        // defines.
        var byClip = new Dictionary<AudioClip, List<Voice>>(ReferenceEqualityComparer.Instance);
        var master = 1f;
        int hardCuts = 0, stolen = 0, audible = 0;
        long order = 0;
        var e = 0;
        for (var n = 0; n < total; n++)
        {
            var t = n / (double)AudioClip.SampleRate;
            // The index only moves forward, so the events must come in time order.
            while (e < events.Count && events[e].Time <= t)
            {
                var call = events[e++];
                switch (call.Kind)
                {
                    case CallKind.Volume: master = call.Volume; break;
                    case CallKind.Stop:
                        var v = voices.Find(x => x.Id == call.Voice && !x.Done);
                        if (v != null)
                        {
                            // A voice that has already run out of samples ends without counting as
                            // a cut.
                            if (Sounding(v)) { hardCuts++; audible += Audible(v) ? 1 : 0; }
                            v.Done = true;
                        }
                        break;
                    case CallKind.Play:
                        if (!byClip.TryGetValue(call.Clip!, out var list)) byClip[call.Clip!] = list = new List<Voice>();
                        // Finished copies leave first, or they would use up the limit and force a
                        // steal.
                        list.RemoveAll(x => x.Done);
                        if (list.Count >= VoicesPerClip)
                        {
                            var oldest = list.MinBy(x => x.Order)!;
                            stolen++;
                            hardCuts++;
                            audible += Audible(oldest) ? 1 : 0;
                            oldest.Done = true;
                            list.Remove(oldest);
                        }
                        var voice = new Voice { Clip = call.Clip!, Id = call.Voice, Pitch = call.Pitch, Volume = call.Volume, Order = ++order };
                        list.Add(voice);
                        voices.Add(voice);
                        break;
                }
            }
            var sum = 0f;
            for (var i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (v.Done) continue;
                var s = v.Clip.Samples;
                var p = (int)v.Position;
                // Interpolation reads s[p + 1], so a voice ends on reaching its last sample; a
                // clip of 0 or 1 samples ends at once.
                if (p + 1 >= s.Length) { v.Done = true; continue; }
                var f = (float)(v.Position - p);
                // At position 2.25 this takes s[2] plus a quarter of the step to s[3].
                sum += (s[p] + (s[p + 1] - s[p]) * f) * v.Volume;
                v.Position += v.Pitch;
            }
            mix[n] = sum * master;
            // Once every 4096 samples is enough, since the loop above skips Done voices anyway.
            if ((n & 4095) == 0) voices.RemoveAll(x => x.Done);
        }
        return new MixResult(mix, 1, hardCuts, stolen, audible, _ => false);
    }

    private static bool Sounding(Voice v) => v.Position + 1 < v.Clip.SampleCount;

    /// <summary>The next 10 ms of the voice hold something above -60 dBFS.</summary>
    private static bool Audible(Voice v)
    {
        var s = v.Clip.Samples;
        var from = (int)v.Position;
        var to = Math.Min(s.Length, from + AudioClip.SampleRate / 100);
        // The threshold is linear: 20 * log10(0.001) = -60 dB. The voice's volume counts, the
        // master volume does not.
        for (var i = from; i < to; i++)
            if (MathF.Abs(s[i]) * v.Volume > 0.001f) return true;
        return false;
    }
}
