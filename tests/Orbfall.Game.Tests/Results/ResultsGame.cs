using Orbfall.Engine.Input;
using Orbfall.Engine.Storage;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Results;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Results;

/// <summary>The level scene brought to its win or its fail through play, with the saved progress a test gives.</summary>
internal static class ResultsGame
{
    public static HeadlessGame Boot(int totalScore = 0, int filled = 0, int coins = 0)
    {
        var game = LevelGame.Boot(preset: s =>
        {
            s.SetInt("TotalScore", totalScore);
            s.SetInt("FilledGoalBarCounter", filled);
            s.SetInt("Coins", coins);
        });
        LevelGame.WaitForBall(game);
        ThrowLoopTests.ThrowAtMatch(game); // the first touch starts play
        game.Advance(1.5f); // the ball lands and its chain settles
        return game;
    }

    public static LevelManager TheLevel => LevelGame.Level;

    public static WinScreen Screen => TheLevel.UIManager!.WinScreen!;

    /// <summary>Brings the tower down and gives the level the score and the throws of the test.</summary>
    public static void Win(HeadlessGame game, int score, int hits = 0, int throws = 0)
    {
        // The level's figures are the test's in the frame the win is decided (its pay is stored then).
        void Figures()
        {
            if (TheLevel.Score != score) TheLevel.Score = score;
            TheLevel.BallsHitCounter = hits;
            TheLevel.BallsThrowCounter = throws;
        }
        Figures();
        TheLevel.OnScoreUpdate.AddListener(Figures, TheLevel);
        game.Key(Key.A);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 3f), "the level was not won");
        TheLevel.OnScoreUpdate.RemoveListener(Figures);
    }

    /// <summary>Runs until the goal bar shows (the fill begins 0.2 s later).</summary>
    public static void UntilBar(HeadlessGame game) =>
        Assert.True(game.RunUntil(() => Screen._goalBar!.Entity.ActiveInHierarchy, 15f), "the goal bar never showed");

    /// <summary>Runs until the reward popup is open and its window has come in.</summary>
    public static void UntilPopup(HeadlessGame game) =>
        Assert.True(game.RunUntil(() => Screen._rewardPopup is { IsOpen: true, _window.ActiveInHierarchy: true }, 20f), "the popup never opened");

    /// <summary>Ends the rewarded video the way the ad network does: watched to its end, or closed early.</summary>
    public static void EndVideo(bool watched)
    {
        var ads = AdManager.Instance!;
        ads.RewardedIsDone = true;
        ads.GotReward = watched;
    }

    public static ISettingsStore Store(HeadlessGame game) => game.World.Store;

    /// <summary>A reward of the popup's pool: <paramref name="key"/>'s model, drawn from <paramref name="options"/>.</summary>
    public static ItemReward Reward(string key, params int[] options) => new()
    {
        Name = "Test " + key,
        Model = key == ItemReward.CoinsKey ? Templates.RewardModelTemplates.CoinPile : Templates.RewardModelTemplates.RainbowBalls,
        TitleId = "reward_title",
        SubtitleId = "reward_claimed",
        QuantityOptions = options.ToList(),
        RewardKey = key,
    };
}
