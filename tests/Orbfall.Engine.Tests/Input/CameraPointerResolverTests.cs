/*
 * Taps the screen at three points and checks which entity hears the press. One camera draws only
 * the UI layer and the other all the rest, and a press goes to the world only where the UI has
 * nothing active under it. The test sets no resolver, so it runs with the one a new World brings.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Input;

public class CameraPointerResolverTests
{
    private sealed class Pressable : Component
    {
        public int Downs;
        protected override void OnPointerDown() => Downs++;
    }

    [Fact]
    public void PressesGoToTheUiFirstThenToTheWorld()
    {
        using var world = new World();
        // With an orthographic size of 10 the UI camera shows 20 units over 1280 pixels, so 64
        // pixels make one unit.
        world.Input.ScreenWidth = 720;
        world.Input.ScreenHeight = 1280;

        var ui = world.CreateEntity("UI Camera");
        ui.Tag = Camera.UITag;
        ui.Transform.Position = new Vector3(0, 0, -10);
        ui.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 10; c.CullingMask = 1 << Layers.UI; c.Depth = 1; });
        var main = world.CreateEntity("Main Camera");
        main.Tag = Camera.MainTag;
        main.Transform.Position = new Vector3(0, 0, -10);
        main.AddComponent<Camera>(c => c.CullingMask = ~(1 << Layers.UI));

        // A UI button in the top half of the screen, and a world ball straight ahead.
        var button = world.CreateEntity("button");
        button.Layer = Layers.UI;
        button.Transform.Position = new Vector3(0, 5, 0);
        button.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 2, 1));
        var buttonPress = button.AddComponent<Pressable>();
        var ball = world.CreateEntity("ball");
        ball.AddComponent<SphereCollider>(s => s.Radius = 1);
        var ballPress = ball.AddComponent<Pressable>();
        // Lies at the screen's centre, where the second tap lands. Were it not inactive, it would
        // take that press before the ball.
        var hidden = world.CreateEntity("hidden ui");
        hidden.Layer = Layers.UI;
        hidden.Transform.Position = new Vector3(0, 0, 0);
        hidden.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 1));
        hidden.SetActive(false);
        world.Step(0.02f);

        // Press and release get a step each; without the release the next tap would be a drag and
        // not a new press.
        void Tap(float x, float y)
        {
            world.Input.SetPointer(new Vector2(x, y), true);
            world.Step(0.02f);
            world.Input.SetPointer(new Vector2(x, y), false);
            world.Step(0.02f);
        }

        Tap(360, 640 + 320); // y = +5 in the UI camera's view
        Tap(360, 640);
        // About (-5.3, -9.7) in UI units, clear of the button and of the ball, so neither count
        // goes up.
        Tap(20, 20);
        Assert.Equal(1, buttonPress.Downs);
        Assert.Equal(1, ballPress.Downs);
    }
}
