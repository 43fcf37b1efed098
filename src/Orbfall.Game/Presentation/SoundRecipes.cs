using Orbfall.Engine.Audio;

namespace Orbfall.Game.Presentation;

/// <summary>
/// How each of the game's effects is made from the synthesizer, its role (which sets its
/// loudness) and how many variants of it there are. Every recipe has its own fixed seed per
/// variant, so a recipe always gives the same samples. The hits carry their body between 150
/// and 400 Hz, with harmonics above it, so they still read on a laptop's small speaker, which
/// plays little below 200 Hz. Most effects are under 1.5 s; the tower collapse and the crowd
/// are a little longer.
/// </summary>
public static class SoundRecipes
{
    // Note frequencies (Hz) used by the tuned effects.
    private const float G4 = 392.00f, C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, A5 = 880.00f, B5 = 987.77f;
    private const float C6 = 1046.50f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093.00f;

    /// <summary>One effect: how to make variant n, its role, and how many variants it has.</summary>
    private readonly record struct Recipe(Func<int, AudioClip> Make, SoundRole Role, int Variants = 1);

    private static readonly Dictionary<string, Recipe> Recipes = new()
    {
        [SoundNames.Pop] = new(Pop, SoundRole.Hit, 3),
        [SoundNames.BalloonPop] = new(BalloonPop, SoundRole.Hit, 3),
        [SoundNames.StoneCrash] = new(StoneCrash, SoundRole.Hit, 4),
        [SoundNames.DebrisShort] = new(DebrisShort, SoundRole.Ambience, 3),
        [SoundNames.DebrisMedium] = new(DebrisMedium, SoundRole.Ambience),
        [SoundNames.DebrisLong] = new(DebrisLong, SoundRole.Ambience),
        [SoundNames.TowerCollapse] = new(TowerCollapse, SoundRole.Ambience),
        [SoundNames.BallShock] = new(BallShock, SoundRole.Hit, 3),
        [SoundNames.MetalHit] = new(MetalHit, SoundRole.Hit, 3),
        [SoundNames.Glass] = new(Glass, SoundRole.Hit),
        [SoundNames.Coin] = new(Coin, SoundRole.Reward, 3),
        [SoundNames.Coins] = new(Coins, SoundRole.Reward),
        [SoundNames.Chime] = new(Chime, SoundRole.Reward),
        [SoundNames.ComboChime] = new(ComboChime, SoundRole.Reward),
        [SoundNames.Whoosh] = new(Whoosh, SoundRole.Interface),
        [SoundNames.WinFanfare] = new(WinFanfare, SoundRole.Reward),
        [SoundNames.BonusStart] = new(BonusStart, SoundRole.Reward),
        [SoundNames.DisappointedCrowd] = new(DisappointedCrowd, SoundRole.Ambience),
        [SoundNames.ButtonClick] = new(ButtonClick, SoundRole.Interface),
    };

    /// <summary>Every recipe name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Keys.ToArray();

    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>Makes the named effect's first variant afresh; null for an unknown name.</summary>
    public static AudioClip? Make(string name) => Make(name, 0);

    /// <summary>Makes variant <paramref name="variant"/> (0 up to <see cref="VariantCount"/> − 1) of the named effect afresh; null for an unknown name.</summary>
    public static AudioClip? Make(string name, int variant) =>
        Recipes.TryGetValue(name, out var recipe) ? recipe.Make(Math.Clamp(variant, 0, recipe.Variants - 1)) : null;

    /// <summary>How many variants the named effect has (0 for an unknown name).</summary>
    public static int VariantCount(string name) => Recipes.TryGetValue(name, out var r) ? r.Variants : 0;

    /// <summary>The named effect's role; <see cref="SoundRole.Interface"/> for an unknown name.</summary>
    public static SoundRole RoleOf(string name) => Recipes.TryGetValue(name, out var r) ? r.Role : SoundRole.Interface;

