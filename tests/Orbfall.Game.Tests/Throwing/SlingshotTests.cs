/*
 * Checks that the slingshot holds an overlong pull to its maximum stretch without changing the
 * direction, and that releasing it throws the ball and empties the tool.
 */
using System.Numerics;

namespace Orbfall.Game.Tests.Throwing;

public sealed class SlingshotTests
{
    [Fact]
    public void APullOfFiveUnitsIsHeldToTheMaximumStretchInTheSameDirectionAndReleaseThrows()
    {
        using var scene = ThrowingScene.Create();
        scene.Sling.Entity.SetActive(true);
        scene.Game.Frame();
        var bomb = scene.HandBall(ThrowingScene.Blue, tool: scene.Sling);
        var rest = scene.Sling.InitPos;
        Assert.Equal(rest, bomb.Transform.Position);
        var thrown = 0;
        bomb.OnThrow.AddListener(() => thrown++);

        // Five units down the camera's own up axis keeps the pull parallel to the screen; the ball
        // must follow for only 2 of them.
        var pull = -scene.Camera.Transform.Up * 5f;
        var screen = scene.Camera.WorldToScreenPoint(rest + pull);
        scene.Game.Press(new Vector2(screen.X, screen.Y));
        scene.Game.DragTo(new Vector2(screen.X, screen.Y), 1);

        var offset = bomb.Transform.Position - rest;
        Assert.Equal(2f, offset.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(offset), Vector3.Normalize(pull)) > 0.9999f);

        scene.Game.Release();
        Assert.Equal(1, thrown);
        Assert.Null(scene.Sling.Bomb);
    }
}
