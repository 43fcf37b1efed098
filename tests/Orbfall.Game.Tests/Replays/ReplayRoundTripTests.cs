/*
 * Lets the bot play from the first scene until seven levels have ended, then checks that each
 * recording replays to the same outcome. The recorder hands finished replays to a list, and the
 * game is disposed before playback starts. Each replay goes through the binary format, the refusal
 * check and a player of its own.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Replays;
using Orbfall.Harness;
using Xunit.Abstractions;

namespace Orbfall.Game.Tests.Replays;

public sealed class ReplayRoundTripTests(ITestOutputHelper output)
{
    [Fact]
    public void EveryLevelTheBotPlaysFromTheBootReplaysToItsOutcome()
    {
        var replays = new List<Replay>();
        using (var game = new HeadlessGame(new HeadlessOptions
        {
            Seed = 7,
            Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true" },
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null), AwaitFetchAtFrameEnd = true });
                ReplayRecorder.Attach(w).ReplayCompleted += replays.Add;
            },
        }))
        {
            game.Boot(GameSetup.FirstScene);
            // Stops at the seventh replay or after 1500 seconds of game time; the assertion below
            // tells the two apart.
            game.RunUntil(() => replays.Count >= 7, 1500f);
        }
        Assert.True(replays.Count >= 7, $"only {replays.Count} levels ended");

        foreach (var recorded in replays)
        {
            // Plays the replay that was read back, so a value lost in the format shows up as a
            // different outcome.
            var bytes = ReplayFormat.Write(recorded);
            Assert.True(ReplayFormat.TryRead(bytes, out var read, out var error), error);
            Assert.Null(ReplayPlayer.Refusal(read, new Logger()));
            using var player = new ReplayPlayer(read);
            var result = player.Run();
            output.WriteLine($"level {read.LevelIndex} {read.Scene} {bytes.Length} bytes: recorded {read.Outcome} frame {read.Outcome.Frame}, played {result} frame {result?.Frame}");
            Assert.Equal(read.Outcome, result);
        }
    }
}
