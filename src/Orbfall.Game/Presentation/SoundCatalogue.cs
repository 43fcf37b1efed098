using Orbfall.Engine.Audio;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The game's effects, made once per process from <see cref="SoundRecipes"/> on first use
/// (<see cref="GameSetup.Register"/> fills the world's bank before the first scene) and handed
/// to each world's <see cref="SoundBank"/> with their variants and <see cref="SoundRules"/>.
/// Each clip is brought to the loudness of its role (<see cref="TargetLoudness"/>), not to its
/// peak, so a rumble made mostly of low energy and a bright chime sound as loud as their roles
/// ask. Clips are immutable, so every world shares them. Safe to use from any thread.
/// </summary>
public static class SoundCatalogue
{
    /// <summary>The highest sample a clip may reach when its loudness is raised; the output's limiter deals with sums.</summary>
    public const float MaxPeak = 0.97f;

    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyList<AudioClip>>> Made = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> First = new(
        () => Made.Value.ToDictionary(kv => kv.Key, kv => kv.Value[0], StringComparer.Ordinal), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every effect by name (its first variant).</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => First.Value;

    /// <summary>Every variant of every effect by name.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<AudioClip>> Variants => Made.Value;

    /// <summary>Makes every effect now, if not made yet.</summary>
    public static void Preload() => _ = Made.Value;

    /// <summary>
    /// The loudness each role is brought to, in LUFS over the clip's loudest 400 ms: the hits the
    /// player causes loudest, then rewards, then ambience and the interface.
    /// </summary>
    public static float TargetLoudness(SoundRole role) => role switch
    {
        SoundRole.Hit => -15f,
        SoundRole.Reward => -17f,
        SoundRole.Ambience => -19f,
        _ => -20f,
    };

    /// <summary>How often each effect may start and how many of it sound at once; see <see cref="SoundRules"/>.</summary>
    public static SoundRules RulesOf(string name) => name switch
    {
        // A coin arrival is part of a run: close together, each a little quieter, the run never a wall.
        SoundNames.Coin => SoundRules.Effect(minGap: 0.06f, maxVoices: 3, repeatDropDb: 1f, maxDropDb: 5f),
        SoundNames.Coins => SoundRules.Effect(minGap: 0.07f, maxVoices: 3),
        SoundNames.Pop => SoundRules.Effect(minGap: 0.05f, maxVoices: 4),
        SoundNames.BalloonPop => SoundRules.Effect(minGap: 0.05f, maxVoices: 4),
        SoundNames.StoneCrash => SoundRules.Effect(minGap: 0.06f, maxVoices: 3),
        SoundNames.BallShock => SoundRules.Effect(minGap: 0.06f, maxVoices: 3),
        SoundNames.MetalHit => SoundRules.Effect(minGap: 0.06f, maxVoices: 3),
        SoundNames.Glass => SoundRules.Effect(minGap: 0.06f, maxVoices: 3),
        // The shield's columns chime 60 ms apart as one sweep.
        SoundNames.Chime => SoundRules.Effect(minGap: 0.05f, maxVoices: 4, repeatDropDb: 0.5f, maxDropDb: 3f),
        SoundNames.ComboChime => SoundRules.Effect(minGap: 0.08f, maxVoices: 3),
        SoundNames.DebrisShort or SoundNames.DebrisMedium or SoundNames.DebrisLong => SoundRules.Effect(minGap: 0.08f, maxVoices: 2),
        // Once per chain: the support checks of one settling chain come within half a second.
        SoundNames.TowerCollapse => SoundRules.Effect(minGap: 0.5f, maxVoices: 2),
        SoundNames.WinFanfare or SoundNames.BonusStart or SoundNames.DisappointedCrowd => SoundRules.Effect(minGap: 0.5f, maxVoices: 2),
        SoundNames.Whoosh => SoundRules.Effect(minGap: 0.08f, maxVoices: 2),
        _ => SoundRules.Effect(minGap: 0.05f, maxVoices: 2),
    };

    /// <summary>Puts every effect, its variants and its rules into <paramref name="world"/>'s sound bank (again is harmless).</summary>
    public static void FillBank(World world)
    {
        var bank = world.Audio.Bank;
        if (bank.Count >= Made.Value.Count) return;
        foreach (var (name, variants) in Made.Value)
        {
            bank.AddVariants(name, variants);
            bank.SetRules(name, RulesOf(name));
        }
    }

    /// <summary>Makes every variant of every recipe, side by side (they are independent), each at its role's loudness.</summary>
    public static Dictionary<string, IReadOnlyList<AudioClip>> MakeAll()
    {
        var jobs = new List<(string Name, int Variant)>();
        foreach (var name in SoundRecipes.Names)
            for (var v = 0; v < SoundRecipes.VariantCount(name); v++) jobs.Add((name, v));
        var made = new AudioClip[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (name, variant) = jobs[i];
            made[i] = ToLoudness(SoundRecipes.Make(name, variant)!, TargetLoudness(SoundRecipes.RoleOf(name)));
        });
        var byName = new Dictionary<string, IReadOnlyList<AudioClip>>(StringComparer.Ordinal);
        for (var i = 0; i < jobs.Count; i++)
        {
            if (!byName.TryGetValue(jobs[i].Name, out var list)) byName[jobs[i].Name] = list = new List<AudioClip>();
            ((List<AudioClip>)list).Add(made[i]);
        }
        return byName;
    }

