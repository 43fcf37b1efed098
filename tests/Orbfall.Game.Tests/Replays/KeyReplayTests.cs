/*
 * Plays a level with key presses alone until the recorder hands over a finished replay, then runs
 * that replay in a ReplayPlayer and expects the recorded outcome.
 */
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Replays;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Replays;

/// <summary>A level played with keys alone is recorded like any other and replays to the same end.</summary>
public sealed class KeyReplayTests
{
    [Fact]
    public void ALevelWonWithKeysReplaysToTheSameOutcome()
    {
        var replays = new List<Replay>();
        var store = Ui.HudGame.ConsentGiven();
        store.Save();
        using (var game = new HeadlessGame(new HeadlessOptions
        {
            Seed = 11,
            Store = store,
            Setup = w =>
            {
                GameSetup.Register(w);
                // The fetch is answered at once with null, so no remote value from outside the
                // test can affect the run.
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null), AwaitFetchAtFrameEnd = true });
                // Attached during setup, before Boot loads the scene, so the recorder is in place
                // when the level begins.
                ReplayRecorder.Attach(w).ReplayCompleted += replays.Add;
            },
        }))
        {
            game.Boot(GameManager.MainSceneName);
            Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager?.CurrentBomb != null, 20f));
            Key[] arrows = [Key.Right, Key.Left, Key.Up, Key.Down];
            // Up to 60 throws, the aim cycling through the four arrows, ending as soon as a replay
            // is complete.
            for (var i = 0; i < 60 && replays.Count == 0; i++)
            {
                game.Key(arrows[i % arrows.Length]);
                // Some throws glide a while first, so held keys are in the run too.
                if (i % 3 == 0) game.HoldKey(Key.Left, 20);
                game.Key(Key.Space);
                game.Advance(1.3f);
            }
        }
        Assert.NotEmpty(replays);
        var recorded = replays[0];
        // A lost level would also complete a replay, so the win is checked by itself.
        Assert.Equal(GameState.WIN, recorded.Outcome!.State);
        // The recording game was disposed when its using block ended, before this player starts.
        using var player = new ReplayPlayer(recorded);
        Assert.Equal(recorded.Outcome, player.Run());
    }
}
