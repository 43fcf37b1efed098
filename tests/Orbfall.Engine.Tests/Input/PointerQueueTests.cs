/*
 * Feeds several SetPointer calls between steps and checks that they are replayed one button change
 * per frame. Scene sets up a world whose resolver sends every position to a single Recorder, so
 * only the order and timing of changes matter, not aiming. The pressed and released flags report
 * edges that happened since the last call, while the plain bool gives the state at the end.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Input;

/// <summary>Button changes quicker than a frame: every press and every release reaches the game, in order.</summary>
public class PointerQueueTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnPointerDown() => Seen.Add("down");
        protected override void OnPointerUp() => Seen.Add("up");
    }

    /// <summary>
    /// Ignores the position, so no camera or collider is needed for the entity to receive events.
    /// </summary>
    private sealed class Everywhere(Entity e) : IPointerTargetResolver
    {
        public Entity? PickFront(Vector2 p) => e;
    }

    /// <summary>
    /// The world is handed over undisposed; each caller takes ownership with a using declaration.
    /// </summary>
    private static (World World, Recorder Recorder) Scene()
    {
        var world = new World();
        var r = world.CreateEntity("button").AddComponent<Recorder>();
        world.Pointer.Resolver = new Everywhere(r.Entity);
        return (world, r);
    }

    [Fact]
    public void TwoClicksBetweenTwoFramesAreFourChangesOverFourFrames()
    {
        var (world, r) = Scene();
        using var _ = world;
        var p = new Vector2(5, 5);
        world.Input.SetPointer(p, true, pressed: true);
        world.Input.SetPointer(p, false, released: true);
        world.Input.SetPointer(p, true, pressed: true);
        world.Input.SetPointer(p, false, released: true);

        var held = new List<bool>();
        // Four changes need four steps. The fifth shows that the queue is then empty and the
        // pointer stays up.
        for (var i = 0; i < 5; i++)
        {
            world.Step(0.02f);
            held.Add(world.Input.PointerHeld);
        }

        Assert.Equal(["down", "up", "down", "up"], r.Seen);
        Assert.Equal([true, false, true, false, false], held);
    }

    [Fact]
    public void AReleaseAndANewPressWhileHeldComeInThatOrder()
    {
        var (world, r) = Scene();
        using var _ = world;
        var p = new Vector2(5, 5);
        world.Input.SetPointer(p, true);
        world.Step(0.02f);

        // With both flags set the final state decides the order: ending held means up, then down.
        // That makes two changes, so two steps follow.
        world.Input.SetPointer(p, true, pressed: true, released: true); // lifted and pressed again between frames
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(["down", "up", "down"], r.Seen);
        Assert.True(world.Input.PointerHeld);
    }

    [Fact]
    public void APressWhileHeldAndAReleaseWhileUpAreNoChanges()
    {
        var (world, r) = Scene();
        using var _ = world;
        var p = new Vector2(5, 5);
        // The pointer has not been down yet, so this release must not produce an "up".
        world.Input.SetPointer(p, false, released: true);
        world.Step(0.02f);
        world.Input.SetPointer(p, true, pressed: true);
        world.Step(0.02f);
        // The pointer is already held, so a second press without a release adds no second "down".
        world.Input.SetPointer(p, true, pressed: true);
        world.Step(0.02f);

        Assert.Equal(["down"], r.Seen);
    }

    [Fact]
    public void AQueuedPressLandsWhereItHappened()
    {
        using var world = new World();
        world.Input.SetPointer(new Vector2(10, 10), true, pressed: true);
        world.Input.SetPointer(new Vector2(10, 10), false, released: true);
        // This move comes before any step, yet the first frame must still report (10, 10), where
        // the press happened. The later position shows in the second frame.
        world.Input.SetPointer(new Vector2(300, 40), false);
        world.Step(0.02f);
        Assert.Equal(new Vector2(10, 10), world.Input.PointerPosition);
        world.Step(0.02f);
        Assert.Equal(new Vector2(300, 40), world.Input.PointerPosition);
    }
}
