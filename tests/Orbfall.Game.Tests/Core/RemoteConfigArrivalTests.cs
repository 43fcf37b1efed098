/*
 * Checks in which frame a remote configuration is announced when its fetch answers at once, from
 * another thread, too late or without a configuration. The helper Game builds a headless game and
 * returns its Analytics, so that a test can listen before it calls Initialize and then step
 * frames. The last test boots the real scenes instead and compares the logs of two whole bot runs.
 */
using System.Text.RegularExpressions;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Bot;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Core;

/// <summary>
/// A run without a window waits for the remote configuration at the end of the frame that asked
/// for it, so how fast a fetch answers (a busy machine, another thread) never changes the run.
/// </summary>
public class RemoteConfigArrivalTests
{
    private const string Json = """{"intPlayBonusLvl":"0"}""";

    /// <summary>Fetches that answer at once, or later from another thread, as a busy machine would.</summary>
    public static TheoryData<string> Fetches => ["at once", "from another thread", "no configuration"];

    /// <summary>
    /// The 150 ms are real time, not game time, so without a wait several headless frames could
    /// pass before the answer. A kind not named here falls through to the fetch without a
    /// configuration.
    /// </summary>
    private static Func<CancellationToken, Task<string?>> FetchOf(string kind) => kind switch
    {
        "at once" => _ => Task.FromResult<string?>(Json),
        "from another thread" => _ => Task.Run(async () =>
        {
            await Task.Delay(150).ConfigureAwait(false);
            return (string?)Json;
        }),
        _ => _ => Task.FromResult<string?>(null),
    };

    private static (HeadlessGame Game, Analytics Analytics) Game(Func<CancellationToken, Task<string?>> fetch, bool waitAtFrameEnd = true)
    {
        // Filled in by the setup callback, which has to run inside the game's constructor for the
        // value returned below to be set. No scenes are registered here, so the tests call
        // Initialize themselves.
        Analytics? created = null;
        var game = new HeadlessGame(new HeadlessOptions
        {
            Setup = w =>
            {
                created = new Analytics(w, _ => null) { RemoteConfigFetch = fetch, AwaitFetchAtFrameEnd = waitAtFrameEnd };
                w.SetService(created);
            },
        });
        return (game, created!);
    }

    [Theory]
    [MemberData(nameof(Fetches))]
    public void TheAnswerIsHandledAtTheEndOfTheFrameThatAskedForIt(string kind)
    {
        var (game, analytics) = Game(FetchOf(kind));
        using var _ = game;
        var announcedAt = new List<int>();
        // Added before Initialize, so that even an answer available at once cannot be announced
        // unheard.
        analytics.RemoteConfigUpdated.AddListener(() => announcedAt.Add(game.World.Time.FrameCount));

        analytics.Initialize();
        game.Frame();
        var firstFrame = game.World.Time.FrameCount;
        game.Frames(5);

        Assert.True(analytics.FetchCompletion.IsCompleted, kind);
        if (kind == "no configuration")
        {
            Assert.Empty(announcedAt);
            Assert.True(game.Log.Contains("has no configuration"));
        }
        else
        {
            // Exactly one announcement, carrying the number of the first frame: the wait ends
            // before the frame count moves on, however slow the fetch was.
            Assert.Equal([firstFrame], announcedAt);
            Assert.Equal("0", analytics.GetRemoteValue("intPlayBonusLvl", "1"));
        }
    }

    [Fact]
    public void AFetchThatNeverAnswersInTimeIsGivenUpAndALateAnswerIsIgnored()
    {
        var fetch = new CoreGame.ManualFetch();
        var (game, analytics) = Game(fetch.Fetch);
        using var _ = game;
        // Real time again, kept short because the frame below blocks for that long on a fetch that
        // has not answered.
        analytics.FetchAwaitLimit = TimeSpan.FromMilliseconds(20);
        var announced = 0;
        analytics.RemoteConfigUpdated.AddListener(() => announced++);

        analytics.Initialize();
        game.Frame();
        fetch.Deliver(Json);
        game.Frames(5);

        Assert.Equal(0, announced);
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("did not answer within", StringComparison.Ordinal));
        // The late answer holds "0", so getting the caller's default of "1" shows that it was not
        // taken over.
        Assert.Equal("1", analytics.GetRemoteValue("intPlayBonusLvl", "1"));
    }

    [Fact]
    public void WithoutTheWaitAnAnswerFromAnotherThreadArrivesWhenItComes()
    {
        var fetch = new CoreGame.ManualFetch();
        var (game, analytics) = Game(fetch.Fetch, waitAtFrameEnd: false);
        using var _ = game;
        var announced = 0;
        analytics.RemoteConfigUpdated.AddListener(() => announced++);

        analytics.Initialize();
        game.Frames(3);
        // With the wait switched off, frames go by while the fetch is still pending, and the
        // announcement comes in the frame after the delivery.
        Assert.Equal(0, announced);
        fetch.Deliver(Json);
        game.Frame();

        Assert.Equal(1, announced);
    }

    /// <summary>The log of a run, without the lines' measured durations.</summary>
    private static List<string> Record(HeadlessGame game) =>
        game.Log.Lines.Select(l => Regex.Replace(l, @"[0-9]+(\.[0-9]+)? ms", "_ ms")).ToList();

    [Fact]
    public void TwoBotRunsWithOneSeedPlayTheSameWhateverTheFetchTiming()
    {
        // Each run gets its own game with the same seed, level and length, so the fetch's timing
        // is the one thing that differs.
        List<string> Run(string kind)
        {
            using var game = new HeadlessGame(new HeadlessOptions
            {
                Seed = 11,
                Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true", ["level"] = "3" },
                Setup = w =>
                {
                    GameSetup.Register(w);
                    w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = FetchOf(kind), AwaitFetchAtFrameEnd = true });
                },
            });
            game.Boot(GameSetup.FirstScene);
            game.Advance(40f);
            return Record(game);
        }

        var atOnce = Run("at once");
        var later = Run("from another thread");

        // Two runs in which nothing happened would also have equal logs, so these lines first
        // prove that the bot was active and that bombs were logged.
        Assert.Contains(atOnce, l => l.StartsWith("Bot: ", StringComparison.Ordinal));
        Assert.Contains(atOnce, l => l.StartsWith("Bomb ", StringComparison.Ordinal));
        Assert.Equal(atOnce, later);
    }
}
