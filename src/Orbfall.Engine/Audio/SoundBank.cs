namespace Orbfall.Engine.Audio;

/// <summary>
/// The named effects one world can play, filled by the game (the engine has no sounds of its
/// own). Reached as <see cref="AudioOutput.Bank"/>; <see cref="AudioOutput.Clip"/> looks names
/// up here.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <summary>How many effects the bank holds.</summary>
    public int Count => _clips.Count;

    /// <summary>Every effect in the bank.</summary>
    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;

    /// <summary>Adds <paramref name="clip"/> under its name, replacing an effect of the same name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);
}
