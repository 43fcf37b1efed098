using System.Diagnostics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game;
using Orbfall.Game.Core;
using Orbfall.Harness;

namespace Orbfall.Fuzz;

/// <summary>
/// Feeds damaged inputs of each kind to the game's own readers and to real scene starts, and
/// counts what went wrong: crashes (an exception out of the game's code), contained exceptions
/// (a component or listener that failed and was logged), hangs (over the time limit), levels
/// that did not start, and lost progress (readable progress not loaded, or a save that did not stick).
/// <code>dotnet run -c Release --project bench/Orbfall.Fuzz -- [COUNT] [SEED] [KIND...]</code>
/// Kinds: progress, remote, translations, levels, store, replays. Exit code 0 when every count is zero.
/// <c>-- lock</c> measures instead how long a save waits for a lock held by another connection.
/// </summary>
public static class Program
{
    /// <summary>One input that has not finished after this long counts as a hang.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static int Main(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 1000;
        var seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        var scratch = Path.Combine(Path.GetTempPath(), "orbfall-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        if (args.Length > 0 && args[0] == "heap")
        {
            HeapSoak.Run(scratch, args.Length > 1 && int.TryParse(args[1], out var f) ? f : 400_000);
            Directory.Delete(scratch, true);
            return 0;
        }
        if (args.Length > 0 && args[0] == "lock")
        {
            LockWait.Run(scratch);
            Directory.Delete(scratch, true);
            return 0;
        }
        var kinds = args.Length > 2 ? args[2..] : ["progress", "remote", "translations", "levels", "store", "replays"];
        var bad = 0;
        try
        {
            foreach (var kind in kinds)
            {
                Func<int, Mutator, string, Outcome> run = kind switch
                {
                    "progress" => ProgressFileFuzz.Run,
                    "remote" => RemoteConfigFuzz.Run,
                    "translations" => TranslationFuzz.Run,
                    "levels" => LevelFuzz.Run,
                    "store" => SettingsStoreFuzz.Run,
                    "replays" => ReplayFuzz.Run,
                    _ => throw new ArgumentException($"unknown kind '{kind}'"),
                };
                bad += RunKind(kind, count, seed, scratch, run);
                if (kind == "replays") foreach (var line in ReplayFuzz.Summary()) Console.WriteLine(line);
            }
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine(bad == 0 ? "ALL ZERO" : $"{bad} BAD INPUTS");
        // A hung input leaves its thread behind; do not wait for it.
        Environment.Exit(bad == 0 ? 0 : 1);
        return 0;
    }

    private static int RunKind(string kind, int count, int seed, string scratch, Func<int, Mutator, string, Outcome> run)
    {
        var tally = Enum.GetValues<Outcome>().ToDictionary(o => o, _ => 0);
        var examples = new List<string>();
        var watch = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < count; i++)
        {
            var dir = Path.Combine(scratch, $"{kind}-{i}");
            Directory.CreateDirectory(dir);
            var mutator = new Mutator(HashCode.Combine(seed, kind, i));
            Outcome outcome = Outcome.Handled;
            string? detail = null;
            var one = Stopwatch.StartNew();
            var thread = new Thread(() =>
            {
                try
                {
                    outcome = run(i, mutator, dir);
                }
                catch (Exception ex)
                {
                    outcome = Outcome.Crash;
                    detail = ex.ToString();
                }
            }, 64 * 1024 * 1024) { IsBackground = true };
            thread.Start();
            if (!thread.Join(Limit)) outcome = Outcome.Hang;
            one.Stop();
            if (one.Elapsed > slowest) slowest = one.Elapsed;
            tally[outcome]++;
            if (outcome != Outcome.Handled && examples.Count < 5)
                examples.Add($"  #{i} {outcome}: {Shorten(detail ?? LastDetail ?? "")}");
            LastDetail = null;
            if (outcome == Outcome.Hang) break; // its thread still runs: the rest would not be fair
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var badCount = tally.Where(t => t.Key != Outcome.Handled).Sum(t => t.Value);
        Console.WriteLine($"{kind,-13} {count} inputs in {watch.Elapsed.TotalSeconds:F0} s (slowest {slowest.TotalMilliseconds:F0} ms): " +
            string.Join(", ", tally.Select(t => $"{t.Key} {t.Value}")));
        foreach (var e in examples) Console.WriteLine(e);
        return badCount;
    }

    /// <summary>Set by a kind to say what went wrong with the input it just ran.</summary>
    public static volatile string? LastDetail;

    private static string Shorten(string s)
    {
        s = s.ReplaceLineEndings(" | ");
        return s.Length <= 600 ? s : s[..600] + "...";
    }

    /// <summary>Error lines of failing components and listeners: code that threw and was contained.</summary>
    public static string? ContainedFailure(Logger log) =>
        log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error && e.Message.Contains(" failed: ", StringComparison.Ordinal)).Message;

    /// <summary>A headless game with the real scenes; the remote configuration comes from <paramref name="fetch"/>.</summary>
    public static HeadlessGame Game(string dir, ISettingsStore? store = null, Func<CancellationToken, Task<string?>>? fetch = null, Action<Engine.Runtime.World>? setup = null) =>
        new(new HeadlessOptions
        {
            DataDirectory = dir,
            Store = store,
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = fetch ?? (_ => Task.FromResult<string?>(null)) });
                setup?.Invoke(w);
            },
        });

    /// <summary>Runs the game until the level has its first ball in hand (or the bonus game runs).</summary>
    public static bool LevelStarts(HeadlessGame game) =>
        game.RunUntil(() => GameManager.Instance is { CurrentLevelManager: { } level } gm
            && level.World == game.World && !level.IsDestroyed
            && (level.CurrentBomb != null || gm.CurrentState == GameState.PLAYING), 25f);

    /// <summary>The outcome of a game run: contained failures first, then whether the level started.</summary>
    public static Outcome Judge(HeadlessGame game, bool started)
    {
        if (ContainedFailure(game.Log) is { } failure)
        {
            LastDetail = failure;
            return Outcome.Contained;
        }
        if (!started)
        {
            LastDetail = string.Join(" / ", game.Log.Lines.TakeLast(4));
            return Outcome.NotStarted;
        }
        return Outcome.Handled;
    }
}
