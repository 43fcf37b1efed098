using Orbfall.Engine.Audio;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The game's effects, made once per process from <see cref="SoundRecipes"/> on first use
/// (<see cref="GameSetup.Register"/> fills the world's bank before the first scene, so no frame
/// waits for it) and handed to each world's <see cref="SoundBank"/>. Clips are immutable, so every world shares them. Safe to use from
/// any thread.
/// </summary>
public static class SoundCatalogue
{
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every effect by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Clips.Value;

    /// <summary>Makes every effect now, if not made yet.</summary>
    public static void Preload() => _ = Clips.Value;

    /// <summary>Puts every effect into <paramref name="world"/>'s sound bank (again is harmless).</summary>
    public static void FillBank(World world)
    {
        var bank = world.Audio.Bank;
        if (bank.Count >= Clips.Value.Count) return;
        foreach (var clip in Clips.Value.Values) bank.Add(clip);
    }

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
