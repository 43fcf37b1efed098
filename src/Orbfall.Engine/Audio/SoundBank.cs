namespace Orbfall.Engine.Audio;

/// <summary>
/// The named effects one world can play, filled by the game (the engine has no sounds of its
/// own). A name may hold several variants of one sound (each play picks one) and the
/// <see cref="SoundRules"/> of that sound. Reached as <see cref="AudioOutput.Bank"/>;
/// <see cref="AudioOutput.Clip"/> looks names up here.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip[]> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundRules> _rules = new(StringComparer.Ordinal);

    /// <summary>How many named effects the bank holds.</summary>
    public int Count => _clips.Count;

    /// <summary>The first variant of every effect.</summary>
    public IReadOnlyCollection<AudioClip> Clips => _clips.Values.Select(v => v[0]).ToArray();

    /// <summary>Adds <paramref name="clip"/> under its name as its only variant, replacing what the name held.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = [clip];
    }

    /// <summary>Adds the variants of one sound under <paramref name="name"/> (every clip should carry that name), replacing what it held.</summary>
    public void AddVariants(string name, IReadOnlyList<AudioClip> variants)
    {
        ArgumentNullException.ThrowIfNull(variants);
        if (variants.Count == 0) throw new ArgumentException($"{nameof(SoundBank)}: '{name}' needs at least one variant.", nameof(variants));
        _clips[name] = variants.ToArray();
    }

    /// <summary>The first variant of the named effect.</summary>
    public bool TryGet(string name, out AudioClip clip)
    {
        if (_clips.TryGetValue(name, out var v))
        {
            clip = v[0];
            return true;
        }
        clip = null!;
        return false;
    }

    /// <summary>Every variant of the named effect; empty for an unknown name.</summary>
    public IReadOnlyList<AudioClip> Variants(string name) => _clips.TryGetValue(name, out var v) ? v : [];

    /// <summary>Sets the rules of the named sound.</summary>
    public void SetRules(string name, SoundRules rules) => _rules[name] = rules;

    /// <summary>The rules of the named sound; the default (no limits) when none were set.</summary>
    public SoundRules RulesFor(string name) => _rules.TryGetValue(name, out var r) ? r : default;
}
