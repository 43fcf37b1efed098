using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Fuzz;

/// <summary>
/// How long one save holds the frame while another process keeps the store's write lock, beside
/// the same save with the lock free (the bare reference, measured in the same run).
/// <code>dotnet run -c Release --project bench/Orbfall.Fuzz -- lock</code>
/// </summary>
public static class LockWait
{
    public static void Run(string dir, int saves = 200)
    {
        var path = Path.Combine(dir, "settings.db");
        var now = TimeSpan.Zero;
        using var store = SqliteSettingsStore.Open(path, new Logger(), () => now);
        var free = Time(store, saves, () => now += SqliteSettingsStore.LongestRetryPause);
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            cmd.CommandText = "BEGIN IMMEDIATE; UPDATE settings SET ivalue = 0 WHERE key = 'n'";
            cmd.ExecuteNonQuery();
        }
        var locked = Time(store, saves, () => now += SqliteSettingsStore.LongestRetryPause);
        Console.WriteLine($"save with the lock free: median {free.Median:F2} ms, longest {free.Max:F2} ms; " +
            $"with another connection holding the write lock: median {locked.Median:F2} ms, longest {locked.Max:F2} ms " +
            $"(ratio of the medians {locked.Median / free.Median:F1}); failure reported: {store.SaveFailure != null}");
    }

    private static (double Median, double Max) Time(SqliteSettingsStore store, int saves, Action pastThePause)
    {
        var times = new List<double>();
        for (var i = 0; i < saves; i++)
        {
            store.SetInt("n", i + 1);
            pastThePause();
            var w = Stopwatch.StartNew();
            store.Save();
            times.Add(w.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (times[times.Count / 2], times[^1]);
    }
}
