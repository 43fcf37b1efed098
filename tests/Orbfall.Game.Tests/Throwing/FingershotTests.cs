/*
 * Exercises the finger tool from press to release: the press draws an arc of spheres, a drag moves
 * the aim, and the release throws the loaded ball along that arc and empties the tool. Input goes
 * through the headless game's simulated pointer, while the drawn path is read directly from the
 * tool's TrajectoryPath. Further tests cover presses that must be ignored, the mapping from finger
 * to aim point, and the split between clicks and drags.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Tests.Throwing;

public sealed class FingershotTests
{
    [Fact]
    public void ATapThrowsAlongTheArcDrawnAtThePress()
    {
        using var scene = ThrowingScene.Create();
        var bomb = scene.HandBall(ThrowingScene.Blue);
        var thrown = 0;
        bomb.OnThrow.AddListener(() => thrown++);

        scene.Game.Press(scene.SkyPress);
        var path = scene.Finger._trajectoryPath!;
        Assert.True(path.Entity.ActiveSelf);
        // ToArray copies the positions now, while the path is still shown; a lazy query would read
        // the spheres only after the release.
        var drawn = Enumerable.Range(0, path.NumberOfPoints).Select(i => path.Transform.GetChild(i).Position).ToArray();
        scene.Game.Release();

        Assert.Equal(1, thrown);
        Assert.Null(scene.Finger.Bomb);
        Assert.False(path.Entity.ActiveSelf);
        // The ball leaves from the thrower and ends at the overshooting last point.
        var n = drawn.Length;
        // The last point is moved two steps on from the one before it. With the two points before
        // the end at z = 1 and 2, the ball ends at 4, where the drawn arc would stop near 3.
        var end = drawn[n - 2] + 2f * (drawn[n - 2] - drawn[n - 3]);
        var finished = false;
        bomb.OnFinishedFalling.AddListener(_ => finished = true);
        Assert.True(scene.Game.RunUntil(() => finished, 1f));
        Assert.True(Vector3.Distance(end, bomb.Transform.Position) < 0.05f, $"ended at {bomb.Transform.Position}, path end {end}");
        Assert.Equal(Scenes.MainSceneThrowing.ThrowerPosition, drawn[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressWhileInputIsForbiddenOrOnAControlThrowsNothing(bool onControl)
    {
        using var scene = ThrowingScene.Create();
        var bomb = scene.HandBall(ThrowingScene.Blue);
        var press = scene.PressPointFor(scene.BubbleAt(0, 2).Transform.Position);
        // Only one obstacle is set up per case, so each is shown to block the press by itself.
        if (onControl) AddControlAt(scene, press);
        else scene.Level.InputIsAllowed = false;
        var thrown = 0;
        bomb.OnThrow.AddListener(() => thrown++);

        scene.Game.Tap(press);
        scene.Game.Frames(30);

        Assert.Equal(0, thrown);
        Assert.Same(bomb, scene.Finger.Bomb);
        // The press position was never recorded, so the release had no aim to throw with.
        Assert.Equal(Vector2.Zero, scene.Finger.MouseDownPos);
        Assert.False(scene.Finger._trajectoryPath!.Entity.ActiveSelf);
    }

    /// <summary>An orthographic UI camera and a control's collider under screen point <paramref name="at"/>.</summary>
    private static void AddControlAt(ThrowingScene scene, Vector2 at)
    {
        var world = scene.World;
        var uiCam = world.CreateEntity("UICamera");
        uiCam.Tag = Camera.UITag;
        uiCam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = uiCam.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 5f; c.CullingMask = 1 << Layers.UI; });
        var control = world.CreateEntity("Button");
        control.Layer = Layers.UI;
        // Converts the press point through the UI camera, at a depth of 10 units, so that the
        // control lies exactly under the finger. Its layer must be UI, the only one in this
        // camera's culling mask.
        var p = camera.ScreenToWorldPoint(new Vector3(at, 10f));
        control.Transform.Position = p;
        control.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 0.1f));
        scene.Game.Frame();
    }

    [Fact]
    public void AnAimAtTheBallsColourShowsTheCorrectMarkAndTheThrowExplodesThatBubble()
    {
        using var scene = ThrowingScene.Create((x, y) => x == 0 && y == 2 ? ThrowingScene.Red : ThrowingScene.Blue);
        var target = scene.BubbleAt(0, 2);
        var bomb = scene.HandBall(ThrowingScene.Red);
        Bomb? exploded = null;
        bomb.OnExplode.AddListener(b => exploded = b);
        var path = scene.Finger._trajectoryPath!;

        scene.Game.Press(scene.PressPointFor(target.Transform.Position));
        Assert.True(path.CorrectThrow);
        Assert.All(path._spheres, s => Assert.Equal((TrajectoryPath.CorrectAlpha, TrajectoryPath.CorrectRadius), (s.Color.A, s.Radius)));
        scene.Game.Release();

        Assert.True(scene.Game.RunUntil(() => exploded != null, 1f));
        Assert.True(target.HasExploded);
        Assert.True(bomb.IsDestroyed);
        // Both spellings come from the same red: 0.25 * 255 is 63.75, which appears cut to 63 (3F)
        // in the colour tag and rounded to 64 (40) in the names.
        Assert.Contains(scene.Game.Log.Lines, l => l.Contains("Bomb <color=#FF3F3F>Bomb(FF4040FF)</color> hit bubble <color=#FF3F3F>bubble_0:2(FF4040FF)</color>"));
    }

    [Fact]
    public void AnAimAtAnotherColourOrAtTheSkyLeavesAFaintArc()
    {
        using var scene = ThrowingScene.Create();
        scene.HandBall(ThrowingScene.Red);
        var path = scene.Finger._trajectoryPath!;

        scene.Game.Press(scene.PressPointFor(scene.BubbleAt(1, 1).Transform.Position));
        Assert.False(path.CorrectThrow);
        Assert.All(path._spheres, s => Assert.Equal((TrajectoryPath.IncorrectAlpha, TrajectoryPath.IncorrectRadius), (s.Color.A, s.Radius)));

        // Dragging to empty sky keeps the mark; the arc heads for a point 30 units before the camera.
        path.CorrectThrow = true;
        // The mark was set by hand just before, against what the last aim gave, so it can only
        // stay true if an aim that meets nothing leaves it alone.
        scene.Game.DragTo(scene.SkyPress, 1);
        Assert.True(path.CorrectThrow);
        var aim = scene.Finger.AimPoint(scene.SkyPress);
        var dest = scene.Camera.ScreenToWorldPoint(new Vector3(aim, 30f));
        var last = path.Transform.GetChild(path.NumberOfPoints - 1).Position;
        var s = scene.Finger.Transform.Position;
        // The last drawn point falls one step short of the destination: with 16 points t is 15/16,
        // where the sine still lifts the arc by about 0.2 of the curve factor.
        var t = (path.NumberOfPoints - 1) / (float)path.NumberOfPoints;
        var expected = s + t * (dest - s) + new Vector3(0f, MathF.Sin(t * MathF.PI) * scene.Finger._curveFactor, 0f);
        Assert.True(Vector3.Distance(expected, last) < 1e-3f, $"{last} vs {expected}");
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(-100f, -100f)]
    public void UpwardDragsMoveTheAimByTheMultiplierAndDownwardOnesFollowTheFinger(float drag, float aimMoves)
    {
        using var scene = ThrowingScene.Create();
        scene.HandBall(ThrowingScene.Blue);
        scene.Finger._fingerMoveOffsetMultiply = new Vector2(1f, 2f);
        var press = new Vector2(360f, 300f);
        scene.Game.Press(press);
        var before = scene.Finger.AimPoint(press);

        // Offsets are measured from the press, so the press has to come first. With a vertical
        // multiplier of 2, 100 pixels up move the aim by 200, but 100 down move it by just 100.
        var after = scene.Finger.AimPoint(press + new Vector2(0f, drag));

        Assert.Equal(aimMoves, after.Y - before.Y, 3);
        Assert.Equal(press.Y + 0.1f * scene.World.Input.ScreenHeight, before.Y, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AReleaseIsAClickOnlyWhenThePointerHardlyMoved(bool drag, bool clicks)
    {
        using var scene = ThrowingScene.Create();
        var clicked = 0;
        var owner = scene.World.CreateEntity("Listener").AddComponent<GameCamera>();
        InputManager.InputClickEvent.AddListener(_ => clicked++, owner);

        // The drag covers 20 pixels, enough to reach the click threshold; the tap stays on one
        // point however long it is held.
        if (drag) scene.Game.Drag(new Vector2(300f, 300f), new Vector2(320f, 300f), 4);
        else scene.Game.Tap(new Vector2(300f, 300f), 5);

        Assert.Equal(clicks ? 1 : 0, clicked);
        Assert.Equal(drag, InputManager.Instance!.FingerMove >= InputManager.ClickThreshold);
    }
}
