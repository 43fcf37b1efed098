namespace Orbfall.Engine.Audio;

/// <summary>
/// The process-wide cache of the game's effects. The first use makes every recipe once (the
/// host calls <see cref="Preload"/> at start-up so that no frame waits for it); clips are
/// immutable, so every world shares them. Safe to use from any thread.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every effect by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Clips.Value;

    /// <summary>Makes every effect now, if not made yet.</summary>
    public static void Preload() => _ = Clips.Value;

    public static bool TryGet(string name, out AudioClip clip) => Clips.Value.TryGetValue(name, out clip!);

    /// <summary>Makes every recipe; the recipes are independent, so they are made side by side.</summary>
    public static Dictionary<string, AudioClip> MakeAll()
    {
        var names = SoundRecipes.Names;
        var made = new AudioClip[names.Count];
        Parallel.For(0, names.Count, i => made[i] = SoundRecipes.Make(names[i])!);
        var byName = new Dictionary<string, AudioClip>(names.Count, StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++) byName[names[i]] = made[i];
        return byName;
    }
}
