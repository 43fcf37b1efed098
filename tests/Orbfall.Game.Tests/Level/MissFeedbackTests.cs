using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Level;

/// <summary>What a player sees of a throw that scores nothing: a puff where it ended, the lost combo sinking away, a small "Miss!" over the miss.</summary>
public sealed class MissFeedbackTests
{
    [Theory]
    [InlineData("sky", 0.5f, 0.86f)]    // far above the tower: the flight ends in the air
    [InlineData("ground", 0.12f, 0.2f)] // low at the side: the ball lands on the ground in front
    public void AThrowThatMeetsNothingPuffsWhereItEndsAndTheLostComboSinksAway(string aim, float x, float y)
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        level.Multiplier = 3;
        var badge = game.Find<Multiplier>();
        var ball = level.CurrentBomb!;
        var press = new Vector2(x * game.World.Input.ScreenWidth, y * game.World.Input.ScreenHeight);
        var camera = Camera.Main(game.World)!;
        Assert.False(game.World.Physics.Raycast(camera.ScreenPointToRay(press + new Vector2(0f, level.fingershot!._fingerDownYOffset * game.World.Input.ScreenHeight)), out var seen)
            && seen.Entity.GetComponent<Bubble>() != null, $"the {aim} aim meets a bubble");

        Vector3? endedAt = null;
        ball.OnFinishedFalling.AddListener(b => endedAt = b.Transform.Position, level);
        game.Tap(press);
        Assert.True(game.RunUntil(() => level.Multiplier == 1, 3f), $"the {aim} throw kept the combo");

        // The badge still shows the combo that was lost, sinking; a puff stands where the ball ended.
        Assert.True(badge.IsDropping, "the lost combo vanished at once");
        Assert.True(badge._multiplierText!.Enabled);
        Assert.Equal("3X", badge._multiplierText.Text);
        var puff = game.World.FindByName("MissPuff");
        Assert.True(puff != null, $"no puff where the {aim} throw ended");
        var ballAt = ball.IsDestroyed ? endedAt ?? puff!.Transform.Position : ball.Transform.Position;
        Assert.True(Vector3.Distance(puff!.Transform.Position, ballAt) < 3f, $"the puff ({puff.Transform.Position}) is far from the ball ({ballAt})");

        var rest = badge._multiplierText.Transform.LocalPosition.Y;
        game.Advance(Multiplier.DropSeconds * 0.5f);
        Assert.True(badge._multiplierText.Transform.LocalPosition.Y < rest, "the lost combo does not sink");
        game.Advance(Multiplier.DropSeconds);
        Assert.False(badge.IsDropping || badge._multiplierText.Enabled);
    }

    [Fact]
    public void AMissShowsASmallMissOverTheBallAndLeavesTheScreenUndimmed()
    {
        using var game = LevelGame.Boot(levelIndex: 3);
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var camera = Camera.Main(game.World)!;
        var miss = game.Find<MissScreen>();
        var container = miss._container!;

        // Throws at front bubbles of another colour until one misses (a throw may meet a bubble
        // of its own colour on the way, or beside the one it aimed at).
        for (var attempt = 0; attempt < 8 && !container.ActiveSelf; attempt++)
        {
            LevelGame.WaitForBall(game);
            var ball = level.CurrentBomb!;
            var target = level.Tower!.Bubbles.Where(b => b.IsInPlay && !ColorMatch.IsSimilarColor(b.BubbleColor, ball.BombColor) && Visible(game, camera, b))
                .OrderBy(b => level.Tower.Bubbles.Where(o => o.IsInPlay && ColorMatch.IsSimilarColor(o.BubbleColor, ball.BombColor))
                    .Select(o => Vector3.Distance(o.Transform.Position, b.Transform.Position)).DefaultIfEmpty(99f).Min() * -1f)
                .FirstOrDefault();
            Assert.NotNull(target);
            LevelGame.ThrowAt(game, target.Transform.Position);
            game.RunUntil(() => container.ActiveSelf, 1.5f);
        }
        Assert.True(container.ActiveSelf, "no Miss! after eight throws at other colours");
        var at = level.LastMissPoint;
        Assert.NotNull(at);

        // Over the point of the miss, within a few ball widths, and nothing tints the whole view.
        var ui = Camera.UI(game.World)!;
        var shown = ui.WorldToScreenPoint(container.Transform.Position);
        var missed = camera.WorldToScreenPoint(at.Value);
        Assert.True(Vector2.Distance(new(shown.X, shown.Y), new(missed.X, missed.Y)) < 0.2f * game.World.Input.ScreenHeight,
            $"Miss! at ({shown.X:F0}, {shown.Y:F0}), the miss at ({missed.X:F0}, {missed.Y:F0})");
        var widest = container.GetComponentsInChildren<VectorShape>().Max(s => s switch
        {
            SpriteRenderer sp => sp.Width * sp.Transform.LossyScale.X,
            RoundedRectangle r => r.Width * r.Transform.LossyScale.X,
            _ => 0f,
        });
        Assert.True(widest < 0.4f * 2f * ui.OrthographicSize * game.World.Input.ScreenWidth / game.World.Input.ScreenHeight,
            $"the Miss! cue is {widest:F1} units wide: it covers the screen");
    }

    private static bool Visible(HeadlessGame game, Camera camera, Bubble b)
    {
        var s = camera.WorldToScreenPoint(b.Transform.Position);
        if (s.Z <= 0f || s.Y < 0.3f * game.World.Input.ScreenHeight || s.Y > 0.7f * game.World.Input.ScreenHeight) return false;
        return game.World.Physics.Raycast(camera.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit) && hit.Entity == b.Entity;
    }
}
