/*
 * Exercises small UI components one at a time in a bare headless world, with no level or store
 * behind them. WithUiCamera supplies the tagged orthographic camera that presses and anchors are
 * measured against, and Button builds a pressable entity at the origin, under the middle of the
 * screen. Each test adds its component or calls its helper, runs frames where time or layout
 * matters, and reads the entities back.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The common button, screen anchors, timed removal and layer moves, on a bare UI camera.</summary>
public class ControlTests
{
    private static HeadlessGame WithUiCamera(int width = 720, int height = 1280)
    {
        var game = new HeadlessGame(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = game.World.CreateEntity("UI");
        cam.Tag = Camera.UITag;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // A half height of 10 makes the view 20 units tall, and its width follows the aspect:
        // 720x1280 spans 20 * 720 / 1280 = 11.25 units, 5.625 to each side. The mask keeps only
        // the UI layer, the one Button puts its entity on.
        cam.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 10f; c.CullingMask = 1 << Layers.UI; });
        return game;
    }

    private static (UIButton, Entity, Entity) Button(HeadlessGame game, bool canClick, bool overrideBehavior)
    {
        var e = game.World.CreateEntity("Button");
        e.Layer = Layers.UI;
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1f, 0.2f));
        var idle = game.World.CreateEntity("Idle", e.Transform);
        var down = game.World.CreateEntity("Down", e.Transform);
        down.SetActive(false);
        var button = e.AddComponent<UIButton>(b => { b.idle = idle; b.mousedown = down; b.CanClick = canClick; b.overrideBehavior = overrideBehavior; });
        return (button, idle, down);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ButtonClicksOnThePressAndSwapsLooksUnlessOverridden(bool canClick, bool overrideBehavior)
    {
        using var game = WithUiCamera();
        var (button, idle, down) = Button(game, canClick, overrideBehavior);
        var log = new List<string>();
        button.OnButtonClick.AddListener(() => log.Add("click"), button);
        button.OnButtonRelease.AddListener(() => log.Add("release"), button);
        game.Frame();
        var centre = new Vector2(360f, 640f);
        // Of the three rows only (true, false) swaps the looks. An overridden button keeps its
        // idle look but still raises both events; one that cannot click does neither.
        var swaps = canClick && !overrideBehavior;

        game.Press(centre);
        Assert.Equal(canClick ? ["click"] : Array.Empty<string>(), log);
        Assert.Equal(!swaps, idle.ActiveSelf);
        Assert.Equal(swaps, down.ActiveSelf);

        game.Release();
        Assert.Equal(canClick ? ["click", "release"] : Array.Empty<string>(), log);
        Assert.True(idle.ActiveSelf);
        Assert.False(down.ActiveSelf);
    }

    [Fact]
    public void TextValueReachesEveryLabel()
    {
        using var game = WithUiCamera();
        var (button, _, _) = Button(game, true, false);
        var a = game.World.CreateEntity("A").AddComponent<TextLabel>();
        var b = game.World.CreateEntity("B").AddComponent<TextLabel>();
        button.buttonTexts.AddRange([a, b]);
        button.TextValue = "Claim";
        Assert.Equal(["Claim", "Claim"], new[] { a.Text, b.Text });
    }

    /// <summary>
    /// A margin of -1 leaves its edge unused, and the axis keeps its starting value (x 2, y 3) when
    /// both edges are unused. Other negative values count: left -2 gives -5.625 - 2 = -7.625,
    /// outside the view. When both edges are set, top wins over bottom (10 - 1 = 9) and left over
    /// right (-5.625 + 0.25 = -5.375).
    /// </summary>
    [Theory]
    // width, height, top, bottom, left, right, expected x, expected y (camera view is 20 units tall)
    [InlineData(720, 1280, -1f, -1f, -1f, 0.5f, 5.625f - 0.5f, 3f)]
    [InlineData(1080, 1920, -1f, -1f, -1f, 0.5f, 5.625f - 0.5f, 3f)]
    [InlineData(1280, 720, -1f, -1f, -1f, 0.5f, 17.7778f - 0.5f, 3f)]
    [InlineData(720, 1280, 1f, 2f, -1f, -1f, 2f, 9f)]
    [InlineData(720, 1280, -1f, 2f, 0.25f, 3f, -5.375f, -8f)]
    [InlineData(720, 1280, -1f, -1f, -2f, -1f, -7.625f, 3f)]
    public void AnchorFollowsTheEdgesAtAnyAspect(int width, int height, float top, float bottom, float left, float right, float x, float y)
    {
        using var game = WithUiCamera(width, height);
        var e = game.World.CreateEntity("Anchored");
        e.Transform.Position = new Vector3(2f, 3f, 4f);
        e.AddComponent<ScreenAnchor>(a => { a.top = top; a.bottom = bottom; a.left = left; a.right = right; });
        game.Frame();
        Assert.Equal(x, e.Transform.Position.X, 3);
        Assert.Equal(y, e.Transform.Position.Y, 3);
        Assert.Equal(4f, e.Transform.Position.Z, 5);
    }

    [Fact]
    public void AnchorKeepsFollowingWhenTheWindowChanges()
    {
        using var game = WithUiCamera();
        var e = game.World.CreateEntity("Anchored");
        e.AddComponent<ScreenAnchor>(a => a.right = 0.5f);
        game.Frame();
        // The view becomes square, so its half width grows from 5.625 to 10 and the entity must
        // move from 5.125 to 9.5. An anchor applied only once would stay behind.
        game.World.Input.ScreenWidth = 1280;
        game.World.Input.ScreenHeight = 1280;
        game.Frame();
        Assert.Equal(10f - 0.5f, e.Transform.Position.X, 3);
    }

    [Fact]
    public void AutodestroyWithOneSecondRemovesTheEntityAfterExactlyOneSecond()
    {
        using var game = new HeadlessGame(new HeadlessOptions { FrameTime = 0.05f });
        var e = game.World.CreateEntity("Spark");
        // No delay is set here, so the one second is the component's default. The single frame and
        // the 0.9 s leave it just short of that, and the last 0.1 s carries it over.
        e.AddComponent<Autodestroy>();
        game.Frame();
        game.Advance(0.9f);
        Assert.False(e.IsDestroyed);
        game.Advance(0.1f);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void SetLayerRecursivelyReachesEveryDescendant()
    {
        using var game = new HeadlessGame();
        var root = game.World.CreateEntity("Coin");
        var child = game.World.CreateEntity("Face", root.Transform);
        var grandChild = game.World.CreateEntity("Shine", child.Transform);
        // Inactive and two levels down, so a walk that skips hidden entities or stops at direct
        // children fails.
        grandChild.SetActive(false);
        Utils.SetLayerRecursively(root, Layers.UI);
        Assert.All(new[] { root, child, grandChild }, e => Assert.Equal(Layers.UI, e.Layer));
    }
}
