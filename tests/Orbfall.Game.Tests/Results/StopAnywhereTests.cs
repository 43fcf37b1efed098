using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Results;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Tests.Ui;
using Orbfall.Harness;
using static Orbfall.Game.Tests.Results.ResultsGame;

namespace Orbfall.Game.Tests.Results;

/// <summary>
/// The game stopped at any frame of a payment: what the store held at the end of that frame is
/// what a restart finds. Every frame is checked, so no frame of a win, a claim or a refill may
/// leave a store that pays twice or loses what the player was shown as earned.
/// </summary>
public sealed class StopAnywhereTests
{
    private const int Played = LevelGame.PlayedLevel;

    [Fact]
    public void AtEveryFrameOfAWinAndItsClaimTheStoreHoldsTheLevelUnwonOrWonWithItsWholePay()
    {
        using var game = Boot(totalScore: 3900, coins: 5);
        var screen = Screen;
        screen._rewardPopup!._itemRewards = [Reward(ItemReward.CoinsKey, 30)];
        var store = Store(game);
        var wallet = CoreGame.Manager.Wallet;
        var shapes = new HashSet<(int Level, int Coins)>();

        void Check()
        {
            var stored = (store.GetInt("Level"), store.GetInt("Coins"));
            shapes.Add(stored);
            // Unwon and unpaid; won with the fountain's ten; won with the ten and the claimed thirty.
            Assert.Contains(stored, new[] { (Played, 5), (Played + 1, 15), (Played + 1, 45) });
            Assert.True(wallet.ShownCoins <= stored.Item2, $"the counter shows {wallet.ShownCoins}, the store holds {stored.Item2}");
        }

        Check();
        Win(game, score: 500, hits: 4, throws: 4);
        Check();
        Assert.True(game.RunUntil(() => { Check(); return screen._rewardPopup.IsOpen; }, 20f), "the popup never opened");
        game.Advance(0.4f);
        game.TapOn(screen._rewardPopup._claimButton!.Entity);
        EndVideo(watched: true);
        var continues = 0;
        screen.OnClickedContinue.AddListener(() => continues++, screen);
        Assert.True(game.RunUntil(() => { Check(); return continues == 1; }, 15f), "the claim never ended");

        // Each of the three was the store's state at some frame, and the last is the whole outcome.
        Assert.Equal([(Played, 5), (Played + 1, 15), (Played + 1, 45)], shapes.Order());
        Assert.Equal(45, wallet.ShownCoins);
        Assert.Equal((1, 0), (store.GetInt("FilledGoalBarCounter"), store.GetInt("TotalScore")));
    }

    [Fact]
    public void StoppedWhileTheFountainFliesTheGameRestartsOnTheNextLevelPaidOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-test-" + Guid.NewGuid().ToString("N"));
        var copy = Path.Combine(dir, "copy");
        Directory.CreateDirectory(copy);
        try
        {
            var store = SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), new Logger());
            using (var game = LevelGame.Boot(store: store, preset: s => s.SetInt("Coins", 5)))
            {
                LevelGame.WaitForBall(game);
                ThrowLoopTests.ThrowAtMatch(game);
                game.Advance(1.5f);
                Win(game, score: 100, hits: 4, throws: 4);
                // Halfway through the fountain: some coins have landed in the counter, some fly.
                Assert.True(game.RunUntil(() => CoreGame.Manager.Wallet.ShownCoins > 5, 6f), "no coin arrived");
                Assert.True(CoreGame.Manager.Wallet.ShownCoins < 15, "every coin had arrived already");
                // What a kill at this frame leaves: the committed database, copied as it lies.
                foreach (var f in Directory.GetFiles(dir, "settings.db*")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

            using var again = CoreGame.BootMain(store: SqliteSettingsStore.Open(Path.Combine(copy, "settings.db"), new Logger()));
            LevelGame.WaitForBall(again);
            Assert.Equal(Played + 1, CoreGame.Manager.LevelIndex);
            Assert.Equal(15, CoreGame.Manager.Coins);
            Assert.Equal(15, CoreGame.Manager.Wallet.ShownCoins);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
