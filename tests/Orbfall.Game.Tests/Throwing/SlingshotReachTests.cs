using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Throwing;

/// <summary>Slingshot pulls made as a player makes them: every pull past the start reaches the tower, and a longer one throws higher.</summary>
public sealed class SlingshotReachTests
{
    [Theory]
    [InlineData(0, 720, 1280)]
    [InlineData(15, 720, 1280)]
    [InlineData(0, 480, 1280)]
    [InlineData(31, 1280, 900)]
    public void ShortMediumAndFullPullsStraightDownAllReachTheTowerAndALongerOneThrowsHigher(int levelIndex, int width, int height)
    {
        var heights = new List<float>();
        foreach (var pull in new[] { 40f, 96f, 250f })
        {
            var store = HudGame.ConsentGiven();
            store.SetInt(LevelManager.AimingToolKey, 1);
            if (levelIndex != 0) store.SetInt("Level", levelIndex);
            using var game = HudGame.Boot(store, w => { w.Input.ScreenWidth = width; w.Input.ScreenHeight = height; });
            game.Advance(3f); // the tower has dropped into place
            var level = CoreGame.Manager.CurrentLevelManager!;
            var sling = level.slingshot!;
            var ball = level.CurrentBomb!;
            var camera = Camera.Main(game.World)!;
            var rest = camera.WorldToScreenPoint(sling.InitPos);
            var from = new Vector2(rest.X, rest.Y);

            // Where the line shows the ball will go while the pull is held.
            game.Press(from);
            game.DragTo(from - new Vector2(0f, pull), 6);
            Assert.True(sling.Landing != null, $"level {levelIndex} at {width}x{height}: the line of a {pull} px pull meets nothing");
            var shownLanding = sling.Landing!.Value;
            var apex = sling.LinePoints().Max(p => p.Y);
            game.Release();

            var hit = false;
            Vector3 end = default;
            ball.OnExplode.AddListener(_ => hit = true, level);
            ball.OnStick.AddListener(_ => hit = true, level);
            Engine.Events.GameEvent missed = Orbfall.Game.Core.GameManager.Instance!.OnMiss;
            missed.AddListener(() => hit = true, level);
            ball.OnFinishedFalling.AddListener(b => end = b.Transform.Position, level);
            game.RunUntil(() => hit || ball.IsDestroyed, 3f);
            Assert.True(hit, $"level {levelIndex} at {width}x{height}: a {pull} px pull fell short of the tower (flight ended at {end})");
            // The landing shown is on the tower (within its reach from the axis, shield plates included).
            var reach = level.Tower!.Bubbles.Max(b => new Vector2(b.Transform.Position.X, b.Transform.Position.Z).Length()) + 2f;
            Assert.True(new Vector2(shownLanding.X, shownLanding.Z).Length() < reach, $"the landing shown, {shownLanding}, is off the tower");
            heights.Add(apex);
        }
        Assert.True(heights[0] < heights[1] && heights[1] < heights[2], $"longer pulls do not throw higher: {string.Join(", ", heights)}");
    }
}
