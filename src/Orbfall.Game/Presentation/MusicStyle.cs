using Orbfall.Engine.Audio;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The music of one theme: its key (a root and the seven steps of its scale), tempo, chords
/// (as steps of the scale, one a bar), the instruments of its four parts (bass, pad, arpeggio,
/// lead) and the seed its patterns are drawn from.
/// </summary>
public sealed record MusicStyle(
    string Name,
    int Root,
    int[] Scale,
    float Bpm,
    int[] Chords,
    Instrument Bass,
    Instrument Pad,
    Instrument Arp,
    Instrument Lead,
    int Seed,
    float Room = 0.22f)
{
    /// <summary>Beats in a bar; every style is in four.</summary>
    public const int BeatsPerBar = 4;

    public float Beats => Chords.Length * BeatsPerBar;

    /// <summary>The MIDI note of scale step <paramref name="step"/> (any integer; 7 steps an octave) above the root.</summary>
    public int NoteOf(int step)
    {
        var octave = (int)Math.Floor(step / 7.0);
        var degree = step - 7 * octave;
        return Root + 12 * octave + Scale[degree];
    }
}