    /// <summary>The pitch spread of the variants: each is the same gesture a little higher or lower.</summary>
    private static float Detune(int variant) => variant switch
    {
        1 => 0.94f,
        2 => 1.06f,
        3 => 0.89f,
        _ => 1f,
    };

    private static int Seed(int seed, int variant) => seed + 1000 * variant;

    // --- Small impacts ---

    /// <summary>A bubble popping: a quick falling blip with a tiny click on top.</summary>
    private static AudioClip Pop(int v)
    {
        var d = Detune(v);
        var s = new Synth(0.14f, Seed(101, v));
        s.Tone(0f, 1100f * d, 260f * d, Envelope.Strike(0.001f, 0.11f), 1f);
        s.Tone(0f, 2200f * d, 520f * d, Envelope.Strike(0.001f, 0.045f), 0.25f, Waveform.Triangle);
        s.Noise(0f, Envelope.Strike(0.0005f, 0.012f, 2f), 0.45f, FilterSweep.BandPass(3000f * d, 1f));
        return s.Render(SoundNames.Pop);
    }

    /// <summary>A rubber skin bursting: a bright crack, a short flap of rubber and a knock of air in the mids.</summary>
    private static AudioClip BalloonPop(int v)
    {
        var d = Detune(v);
        var s = new Synth(0.4f, Seed(102, v));
        s.Noise(0f, Envelope.Strike(0.0005f, 0.07f, 4f), 0.8f, FilterSweep.BandPass(2200f * d, 0.7f));
        s.Noise(0f, Envelope.Strike(0.001f, 0.22f, 3f), 0.45f, FilterSweep.BandPass(1800f * d, 400f, 0.9f));
        s.Tone(0f, 330f * d, 200f * d, Envelope.Strike(0.002f, 0.13f, 2.5f), 0.7f, Waveform.Triangle);
        s.Tone(0f, 660f * d, 400f * d, Envelope.Strike(0.002f, 0.06f, 2.5f), 0.3f);
        s.Grains(0.005f, 0.06f, 5, 0.005f, 0.02f, 700f, 2500f, 0.3f);
        return s.Render(SoundNames.BalloonPop);
    }

    /// <summary>A ball slapping into the tower and sticking: a soft thwack in the mids with a short wobble.</summary>
    private static AudioClip BallShock(int v)
    {
        var d = Detune(v);
        var s = new Synth(0.35f, Seed(109, v));
        s.Tone(0f, 380f * d, 220f * d, Envelope.Strike(0.002f, 0.2f, 2.5f), 0.8f, Waveform.Triangle, vibratoHz: 28f, vibratoDepth: 0.08f);
        s.Tone(0f, 760f * d, 440f * d, Envelope.Strike(0.002f, 0.08f, 2.5f), 0.3f, Waveform.Sine);
        s.Noise(0f, Envelope.Strike(0.001f, 0.04f), 0.5f, FilterSweep.BandPass(1300f * d, 1.2f));
        s.Tone(0f, 150f * d, 100f * d, Envelope.Strike(0.002f, 0.12f), 0.15f);
        return s.Render(SoundNames.BallShock);
    }

    /// <summary>A short wooden tock for interface buttons.</summary>
    private static AudioClip ButtonClick(int v)
    {
        var s = new Synth(0.09f, 120);
        s.Noise(0f, Envelope.Strike(0.0005f, 0.012f), 0.7f, FilterSweep.BandPass(2600f, 1.2f));
        s.Tone(0f, 1500f, 1100f, Envelope.Strike(0.0005f, 0.03f), 0.45f, Waveform.Triangle);
        s.Tone(0f, 620f, 480f, Envelope.Strike(0.001f, 0.06f, 2f), 0.6f);
        return s.Render(SoundNames.ButtonClick);
    }

    // --- Stone and rubble ---

