/*
 * Checks how pointer and key input set between steps turns into one-frame flags and into callbacks
 * on entities. Each test sets input, calls World.Step and then reads the result, since the step is
 * what moves the flags on. Where callbacks matter, a resolver that splits the screen in two
 * replaces picking through cameras.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Input;

public class PointerTests
{
    private sealed class Button : Component
    {
        public int Downs, Ups;
        protected override void OnPointerDown() => Downs++;
        protected override void OnPointerUp() => Ups++;
    }

    /// <summary>Everything left of x = 360 is button a, the rest button b.</summary>
    private sealed class HalfScreen(Entity a, Entity b) : IPointerTargetResolver
    {
        /// <summary>
        /// Always returns an entity, so a release at x = 600 would reach b if the target were
        /// picked afresh at that moment.
        /// </summary>
        public Entity? PickFront(Vector2 p) => p.X < 360 ? a : b;
    }

    [Fact]
    public void PressAndReleaseFlagsLastOneFrame()
    {
        using var world = new World();
        var input = world.Input;
        input.SetPointer(new Vector2(10, 20), true);
        world.Step(0.02f);
        Assert.True(input.PointerPressedThisFrame);
        Assert.True(input.PointerHeld);
        // Still held, so this is no new press. The delta is taken from the previous step's
        // position: 15 - 10 = 5.
        input.SetPointer(new Vector2(15, 20), true);
        world.Step(0.02f);
        Assert.False(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(5, 0), input.PointerDelta);
        input.SetPointer(new Vector2(15, 20), false);
        world.Step(0.02f);
        Assert.True(input.PointerReleasedThisFrame);
        Assert.False(input.PointerHeld);
        // No new input is given: the step alone clears the released flag.
        world.Step(0.02f);
        Assert.False(input.PointerReleasedThisFrame);
    }

    [Fact]
    public void ATapBetweenTwoFramesStillPressesThenReleases()
    {
        using var world = new World();
        // The pointer is already up again, so only the two extra arguments tell of the tap. The
        // release is still reported in the second step, after the press has had its own.
        world.Input.SetPointer(new Vector2(1, 1), false, pressed: true, released: true);
        world.Step(0.02f);
        Assert.True(world.Input.PointerPressedThisFrame);
        world.Step(0.02f);
        Assert.True(world.Input.PointerReleasedThisFrame);
    }

    [Fact]
    public void TheReleaseGoesToWhereThePressBegan()
    {
        using var world = new World();
        var a = world.CreateEntity("a").AddComponent<Button>();
        var b = world.CreateEntity("b").AddComponent<Button>();
        world.Pointer.Resolver = new HalfScreen(a.Entity, b.Entity);
        world.Input.SetPointer(new Vector2(100, 100), true);
        world.Step(0.02f);
        // Drags onto b while held. As no press begins there, b hears nothing, and a gets the
        // release although the pointer has left it.
        world.Input.SetPointer(new Vector2(600, 100), true);
        world.Step(0.02f);
        world.Input.SetPointer(new Vector2(600, 100), false);
        world.Step(0.02f);
        Assert.Equal((1, 1), (a.Downs, a.Ups));
        Assert.Equal((0, 0), (b.Downs, b.Ups));
    }

    [Fact]
    public void KeysGoDownForOneFrame()
    {
        using var world = new World();
        // No key-up follows; the down flag ends with the next step by itself.
        world.Input.PressKey(Key.S);
        world.Step(0.02f);
        Assert.True(world.Input.GetKeyDown(Key.S));
        Assert.False(world.Input.GetKeyDown(Key.A));
        world.Step(0.02f);
        Assert.False(world.Input.GetKeyDown(Key.S));
    }
}
