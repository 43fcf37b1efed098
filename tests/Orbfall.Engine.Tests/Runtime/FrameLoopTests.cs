/*
 * Drives a World frame by frame with hand-picked frame lengths and checks how the engine's clock
 * turns them into updates, fixed steps and time counters. A Probe component counts the callbacks
 * it receives, while world.Time reports the clock's own view, so the tests can compare the two. A
 * zero-length Step comes first wherever callbacks are counted, which starts the probe without
 * adding time. The last test covers GameRandom, which needs no world.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tests.Entities;

namespace Orbfall.Engine.Tests.Runtime;

public class FrameLoopTests
{
    /// <summary>
    /// With a fixed step of 0.02 s the steps are the total time divided by 0.02: 60 frames of 1/60
    /// s make 1 s and so 50 steps, while 10 frames of 0.01 s make only 5, one every second frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.1f, 1, 5)]
    public void FixedStepsFollowTheAccumulator(float frameTime, int frames, int expectedSteps)
    {
        using var world = new World();
        world.Time.MaxStepsPerFrame = 8; // the accumulator alone decides here; the cap has its own test
        var probe = world.CreateEntity().AddComponent<Probe>();
        world.Step(0f); // start the probe without simulating time
        for (var i = 0; i < frames; i++) world.Step(frameTime);
        Assert.Equal(expectedSteps, probe.FixedUpdates);
        // The zero-length starting frame also runs Update, hence one more than the loop's count.
        Assert.Equal(frames + 1, probe.Updates);
    }

    [Fact]
    public void ALongFrameIsClampedAndTheStepCountCapped()
    {
        using var world = new World();
        world.Time.MaxStepsPerFrame = 5;
        var probe = world.CreateEntity().AddComponent<Probe>();
        world.Step(0f);
        // The 10 s frame is cut to 1/3 s of game time. That still holds 16 whole steps of 0.02 s,
        // so the cap of 5 decides; only the real-time clock takes the full 10 s.
        world.Step(10f);
        Assert.Equal(5, probe.FixedUpdates);
        Assert.Equal(1f / 3f, world.Time.Time, 4);
        Assert.Equal(10.0, world.Time.RealtimeSinceStartup, 4);
        world.Step(0.02f);
        Assert.Equal(6, probe.FixedUpdates); // the dropped backlog does not come back
    }

    [Theory]
    // frame length, most steps in one frame, physics time dropped over about 3 s of such frames
    [InlineData(1f / 60f, 1, 0.0)]
    [InlineData(1f / 30f, 2, 0.0)]
    [InlineData(1f / 20f, 3, 0.0)]
    [InlineData(0.06f, 3, 0.0)]
    [InlineData(0.08f, 3, 0.76)]
    [InlineData(0.1f, 3, 1.2)]
    [InlineData(0.25f, 3, 2.28)]
    public void SlowFramesTakeAtMostThreeStepsAndFasterOnesKeepTheClock(float frameTime, int mostSteps, double lost)
    {
        using var world = new World();
        var probe = world.CreateEntity().AddComponent<Probe>();
        world.Step(0f);
        // At 0.08 s this gives 38 frames. Each holds 4 steps but runs 3, so 0.02 s is dropped per
        // frame and 0.76 s in all, as in the row above.
        var frames = (int)MathF.Round(3f / frameTime);
        var most = 0;
        for (var i = 0; i < frames; i++)
        {
            world.Step(frameTime);
            most = Math.Max(most, world.Time.FixedStepsThisFrame);
        }
        Assert.Equal(mostSteps, most);
        // FixedTime moves only with steps that really ran, so dropped steps must not show up in
        // it.
        Assert.Equal(probe.FixedUpdates, (int)Math.Round(world.Time.FixedTime / world.Time.FixedDeltaTime));
        // Physics keeps to the game's clock within one step, less what the cap dropped.
        Assert.InRange(world.Time.Time - world.Time.FixedTime - lost, -1e-3, world.Time.FixedDeltaTime + 1e-3);
    }

    [Fact]
    public void TimeAndFrameCountersAdvance()
    {
        using var world = new World();
        for (var i = 0; i < 30; i++) world.Step(0.02f);
        Assert.Equal(30, world.Time.FrameCount);
        Assert.Equal(0.6f, world.Time.Time, 4);
        Assert.Equal(0.6, world.Time.FixedTime, 4);
        world.Time.ResolutionScale = 0.8f;
        Assert.Equal(0.8f, world.Time.ResolutionScale);
        // Values above 1 are clamped to full resolution, not refused.
        world.Time.ResolutionScale = 5f;
        Assert.Equal(1f, world.Time.ResolutionScale);
    }

    [Fact]
    public void FocusChangesAreAnnouncedOnce()
    {
        using var world = new World();
        var seen = new List<bool>();
        world.Time.FocusChanged += seen.Add;
        world.Time.SetFocus(false);
        world.Time.SetFocus(false);
        world.Time.SetFocus(true);
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void TheSeededRandomSourceReplays()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var xs = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        var ys = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToList();
        Assert.Equal(xs, ys);
        // An empty range gives its lower bound and does not throw.
        Assert.Equal(3, a.Range(3, 3));
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(-2f, 2f)), v => Assert.InRange(v, -2f, 2f));
    }
}
