/*
 * Checks the easing curves on their own through Easing.Evaluate and again through tweens in a
 * World stepped by hand. One theory holds the end points of each Ease value, a table pins known
 * points in between, and the last test fixes the curve a tween gets when no ease is set.
 */
using System.Numerics;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Tests.Tweening;

public sealed class EaseTests
{
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Continuous near both ends: no curve jumps at the first or last moment.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    public void ATweenIsAtTheEasedValueAtAKnownTime(Ease ease, float time, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, time), 4);

        // The same value through the world: a 2 s move from x = 0 to x = 10, stepped in exact frames.
        using var world = new World();
        var e = world.CreateEntity();
        e.Transform.TweenMoveX(10f, 2f).SetEase(ease);
        // Turns the eased fraction into whole frames of the 2 s tween: a time of 0.25 is 0.5 s, so
        // 4 frames, and 0.5 is 8 frames.
        var frames = (int)(time * 2f / 0.125f);
        for (var i = 0; i < frames; i++) world.Step(0.125f);
        Assert.Equal(10f * expected, e.Position.X, 3);
    }

    [Fact]
    public void WithoutAnEaseATweenFollowsOutQuad()
    {
        using var world = new World();
        var e = world.CreateEntity();
        e.Transform.TweenMove(new Vector3(0f, 8f, 0f), 1f);
        // Two quarter-second frames reach the midpoint, where OutQuad gives 1 - 0.5 * 0.5 = 0.75,
        // so Y is 6 of 8.
        world.Step(0.5f * 0.5f);
        world.Step(0.5f * 0.5f);
        Assert.Equal(8f * 0.75f, e.Position.Y, 4);
    }
}
