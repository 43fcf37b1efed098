using Orbfall.Game.Tests.Core;
using static Orbfall.Game.Tests.Results.ResultsGame;

namespace Orbfall.Game.Tests.Results;

/// <summary>The goal bar says what it holds: the points reached of the goal, never a bare "0" once the points are in.</summary>
public sealed class GoalBarCountTests
{
    [Theory]
    [InlineData(445, 0, 480, "925 / 4000")]
    [InlineData(0, 0, 0, "0 / 4000")]
    [InlineData(9000, 1, 480, "9480 / 10000")]
    public void AfterTheFillTheBarShowsThePointsReachedOfTheGoal(int total, int filled, int score, string shown)
    {
        using var game = Boot(totalScore: total, filled: filled);
        var screen = Screen;
        Win(game, score);
        UntilBar(game);
        var bar = screen._goalBar!;
        Assert.True(game.RunUntil(() => !screen.IsPlayingGoalBarAnimation && screen._continueButton!.Entity.ActiveInHierarchy, 15f));
        Assert.True(bar._countText!.IsActiveAndEnabled, "the bar shows no count");
        Assert.Equal(shown, bar._countText.Text);
        Assert.Equal(shown, bar._countText_shadow!.Text);
        // The count-down of the points going in has given way to it.
        Assert.False(screen._score!.Entity.ActiveInHierarchy, "the bar still shows a bare 0");
    }
}