    /// <summary>
    /// A ball smashing stone: a hard crack, a stony knock in the low mids with an inharmonic
    /// partial above it, and a spray of pebbles (resonant, not hiss) that thins out.
    /// </summary>
    private static AudioClip StoneCrash(int v)
    {
        var d = Detune(v);
        var s = new Synth(0.8f, Seed(103, v));
        s.Noise(0f, Envelope.Strike(0.0008f, 0.035f), 0.8f, FilterSweep.BandPass(1500f * d, 0.9f));
        s.Tone(0f, 320f * d, 210f * d, Envelope.Strike(0.002f, 0.17f, 2.5f), 0.9f, Waveform.Triangle);
        s.Tone(0f, 320f * 2.31f * d, 210f * 2.31f * d, Envelope.Strike(0.001f, 0.07f, 2.5f), 0.4f);
        s.Tone(0f, 110f * d, 60f, Envelope.Strike(0.002f, 0.16f, 2.5f), 0.12f);
        s.Noise(0.003f, Envelope.Strike(0.004f, 0.42f), 0.4f, FilterSweep.BandPass(1100f * d, 280f, 0.8f));
        s.Grains(0.01f, 0.5f, 24, 0.02f, 0.06f, 300f, 1600f, 0.6f, 3f, 1.8f);
        return s.Render(SoundNames.StoneCrash);
    }

    /// <summary>Rubble settling; longer rumbles carry more stones for longer.</summary>
    private static AudioClip Debris(string name, int seed, float seconds, int stones)
    {
        var s = new Synth(seconds, seed);
        var body = seconds - 0.05f;
        s.Noise(0f, Envelope.Note(0.015f, body * 0.15f, body * 0.8f, 2.5f), 0.8f, FilterSweep.BandPass(650f, 200f, 0.7f));
        s.Tone(0f, 170f, 95f, Envelope.Strike(0.005f, 0.25f), 0.35f, Waveform.Triangle);
        s.Tone(0f, 80f, 45f, Envelope.Strike(0.005f, 0.25f), 0.2f);
        s.Grains(0f, body * 0.75f, stones, 0.02f, 0.07f, 250f, 1500f, 0.6f, 2.5f, 1.5f);
        return s.Render(name);
    }

    private static AudioClip DebrisShort(int v) => Debris(SoundNames.DebrisShort, Seed(104, v), 0.6f, 12);

    private static AudioClip DebrisMedium(int v) => Debris(SoundNames.DebrisMedium, 105, 1.0f, 26);

    private static AudioClip DebrisLong(int v) => Debris(SoundNames.DebrisLong, 106, 1.45f, 50);

    /// <summary>A whole tower coming down: a boom, a long rumble in the low mids, heavy stones landing and a lot of grit.</summary>
    private static AudioClip TowerCollapse(int v)
    {
        var s = new Synth(2.0f, 107);
        s.Tone(0f, 65f, 30f, Envelope.Strike(0.005f, 0.8f, 2f), 0.35f);
        s.Tone(0f, 240f, 140f, Envelope.Strike(0.004f, 0.5f, 2f), 0.8f, Waveform.Triangle);
        s.Noise(0f, Envelope.Strike(0.001f, 0.08f), 0.6f, FilterSweep.BandPass(1200f, 0.8f));
        s.Noise(0f, Envelope.Note(0.05f, 0.5f, 1.4f, 2f), 1f, FilterSweep.BandPass(600f, 160f, 0.7f));
        for (var i = 0; i < 6; i++)
        {
            var at = s.Random(0.15f, 1.2f);
            s.Tone(at, s.Random(160f, 230f), 90f, Envelope.Strike(0.003f, 0.16f), s.Random(0.25f, 0.45f), Waveform.Triangle);
        }
        s.Grains(0f, 1.7f, 90, 0.02f, 0.08f, 200f, 1800f, 0.6f, 2.5f, 1.3f);
        return s.Render(SoundNames.TowerCollapse);
    }

    // --- Metal and glass ---

    /// <summary>A ball ringing a metal plate: a sharp tick and inharmonic partials that beat slightly.</summary>
    private static AudioClip MetalHit(int v)
    {
        var d = Detune(v);
        var s = new Synth(1.0f, Seed(110, v));
        s.Noise(0f, Envelope.Strike(0.0005f, 0.008f, 2f), 0.5f, FilterSweep.HighPass(3000f));
        s.Bell(0f, 440f * d, 0.9f, 1f, [1f, 2.76f, 5.40f, 8.93f, 13.34f]);
        s.Bell(0f, 447f * d, 0.6f, 0.5f, [1f, 2.76f]);
        return s.Render(SoundNames.MetalHit);
    }