    /// <summary>The most a clip's peaks are driven past <see cref="MaxPeak"/> into the soft knee to reach its loudness, decibels.</summary>
    public const float MaxDriveDb = 9f;

    // Samples below this level pass the knee untouched.
    private const float Knee = 0.6f;

    /// <summary>
    /// The clip brought to <paramref name="lufs"/>. Where plain gain would push its peaks past
    /// <see cref="MaxPeak"/> (a short crack carries little energy for its peak), the peaks are
    /// rounded off by a soft knee instead, which also adds the harmonics a small speaker can play,
    /// up to <see cref="MaxDriveDb"/>; past that the clip stays a little under its target.
    /// </summary>
    public static AudioClip ToLoudness(AudioClip clip, float lufs)
    {
        var source = clip.Samples.ToArray();
        var now = LoudnessMeter.MaxMomentary(source, clip.Channels);
        if (now <= LoudnessMeter.Silence) return clip;
        var peak = 0f;
        foreach (var x in source) peak = MathF.Max(peak, MathF.Abs(x));
        var gain = MathF.Pow(10f, (lufs - now) / 20f);
        if (gain * peak <= MaxPeak) return Scaled(clip, source, gain, knee: false);

        // Rounding the peaks costs loudness, so aim again a few times.
        var maxGain = MaxPeak / peak * MathF.Pow(10f, MaxDriveDb / 20f);
        var samples = source;
        for (var round = 0; round < 5; round++)
        {
            gain = MathF.Min(gain, maxGain);
            samples = Shape(source, gain);
            var reached = LoudnessMeter.MaxMomentary(samples, clip.Channels);
            if (MathF.Abs(reached - lufs) < 0.05f || gain >= maxGain) break;
            gain *= MathF.Pow(10f, (lufs - reached) / 20f);
        }
        return new AudioClip(clip.Name, samples, clip.Channels);
    }

    private static AudioClip Scaled(AudioClip clip, float[] source, float gain, bool knee) =>
        new(clip.Name, knee ? Shape(source, gain) : source.Select(x => x * gain).ToArray(), clip.Channels);

    /// <summary>Gain, then a soft knee: linear up to <see cref="Knee"/>, then bending smoothly towards <see cref="MaxPeak"/>.</summary>
    private static float[] Shape(float[] source, float gain)
    {
        var room = MaxPeak - Knee;
        var samples = new float[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var x = source[i] * gain;
            var a = MathF.Abs(x);
            samples[i] = a <= Knee ? x : MathF.CopySign(Knee + room * MathF.Tanh((a - Knee) / room), x);
        }
        return samples;
    }
}
