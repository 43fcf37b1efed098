using System.Globalization;
using System.Text;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Game.Core;

/// <summary>
/// The player's saved progress as the settings store keeps it: the keys, and how each value is
/// read, written and wiped. Reads go to the store when asked, so a caller reads in its own
/// order; the writes of one save join that frame's store transaction.
/// </summary>
public sealed class PlayerProgress(ISettingsStore store)
{
    public const string LevelKey = "Level";
    public const string CoinsKey = "Coins";
    public const string ShardsKey = "Shards";
    public const string CartsKey = "CartsData";
    public const string SaveTimeKey = "SaveTime";

    /// <summary>The moment of the save in UTC seconds since 1970 (decimal text); "SaveTime" keeps its own local form beside it.</summary>
    public const string SaveTimeUtcKey = "SaveTimeUtc";
    public const string TotemKey = "TotemProgress";

    /// <summary>The special-ball inventory's key: the ball type's name.</summary>
    public const string SpecialBallsKey = nameof(SpecialBombType.ALL_COLORS);

    /// <summary>The stored level index; 0 when none was saved.</summary>
    public int Level => store.GetInt(LevelKey);

    /// <summary>The stored count of special (ALL_COLORS) balls.</summary>
    public int SpecialBalls => store.GetInt(SpecialBallsKey);

    public int Coins => store.GetInt(CoinsKey);

    public int Shards => store.GetInt(ShardsKey);

    /// <summary>The stored "SaveTime" (see <see cref="SaveTimeOf"/>); 0 when none was saved.</summary>
    public int SaveTime => store.GetInt(SaveTimeKey);

    /// <summary>The stored "SaveTimeUtc", or null when the save has none (an older save) or it is not a number.</summary>
    public long? SaveTimeUtc =>
        long.TryParse(store.GetString(SaveTimeUtcKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : null;

    /// <summary>Writes the save's UTC moment beside "SaveTime".</summary>
    public void WriteSaveTimeUtc(long unixSeconds) => store.SetString(SaveTimeUtcKey, unixSeconds.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Adds the stored mine carts to <paramref name="carts"/>; the pieces that are not finite
    /// numbers are skipped with one log line for all of them, however many there are.
    /// </summary>
    public void ReadCarts(List<MineCartData> carts, Logger log)
    {
        var stored = store.GetString(CartsKey);
        if (stored.Length == 0) return;
        var skipped = 0;
        string? first = null;
        foreach (var piece in stored.Split(','))
        {
            if (double.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var spawnTime) && double.IsFinite(spawnTime))
                carts.Add(new MineCartData { SpawnTime = spawnTime });
            else if (skipped++ == 0)
                first = piece;
        }
        if (skipped == 1) log.Warning($"CartsData: skipped '{Shorten(first!)}', not a number");
        else if (skipped > 1) log.Warning($"CartsData: skipped {skipped} pieces that are not numbers, the first '{Shorten(first!)}'");
    }

    /// <summary>Writes one whole save: level, special balls, wallet, save time and carts.</summary>
    public void Write(int level, int specialBalls, int coins, int shards, int saveTime, IReadOnlyList<MineCartData> carts)
    {
        store.SetInt(LevelKey, level);
        store.SetInt(SpecialBallsKey, specialBalls);
        store.SetInt(CoinsKey, coins);
        store.SetInt(ShardsKey, shards);
        store.SetInt(SaveTimeKey, saveTime);
        store.SetString(CartsKey, FormatCarts(carts));
    }

    /// <summary>Writes the wallet alone (coins never below 0).</summary>
    public void WriteWallet(int coins, int shards)
    {
        store.SetInt(CoinsKey, Math.Max(0, coins));
        store.SetInt(ShardsKey, shards);
    }

    /// <summary>Wipes the saved progress (level, wallet, special balls, carts, totem) and writes it at once.</summary>
    public void Reset()
    {
        store.SetInt(LevelKey, 0);
        store.SetInt(CoinsKey, 0);
        store.SetInt(ShardsKey, 0);
        store.SetInt(SpecialBallsKey, 0);
        store.SetString(CartsKey, "");
        store.SetInt(TotemKey, 0);
        store.Save();
    }

    /// <summary>The "SaveTime" value of a local wall-clock moment: whole seconds since 1970-01-01 00:00 (no time-zone conversion), truncated to 32 bits.</summary>
    public static int SaveTimeOf(DateTime local)
    {
        var seconds = (local.Ticks - new DateTime(1970, 1, 1).Ticks) / TimeSpan.TicksPerSecond;
        return unchecked((int)seconds);
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC of a UTC moment.</summary>
    public static long UnixSeconds(DateTime utc) => (utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>
    /// The UTC moment, in seconds since 1970, of a "SaveTime" value written in <paramref name="zone"/>:
    /// the local digits read back through the zone's rules for that date (summer time included).
    /// A value wrapped past 2038 is taken as its wrapped self.
    /// </summary>
    public static long UtcSecondsOf(int saveTime, TimeZoneInfo zone)
    {
        var local = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(saveTime);
        // A local time that the zone skips (the hour lost to summer time) has no UTC moment; the offset before it serves.
        var offset = zone.IsInvalidTime(local) ? zone.GetUtcOffset(local.AddHours(-3)) : zone.GetUtcOffset(local);
        return saveTime - (long)offset.TotalSeconds;
    }

    /// <summary>The "CartsData" string: each spawn time with up to 15 significant digits and a point, joined by ",".</summary>
    public static string FormatCarts(IReadOnlyList<MineCartData> carts)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < carts.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(carts[i].SpawnTime.ToString("G15", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