    /// <summary>A pane shattering: a crack, a shower of bright shards and a few tinkles as they land.</summary>
    private static AudioClip Glass(int v)
    {
        var s = new Synth(0.85f, 111);
        s.Noise(0f, Envelope.Strike(0.0005f, 0.03f), 0.8f, FilterSweep.HighPass(2500f));
        s.Grains(0f, 0.5f, 45, 0.004f, 0.03f, 2500f, 9000f, 0.6f, 3f, 1.6f);
        for (var i = 0; i < 10; i++)
        {
            var at = 0.01f + 0.5f * MathF.Pow(s.Random(0f, 1f), 1.4f);
            s.Bell(at, s.Random(1800f, 4200f), s.Random(0.08f, 0.25f), s.Random(0.15f, 0.35f), [1f, 2.32f, 4.25f]);
        }
        return s.Render(SoundNames.Glass);
    }

    // --- Coins and chimes ---

    /// <summary>One coin collected: a short two-note ding, the second note higher; the variants ring a little differently.</summary>
    private static AudioClip Coin(int v)
    {
        var s = new Synth(0.45f, Seed(112, v));
        var ring = 0.3f + 0.06f * v;
        s.Tone(0f, B5, B5, Envelope.Strike(0.001f, 0.08f, 1.5f), 0.6f, Waveform.Square, FilterSweep.LowPass(4000f));
        s.Tone(0.07f, E6, E6, Envelope.Strike(0.001f, ring, 2.5f), 0.7f, Waveform.Square, FilterSweep.LowPass(5000f - 400f * v));
        s.Bell(0.07f, E6, ring, 0.4f, [1f, 2f, 3f + 0.02f * v]);
        return s.Render(SoundNames.Coin);
    }

    /// <summary>A handful of coins: several metallic clinks close together.</summary>
    private static AudioClip Coins(int v)
    {
        var s = new Synth(0.7f, 113);
        for (var i = 0; i < 6; i++)
        {
            var at = i * 0.06f + s.Random(0f, 0.03f);
            s.Noise(at, Envelope.Strike(0.0005f, 0.004f, 2f), 0.3f, FilterSweep.HighPass(5000f));
            s.Bell(at, s.Random(2200f, 3600f), s.Random(0.12f, 0.25f), s.Random(0.5f, 1f), [1f, 1.47f, 2.09f, 2.56f]);
        }
        return s.Render(SoundNames.Coins);
    }

    /// <summary>A clear bell tone with a slow shimmer.</summary>
    private static AudioClip Chime(int v)
    {
        var s = new Synth(1.1f, 114);
        s.Bell(0f, C6, 1.0f, 1f, [1f, 2f, 3f, 4.2f, 5.4f]);
        s.Bell(0f, C6 * 1.003f, 0.9f, 0.4f, [1f]);
        return s.Render(SoundNames.Chime);
    }

    /// <summary>A rising three-note chime and a sparkle on top, for a combo.</summary>
    private static AudioClip ComboChime(int v)
    {
        var s = new Synth(0.9f, 115);
        ReadOnlySpan<float> notes = [C6, E6, G6];
        for (var i = 0; i < notes.Length; i++) s.Bell(i * 0.07f, notes[i], 0.6f, 0.7f + 0.15f * i, [1f, 2f, 3f, 4.2f]);
        s.Bell(0.21f, C7, 0.5f, 0.5f, [1f, 2f]);
        return s.Render(SoundNames.ComboChime);
    }

    // --- Air ---

