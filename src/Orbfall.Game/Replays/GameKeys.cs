using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Replays;

/// <summary>
/// The settings store's keys that belong to the game itself: progress, wallet, switches, the
/// build scene's carts and totem, the aiming choice and the consent answer. A replay restores them
/// to start its level as the player had it, and a bug report carries them. Nothing personal is
/// among them (the privacy page's address and the ad network's key stay out): only these keys
/// are ever read for either.
/// </summary>
public static class GameKeys
{
    /// <summary>The keys holding whole numbers.</summary>
    public static readonly IReadOnlyList<string> Integers =
    [
        PlayerProgress.LevelKey, PlayerProgress.CoinsKey, PlayerProgress.ShardsKey, PlayerProgress.SpecialBallsKey,
        PlayerProgress.SaveTimeKey, PlayerProgress.TotemKey, "TotalScore", "FilledGoalBarCounter", "intBonusLevelHighScore",
        "haptics", "sound", "colorAssist", LevelManager.AimingToolKey, GDPRManager.ApprovedKey,
    ];

    /// <summary>The keys holding text.</summary>
    public static readonly IReadOnlyList<string> Strings = [PlayerProgress.CartsKey];

    /// <summary>Every game key the store holds now, integers first, in the lists' order.</summary>
    public static List<StoredKey> Read(ISettingsStore store)
    {
        var keys = new List<StoredKey>();
        foreach (var key in Integers)
            if (store.HasKey(key)) keys.Add(new StoredKey(key, store.GetInt(key), null));
        foreach (var key in Strings)
            if (store.HasKey(key)) keys.Add(new StoredKey(key, 0, store.GetString(key)));
        return keys;
    }

    /// <summary>True when <paramref name="key"/> is one of the game's keys.</summary>
    public static bool IsGameKey(string key) => Integers.Contains(key) || Strings.Contains(key);

    /// <summary>Writes <paramref name="keys"/> into <paramref name="store"/>; keys that are not the game's are left out.</summary>
    public static void Write(ISettingsStore store, IEnumerable<StoredKey> keys)
    {
        foreach (var k in keys)
        {
            if (!IsGameKey(k.Key)) continue;
            if (k.Text != null) store.SetString(k.Key, k.Text);
            else store.SetInt(k.Key, k.Number);
        }
    }
}

/// <summary>One key of the settings store with its value: <see cref="Text"/> for a text key, else <see cref="Number"/>.</summary>
public sealed record StoredKey(string Key, int Number, string? Text);
