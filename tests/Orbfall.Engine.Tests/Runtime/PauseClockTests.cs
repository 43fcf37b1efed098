/*
 * Checks what stops and what goes on when the game is paused or loses focus. The first test sets
 * up a delayed call and two tweens, runs paused frames, then lifts the pause and sees the halted
 * work resume in the same world. The second goes through SetFocus and reads the audio state
 * straight after, with no frame in between.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tests.Entities;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Tests.Runtime;

/// <summary>The paused clock: frames still run, the game's time and everything on it stand still, menus go on.</summary>
public class PauseClockTests
{
    [Fact]
    public void WhilePausedTimePhysicsDelayedCallsAndGameTweensStandStillAndMenuTweensMove()
    {
        using var world = new World();
        var probe = world.CreateEntity().AddComponent<Probe>();
        var game = world.CreateEntity("game").Transform;
        var menu = world.CreateEntity("menu").Transform;
        var called = false;
        world.Step(0f);
        game.TweenLocalMoveX(10f, 1f);
        menu.TweenLocalMoveX(10f, 1f).SetRunsWhilePaused();
        probe.Invoke(() => called = true, 0.1f);
        var fixedBefore = probe.FixedUpdates;

        world.Time.Paused = true;
        // Thirty frames of 1/60 s are 0.5 s of real time, half of the menu tween and well past the
        // 0.1 s call, which must still wait.
        for (var i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.Equal(0.0, world.Time.TimeAsDouble);
        Assert.Equal(fixedBefore, probe.FixedUpdates);
        Assert.Equal(30 + 1, probe.Updates); // frames still run
        Assert.False(called);
        Assert.Equal(0f, game.LocalPosition.X);
        Assert.InRange(menu.LocalPosition.X, 1f, 9.99f);
        Assert.Equal(0.5, world.Time.RealtimeSinceStartup, 4);

        world.Time.Paused = false;
        // 0.2 s of game time: enough for the 0.1 s call, but only a fifth of the 1 s tween, so the
        // paused half second was not made up.
        for (var i = 0; i < 12; i++) world.Step(1f / 60f);
        Assert.True(called);
        Assert.True(probe.FixedUpdates > fixedBefore);
        Assert.InRange(game.LocalPosition.X, 0.01f, 9.99f);
    }

    [Fact]
    public void LosingTheFocusMutesTheSoundAndGettingItBackRestoresTheVolume()
    {
        using var world = new World();
        world.Audio.Volume = 0.6f;
        world.Time.SetFocus(false);
        Assert.True(world.Audio.Muted);
        Assert.Equal(0.6f, world.Audio.Volume); // the player's volume is kept
        world.Time.SetFocus(true);
        Assert.False(world.Audio.Muted);
    }
}
