using Orbfall.Engine.Input;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Tests.Level;

/// <summary>The level index stays a level index: never negative, whatever is stored or however far a player gets.</summary>
public sealed class LevelIndexTests
{
    [Fact]
    public void ANegativeStoredLevelIsTakenAsZero()
    {
        using var game = LevelGame.Boot(preset: s => s.SetInt("Level", -5));
        LevelGame.WaitForBall(game);

        Assert.Equal(0, CoreGame.Manager.LevelIndex);
        Assert.Equal("Level 1", game.World.FindObjectOfType<LevelCounter>()!.levelText!.Text);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Saved Level -5 is not a level index", StringComparison.Ordinal));
        CoreGame.Manager.LevelIndex = -3;
        Assert.Equal(0, CoreGame.Manager.LevelIndex);
    }

    [Fact]
    public void TheLastIndexThereIsPlaysAgainInsteadOfWrappingRound()
    {
        using var game = LevelGame.Boot(int.MaxValue);
        LevelGame.WaitForBall(game);
        Assert.Equal("Level 2147483648", game.World.FindObjectOfType<LevelCounter>()!.levelText!.Text);
        var first = LevelGame.Level;

        WinAndContinue(game);

        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { } next && next != first && next.CurrentBomb != null, 20f), "no level followed");
        Assert.Equal(int.MaxValue, CoreGame.Manager.LevelIndex);
        Assert.Equal(int.MaxValue, game.World.Store.GetInt("Level"));
    }

    [Fact]
    public void TheNextLevelOpensOnItsTitleWithTheBallsCountHidden()
    {
        using var game = LevelGame.Boot(0);
        LevelGame.WaitForBall(game);
        var first = LevelGame.Level;
        WinAndContinue(game);
        // Read at the end of every frame, as the window draws it: not even one frame of it.
        var framesShown = 0;
        game.World.FrameEnded += () =>
        {
            if (CoreGame.Manager.CurrentState != GameState.PLAYING && game.World.FindObjectOfType<BallCounter>() is { _text.IsActiveAndEnabled: true }) framesShown++;
        };
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { } next && next != first && next.CurrentBomb != null
            && CoreGame.Manager.CurrentState == GameState.TITLE_SCREEN, 20f), "no level followed");
        game.Frames(30);
        Assert.Equal(0, framesShown);

        // The count would sit over the drag prompt and the main bar: it shows once play starts.
        var balls = game.World.FindObjectOfType<BallCounter>(includeInactive: true)!;
        Assert.False(balls._text!.IsActiveAndEnabled || balls._textShadow!.IsActiveAndEnabled, "the balls count shows on the title");
    }

    /// <summary>Throws once, drops the tower, and presses continue on the win screen.</summary>
    private static void WinAndContinue(Orbfall.Harness.HeadlessGame game)
    {
        ThrowLoopTests.ThrowAtMatch(game);
        game.Key(Key.A);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 3f));
        Assert.True(game.RunUntil(() => game.World.FindByName("Continue") is { ActiveInHierarchy: true }, 15f), "the win sequence showed no continue");
        game.TapOn("Continue");
    }
}
