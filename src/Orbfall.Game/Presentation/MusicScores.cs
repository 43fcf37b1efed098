using Orbfall.Engine.Audio;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The game's music, written by a small sequencer from each theme's <see cref="MusicStyle"/>: a
/// bass on the chord's root, a held pad chord, an arpeggio over the chord tones and a sparse
/// lead that walks the scale, every choice drawn from the style's seed (so a theme always gets
/// the same loop). Also the short stings of a win and a loss, in the theme's key.
/// </summary>
public static class MusicScores
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];
    private static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    private static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];

    private const int BassPart = 0, PadPart = 1, ArpPart = 2, LeadPart = 3;

    /// <summary>The style of each theme, in the order of the themes (meadow, desert, lagoon, snowfield, ember valley, night grove).</summary>
    public static IReadOnlyList<MusicStyle> Styles { get; } =
    [
        new("meadow", 60, Major, 96f, [0, 5, 3, 4, 0, 5, 3, 4],
            Bass: new(Waveform.Triangle, 0.005f, 0.25f, 0.5f, 0.12f, 700f, 600f, 0.15f, Gain: 0.9f),
            Pad: new(Waveform.Saw, 0.35f, 0.8f, 0.7f, 0.9f, 900f, 500f, 1.2f, Gain: 0.22f, Detune: 0.006f, Width: 0.8f, WobbleDepth: 0.25f),
            Arp: new(Waveform.Square, 0.003f, 0.18f, 0f, 0.15f, 1800f, 2200f, 0.08f, Gain: 0.18f, Pan: 0.3f),
            Lead: new(Waveform.Triangle, 0.02f, 0.3f, 0.6f, 0.3f, 3000f, Gain: 0.3f, Pan: -0.2f, Vibrato: 0.004f),
            Seed: 11),
        new("desert", 62, Phrygian, 90f, [0, 1, 0, 6, 0, 1, 5, 6],
            Bass: new(Waveform.Saw, 0.005f, 0.2f, 0.4f, 0.12f, 500f, 700f, 0.12f, Gain: 0.7f),
            Pad: new(Waveform.Saw, 0.5f, 1f, 0.7f, 1.1f, 800f, 300f, 1.5f, Gain: 0.18f, Detune: 0.008f, Width: 0.9f, WobbleDepth: 0.3f),
            Arp: new(Waveform.Saw, 0.002f, 0.22f, 0f, 0.2f, 1500f, 2500f, 0.06f, Q: 1.6f, Gain: 0.14f, Pan: -0.35f),
            Lead: new(Waveform.Square, 0.04f, 0.4f, 0.5f, 0.35f, 1600f, 400f, 0.3f, Gain: 0.16f, Pan: 0.2f, Vibrato: 0.008f),
            Seed: 23),
        new("lagoon", 65, Lydian, 84f, [0, 1, 0, 4, 0, 1, 3, 4],
            Bass: new(Waveform.Triangle, 0.01f, 0.4f, 0.6f, 0.2f, 600f, 300f, 0.2f, Gain: 0.9f),
            Pad: new(Waveform.Triangle, 0.6f, 1f, 0.8f, 1.3f, 2000f, Gain: 0.35f, Detune: 0.005f, Width: 1f, WobbleDepth: 0.2f),
            Arp: new(Waveform.Triangle, 0.004f, 0.35f, 0f, 0.3f, 4000f, Gain: 0.3f, Pan: 0.4f),
            Lead: new(Waveform.Sine, 0.03f, 0.5f, 0.6f, 0.5f, 4000f, Gain: 0.3f, Pan: -0.3f, Vibrato: 0.005f),
            Seed: 37, Room: 0.32f),
        new("snowfield", 57, Minor, 80f, [0, 5, 2, 6, 0, 5, 3, 4],
            Bass: new(Waveform.Sine, 0.01f, 0.5f, 0.6f, 0.3f, 400f, Gain: 1f),
            Pad: new(Waveform.Saw, 0.8f, 1.2f, 0.7f, 1.5f, 700f, 300f, 2f, Gain: 0.18f, Detune: 0.007f, Width: 1f, WobbleDepth: 0.35f),
            Arp: new(Waveform.Sine, 0.002f, 0.6f, 0f, 0.5f, 6000f, Gain: 0.32f, Pan: 0.3f),
            Lead: new(Waveform.Triangle, 0.05f, 0.5f, 0.5f, 0.6f, 2500f, Gain: 0.28f, Pan: -0.25f, Vibrato: 0.004f),
            Seed: 41, Room: 0.35f),
        new("ember valley", 64, Dorian, 104f, [0, 0, 6, 3, 0, 0, 6, 4],
            Bass: new(Waveform.Saw, 0.003f, 0.15f, 0.35f, 0.08f, 450f, 900f, 0.1f, Q: 1.2f, Gain: 0.75f),
            Pad: new(Waveform.Saw, 0.2f, 0.6f, 0.6f, 0.6f, 1000f, 800f, 0.6f, Gain: 0.16f, Detune: 0.01f, Width: 0.8f, WobbleDepth: 0.3f),
            Arp: new(Waveform.Square, 0.002f, 0.12f, 0f, 0.1f, 1400f, 3000f, 0.05f, Q: 1.4f, Gain: 0.15f, Pan: 0.35f),
            Lead: new(Waveform.Saw, 0.01f, 0.25f, 0.5f, 0.2f, 1800f, 1200f, 0.2f, Gain: 0.14f, Pan: -0.2f, Vibrato: 0.006f),
            Seed: 53, Room: 0.18f),
        new("night grove", 55, Mixolydian, 76f, [0, 6, 3, 0, 0, 6, 4, 4],
            Bass: new(Waveform.Triangle, 0.01f, 0.5f, 0.55f, 0.3f, 500f, 200f, 0.3f, Gain: 0.9f),
            Pad: new(Waveform.Saw, 0.9f, 1.5f, 0.75f, 1.6f, 600f, 250f, 2f, Gain: 0.2f, Detune: 0.006f, Width: 1f, WobbleDepth: 0.4f),
            Arp: new(Waveform.Triangle, 0.003f, 0.4f, 0f, 0.4f, 3000f, Gain: 0.26f, Pan: -0.35f),
            Lead: new(Waveform.Sine, 0.06f, 0.6f, 0.6f, 0.7f, 3000f, Gain: 0.28f, Pan: 0.25f, Vibrato: 0.006f),
            Seed: 67, Room: 0.38f),
    ];

    /// <summary>The style of theme <paramref name="theme"/> (any integer, taken modulo the number of styles).</summary>
    public static MusicStyle StyleOf(int theme) => Styles[((theme % Styles.Count) + Styles.Count) % Styles.Count];

    public static Instrument[] InstrumentsOf(MusicStyle style) => [style.Bass, style.Pad, style.Arp, style.Lead];

    /// <summary>Writes the loop of <paramref name="style"/>: eight bars, one chord a bar.</summary>
    public static List<NoteEvent> Compose(MusicStyle style)
    {
        var random = new NoiseGenerator(style.Seed);
        var notes = new List<NoteEvent>();
        var bars = style.Chords.Length;
        // One rhythm for the bass and one arpeggio shape for the whole loop, so it hangs together.
        var bassRhythm = random.NextUnit() < 0.5f ? new[] { 0f, 1.5f, 2f, 3f } : new[] { 0f, 2f, 2.5f, 3.5f };
        var arpShape = (int)(random.NextUnit() * 3f);
        var arpStep = style.Bpm >= 95f ? 0.5f : 0.75f;
        var lead = 7 + 2; // starts on the third, an octave up
        for (var bar = 0; bar < bars; bar++)
        {
            var at = bar * MusicStyle.BeatsPerBar;
            var chord = style.Chords[bar];
            // Bass: the root, now and then its fifth, an octave and a half down.
            foreach (var b in bassRhythm)
            {
                var step = chord - 14 + (b == 3f && random.NextUnit() < 0.4f ? 4 : 0);
                notes.Add(new NoteEvent(at + b, b == 0f ? 1.2f : 0.45f, style.NoteOf(step), b == 0f ? 1f : 0.8f, BassPart));
            }
            // Pad: the triad held over the bar, tied into the next bar's chord by its release.
            foreach (var t in new[] { 0, 2, 4 }) notes.Add(new NoteEvent(at, MusicStyle.BeatsPerBar, style.NoteOf(chord + t), 0.8f, PadPart));
            // Arpeggio over the chord tones, two octaves.
            int[] tones = [chord, chord + 2, chord + 4, chord + 7, chord + 9, chord + 11];
            var count = (int)(MusicStyle.BeatsPerBar / arpStep);
            for (var i = 0; i < count; i++)
            {
                var index = arpShape switch
                {
                    0 => i % tones.Length,
                    1 => i % 8 < 5 ? i % 8 : 8 - i % 8,
                    _ => (i * 2) % tones.Length,
                };
                index = Math.Clamp(index, 0, tones.Length - 1);
                var accent = i % 2 == 0 ? 0.9f : 0.6f;
                notes.Add(new NoteEvent(at + i * arpStep, arpStep * 0.9f, style.NoteOf(tones[index]), accent, ArpPart));
            }
            // Lead: a few notes a bar walking the scale, pulled back towards the chord.
            if (bar % 2 == 1 || random.NextUnit() < 0.5f)
            {
                var beat = 0f;
                while (beat < MusicStyle.BeatsPerBar - 0.5f)
                {
                    var length = random.NextUnit() < 0.5f ? 1f : 1.5f;
                    if (random.NextUnit() < 0.75f)
                    {
                        lead += (int)MathF.Round(random.Range(-2.4f, 2.4f));
                        var home = chord + 7;
                        if (lead < home - 3) lead += 2;
                        if (lead > home + 6) lead -= 2;
                        notes.Add(new NoteEvent(at + beat, length * 0.9f, style.NoteOf(lead), 0.8f, LeadPart));
                    }
                    beat += length;
                }
            }
        }
        return notes;
    }

    /// <summary>A short rising phrase ending on the tonic chord: the level is won.</summary>
    public static List<NoteEvent> WinSting(MusicStyle style) =>
    [
        new(0f, 0.45f, style.NoteOf(7), 0.9f, ArpPart),
        new(0.5f, 0.45f, style.NoteOf(9), 0.9f, ArpPart),
        new(1f, 0.45f, style.NoteOf(11), 0.9f, ArpPart),
        new(1.5f, 2.5f, style.NoteOf(14), 1f, LeadPart),
        new(1.5f, 2.5f, style.NoteOf(0), 0.9f, PadPart),
        new(1.5f, 2.5f, style.NoteOf(2), 0.9f, PadPart),
        new(1.5f, 2.5f, style.NoteOf(4), 0.9f, PadPart),
        new(1.5f, 2f, style.NoteOf(-14), 1f, BassPart),
    ];

    /// <summary>A short falling phrase that settles low: the level is lost.</summary>
    public static List<NoteEvent> FailSting(MusicStyle style) =>
    [
        new(0f, 0.7f, style.NoteOf(11), 0.9f, LeadPart),
        new(0.75f, 0.7f, style.NoteOf(10), 0.85f, LeadPart),
        new(1.5f, 0.7f, style.NoteOf(8), 0.8f, LeadPart),
        new(2.25f, 2f, style.NoteOf(7), 0.8f, LeadPart),
        new(2.25f, 2f, style.NoteOf(-2), 0.8f, PadPart),
        new(2.25f, 2f, style.NoteOf(1), 0.8f, PadPart),
        new(2.25f, 2f, style.NoteOf(-14), 0.9f, BassPart),
    ];
}
