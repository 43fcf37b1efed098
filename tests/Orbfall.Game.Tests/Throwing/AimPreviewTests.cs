using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Tests.Ui;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Throwing;

/// <summary>The look beside the arc tells what the held aim meets, whatever the arc's kept mark says.</summary>
public sealed class AimPreviewTests
{
    [Theory]
    [InlineData("own colour")]
    [InlineData("other colour")]
    [InlineData("sky after own colour")]
    public void TheAimShowsWhatItMeetsAndTheChainItWouldExplode(string aim)
    {
        using var game = LevelGame.Boot(levelIndex: 3);
        LevelGame.WaitForBall(game);
        game.Advance(3f); // the tower has dropped into place
        var level = LevelGame.Level;
        var ball = level.CurrentBomb!;
        var camera = Camera.Main(game.World)!;
        var preview = game.Find<AimPreview>();
        var path = game.Find<TrajectoryPath>();
        // A bubble of the ball's colour with neighbours of its colour, so its chain has more than itself.
        var own = FrontBubble(game, camera, level.Tower!, b => ColorMatch.IsSameColor(b.BubbleColor, ball.BombColor)
            && b.AdjacentTiles.Count(n => ColorMatch.IsSameColor(n.BubbleColor, b.BubbleColor)) >= 3);

        var target = aim == "other colour" ? FrontBubble(game, camera, level.Tower!, b => !ColorMatch.IsSimilarColor(b.BubbleColor, ball.BombColor)) : own;
        game.Press(LevelGame.PressPointFor(game, target.Transform.Position));
        game.Frames(2);
        if (aim == "sky after own colour")
        {
            // Up past the tower's top: the arc keeps its "correct" mark, the look says nothing is there.
            Assert.True(path.CorrectThrow);
            // One move, straight off the bubble, so no other colour lies between.
            game.DragTo(new Vector2(0.15f * game.World.Input.ScreenWidth, 0.62f * game.World.Input.ScreenHeight), steps: 1);
            game.Frames(2);
            Assert.True(path.CorrectThrow, "the arc's mark flickered over the gap");
            Assert.Equal(AimPreview.Look.Nothing, preview.Current);
            Assert.Empty(preview.MarkedChain);
            game.Release();
            return;
        }

        Assert.Equal(AimPreview.Look.Target, preview.Current);
        Assert.True(Vector3.Distance(preview.TargetPosition, target.Transform.Position) < 0.01f, "the ring is not on the bubble the aim meets");
        if (aim == "other colour")
        {
            Assert.Empty(preview.MarkedChain);
        }
        else
        {
            // Every marked bubble is of the target's colour and joined to it through bubbles of that colour.
            Assert.NotEmpty(preview.MarkedChain);
            Assert.All(preview.MarkedChain, b => Assert.True(ColorMatch.IsSameColor(b.BubbleColor, target.BubbleColor)));
            var reached = new HashSet<Bubble> { target };
            var queue = new Queue<Bubble>(reached);
            while (queue.Count > 0)
                foreach (var n in queue.Dequeue().AdjacentTiles)
                    if (n.IsInPlay && ColorMatch.IsSameColor(n.BubbleColor, target.BubbleColor) && reached.Add(n)) queue.Enqueue(n);
            Assert.All(preview.MarkedChain, b => Assert.Contains(b, reached));
        }
        game.Release();
        game.Frame();
        Assert.Equal(AimPreview.Look.None, preview.Current);
    }

    [Fact]
    public void AnAimThroughTheSlitBetweenTwoFrontBubblesMeetsTheFrontOneTheBallHits()
    {
        // Level 4 is one shell of bubbles with slits between its columns that a thin ray passes.
        using var game = LevelGame.Boot(levelIndex: 3);
        LevelGame.WaitForBall(game);
        game.Advance(3f);
        var level = LevelGame.Level;
        var camera = Camera.Main(game.World)!;
        var preview = game.Find<AimPreview>();
        var eye = camera.Transform.Position;
        var axis = Vector3.Distance(eye, level.Tower!.Transform.Position);
        // A screen point whose thin ray meets a bubble at the back, between two at the front.
        Vector2? slit = null;
        for (var y = 0.45f; y < 0.65f && slit == null; y += 0.01f)
            for (var x = 0.4f; x < 0.6f && slit == null; x += 0.002f)
            {
                var p = new Vector2(x * game.World.Input.ScreenWidth, y * game.World.Input.ScreenHeight);
                if (game.World.Physics.Raycast(camera.ScreenPointToRay(p), out var through) && through.Entity.GetComponent<Bubble>() is { IsInPlay: true } b
                    && Vector3.Distance(eye, b.Transform.Position) > axis) slit = p;
            }
        Assert.True(slit.HasValue, "no slit in the front of the tower");

        var finger = level.fingershot!;
        game.Press(new Vector2(slit.Value.X, slit.Value.Y - finger._fingerDownYOffset * game.World.Input.ScreenHeight));
        game.Frames(2);
        Assert.Equal(AimPreview.Look.Target, preview.Current);
        Assert.True(Vector3.Distance(eye, preview.TargetPosition) < axis, "the ring stands on a bubble behind the front");
        var ringed = level.Tower.Bubbles.Single(b => Vector3.Distance(b.Transform.Position, preview.TargetPosition) < 0.01f);
        game.Release();
        game.Advance(2f);
        var hit = Assert.Single(game.Log.Lines, l => l.Contains(" hit bubble ", StringComparison.Ordinal));
        Assert.Contains(ringed.Name + "(", hit);
    }

    private static Bubble FrontBubble(HeadlessGame game, Camera camera, Tower tower, Func<Bubble, bool> wanted)
    {
        // Nearest the middle of the view first: a bubble seen edge-on has no neighbours facing the camera.
        // Only the near side counts: a ray through the slit between two front bubbles can meet one at the back.
        var middle = 0.5f * game.World.Input.ScreenWidth;
        var eye = camera.Transform.Position;
        var axis = Vector3.Distance(eye, tower.Transform.Position);
        foreach (var b in tower.Bubbles.OrderBy(b => MathF.Abs(camera.WorldToScreenPoint(b.Transform.Position).X - middle)))
        {
            if (!b.IsInPlay || !wanted(b) || Vector3.Distance(eye, b.Transform.Position) > axis) continue;
            var s = camera.WorldToScreenPoint(b.Transform.Position);
            if (s.Z <= 0f || s.Y < 0.4f * game.World.Input.ScreenHeight || s.Y > 0.7f * game.World.Input.ScreenHeight) continue;
            if (game.World.Physics.Raycast(camera.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit) && hit.Entity == b.Entity) return b;
        }
        throw new InvalidOperationException("no front bubble of that kind");
    }
}