    /// <summary>Air rushing past: band-passed noise whose pitch rises as it swells and falls as it goes.</summary>
    private static AudioClip Whoosh(int v)
    {
        var s = new Synth(0.6f, 116);
        s.Noise(0f, Envelope.Note(0.3f, 0f, 0.18f, 1f), 1f, FilterSweep.BandPass(300f, 2200f, 1.2f));
        s.Noise(0.22f, Envelope.Note(0.08f, 0f, 0.3f, 1.5f), 0.8f, FilterSweep.BandPass(2000f, 600f, 1.2f));
        return s.Render(SoundNames.Whoosh);
    }

    // --- Music and voices ---

    /// <summary>A bright rising call and a held major chord with a little vibrato: the level is won.</summary>
    private static AudioClip WinFanfare(int v)
    {
        var s = new Synth(1.5f, 117);
        ReadOnlySpan<float> run = [G4, C5, E5, G5];
        for (var i = 0; i < run.Length; i++) Brass(s, i * 0.12f, run[i], 0.08f, 0.06f, 0.7f);
        ReadOnlySpan<float> chord = [C5, E5, G5, C6];
        foreach (var f in chord) Brass(s, 0.5f, f, 0.55f, 0.4f, 0.45f, vibrato: 0.006f);
        return s.Render(SoundNames.WinFanfare);
    }

    /// <summary>A quick upward run ending on a held note and a sparkle: the bonus game opens.</summary>
    private static AudioClip BonusStart(int v)
    {
        var s = new Synth(1.0f, 118);
        ReadOnlySpan<float> run = [G5, A5, B5, D6];
        for (var i = 0; i < run.Length; i++)
        {
            s.Tone(i * 0.065f, run[i], run[i], Envelope.Note(0.005f, 0.04f, 0.08f), 0.6f, Waveform.Triangle);
            s.Tone(i * 0.065f, run[i], run[i], Envelope.Note(0.005f, 0.04f, 0.06f), 0.15f, Waveform.Square, FilterSweep.LowPass(3000f));
        }
        s.Tone(0.26f, G6, G6, Envelope.Note(0.005f, 0.15f, 0.45f), 0.7f, Waveform.Triangle, vibratoHz: 6f, vibratoDepth: 0.008f);
        s.Bell(0.33f, G6 * 2f, 0.4f, 0.3f, [1f, 2f]);
        return s.Render(SoundNames.BonusStart);
    }

    /// <summary>
    /// A crowd going "aww": a dozen voices at scattered pitches, each sliding down through an
    /// open-vowel formant, over a soft murmur.
    /// </summary>
    private static AudioClip DisappointedCrowd(int variant)
    {
        var s = new Synth(1.6f, 119);
        for (var v = 0; v < 12; v++)
        {
            var f = s.Random(150f, 320f);
            var at = s.Random(0f, 0.12f);
            var envelope = Envelope.Note(s.Random(0.12f, 0.25f), s.Random(0.3f, 0.5f), s.Random(0.5f, 0.7f), 1.6f);
            var formant = FilterSweep.BandPass(s.Random(650f, 900f), s.Random(450f, 600f), 2.5f);
            s.Tone(at, f * 1.05f, f * 0.72f, envelope, s.Random(0.4f, 0.8f), Waveform.Saw, formant, s.Random(4f, 7f), 0.012f);
        }
        s.Noise(0f, Envelope.Note(0.2f, 0.5f, 0.7f), 0.25f, FilterSweep.BandPass(500f, 1.5f));
        return s.Render(SoundNames.DisappointedCrowd);
    }

    /// <summary>A brassy note: a saw through a low-pass that closes a little as the note goes on, over a sine body.</summary>
    private static void Brass(Synth s, float at, float hz, float hold, float release, float gain, float vibrato = 0f)
    {
        var envelope = Envelope.Note(0.012f, hold, release, 1.5f);
        s.Tone(at, hz, hz, envelope, gain, Waveform.Saw, FilterSweep.LowPass(hz * 4f, hz * 2.5f, 0.9f), 5.5f, vibrato);
        s.Tone(at, hz, hz, envelope, gain * 0.5f, Waveform.Sine, default, 5.5f, vibrato);
    }
}
