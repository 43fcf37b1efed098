using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Throwing;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The main camera frames the real level's tower and the ball in hand, clear of the HUD, in portrait windows of several shapes.</summary>
public class FramingTests
{
    private static HeadlessGame BootLevel(int levelIndex, int width, int height)
    {
        var store = HudGame.ConsentGiven();
        if (levelIndex != 0) store.SetInt("Level", levelIndex);
        var game = CoreGame.Create(store: store);
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        game.Boot(GameManager.MainSceneName);
        Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager?.CurrentBomb != null, 20f), "no ball was handed out");
        game.Frames(2);
        return game;
    }

    /// <summary>The screen rectangle (fractions, origin bottom-left) a sphere covers.</summary>
    private static (float Left, float Bottom, float Right, float Top) Extent(Camera camera, Vector3 centre, float radius)
    {
        var s = camera.WorldToScreenPoint(centre);
        Assert.True(s.Z > radius, $"{centre} is not in front of the camera");
        var r = radius * camera.PixelsPerUnit(s.Z);
        return ((s.X - r) / camera.PixelWidth, (s.Y - r) / camera.PixelHeight, (s.X + r) / camera.PixelWidth, (s.Y + r) / camera.PixelHeight);
    }

    [Theory]
    [InlineData(0, 720, 1280)]
    [InlineData(8, 1080, 1920)]
    [InlineData(15, 720, 1280)]
    [InlineData(15, 900, 1200)]
    [InlineData(25, 1080, 1920)]
    [InlineData(31, 720, 1280)]
    [InlineData(31, 900, 1200)]
    [InlineData(31, 1080, 1920)]
    [InlineData(41, 480, 1280)]
    [InlineData(41, 1280, 900)]
    [InlineData(59, 480, 1280)]
    [InlineData(59, 1280, 900)]
    [InlineData(61, 720, 1280)]
    public void EveryBubbleAndTheAimingBallAreInViewBelowTheScore(int levelIndex, int width, int height)
    {
        using var game = BootLevel(levelIndex, width, height);
        var camera = Camera.Main(game.World)!;
        var level = GameManager.Instance!.CurrentLevelManager!;
        var tower = level.Tower!;
        Assert.NotEmpty(tower.Bubbles);

        // The lowest edge of the score's and the combo badge's plates, showing wide numbers.
        level.Score = 88888;
        level.Multiplier = 88;
        game.Frames(2);
        var ui = Camera.UI(game.World)!;
        var plateBottom = 1f;
        foreach (var path in new[] { "Score/Text/Plate", "Multiplier/Text/Plate" })
        {
            var plate = game.Named("UI").Transform.Find(path)!.Entity.GetComponent<RoundedRectangle>()!;
            var bottom = ui.WorldToScreenPoint(plate.Transform.Position - new Vector3(0f, plate.Height * 0.5f * plate.Transform.LossyScale.Y, 0f));
            plateBottom = MathF.Min(plateBottom, bottom.Y / ui.PixelHeight);
        }

        // The tower turns, so every bubble is tried at its widest reach on the side and at the front.
        var axis = tower.Transform.Position;
        foreach (var b in tower.Bubbles)
        {
            var p = b.Transform.Position - axis;
            var reach = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            foreach (var turned in new[] { new Vector3(-reach, p.Y, 0f), new Vector3(reach, p.Y, 0f), new Vector3(0f, p.Y, -reach), new Vector3(0f, p.Y, reach) })
            {
                var e = Extent(camera, axis + turned, 0.5f);
                Assert.True(e.Left >= 0.03f && e.Right <= 0.97f, $"level {levelIndex} at {width}x{height}: a bubble reaches the side ({e.Left:F3}..{e.Right:F3})");
                // Under the score and multiplier at the top, above the ball counter at the bottom.
                Assert.True(e.Top <= 0.76f && e.Bottom >= 0.2f, $"level {levelIndex} at {width}x{height}: a bubble reaches {e.Bottom:F3}..{e.Top:F3}");
                Assert.True(e.Top <= plateBottom, $"level {levelIndex} at {width}x{height}: a bubble reaches {e.Top:F3}, under the score's plates (from {plateBottom:F3} up)");
            }
        }

        // The ball in hand at its aiming size (the tool doubles it) stays above the ball counter.
        var ball = Extent(camera, level.CurrentBomb!.Transform.Position, 1f);
        Assert.True(ball.Left >= 0.05f && ball.Right <= 0.95f && ball.Bottom >= 0.2f && ball.Top <= 0.45f,
            $"level {levelIndex} at {width}x{height}: the ball in hand covers {ball.Left:F3},{ball.Bottom:F3}..{ball.Right:F3},{ball.Top:F3}");
    }

    [Fact]
    public void WideTowersPushTheCameraBackAndANewWindowShapeRefits()
    {
        using var small = BootLevel(0, 720, 1280);
        var near = Vector3.Distance(Camera.Main(small.World)!.Transform.Position, Vector3.Zero);
        small.Dispose();

        using var wide = BootLevel(31, 720, 1280);
        var camera = Camera.Main(wide.World)!;
        var far = Vector3.Distance(camera.Transform.Position, Vector3.Zero);
        Assert.True(far > near + 5f, $"the widest tower is seen from {far:F1}, the narrowest from {near:F1}");

        var before = camera.Transform.Position;
        wide.World.Input.ScreenWidth = 1200;
        wide.World.Input.ScreenHeight = 1300;
        wide.Frames(2);
        Assert.NotEqual(before, camera.Transform.Position);
        Assert.NotNull(camera.Entity.GetComponent<CameraFraming>());
    }

    [Fact]
    public void AFramingAskedAgainGetsItsFirstAnswerAndAnyChangeOfTheQuestionItsOwn()
    {
        // A level started again asks the same question and is answered from the last search.
        var framing = new CameraFraming();
        var hand = new Vector3(0f, 3f, -17f);
        Assert.True(framing.Fit(40f, 720f / 1280f, Vector3.Zero, 9f, 18f, hand, out var p1, out var t1));
        Assert.True(framing.Fit(40f, 720f / 1280f, Vector3.Zero, 14f, 18f, hand, out var p2, out _));
        Assert.NotEqual(p1, p2);
        Assert.True(framing.Fit(40f, 720f / 1280f, Vector3.Zero, 9f, 18f, hand, out var p3, out var t3));
        Assert.Equal((p1, t1), (p3, t3));
        // Another framing's authored areas are part of the question.
        var lower = new CameraFraming { towerArea = new Vector4(0.06f, 0.3f, 0.94f, 0.6f) };
        Assert.True(lower.Fit(40f, 720f / 1280f, Vector3.Zero, 9f, 18f, hand, out var p4, out _));
        Assert.NotEqual(p1, p4);
        Assert.True(framing.Fit(40f, 720f / 1280f, Vector3.Zero, 9f, 18f, hand, out var p5, out _));
        Assert.Equal(p1, p5);
    }
}
