/*
 * Checks how tweens are stopped early and what that leaves behind. Tweens are reached through an
 * entity, a transform, a material or a free key object, and Kill returns how many it stopped.
 * Other tests end a tween by destroying its linked entity, by a setter that throws, or by letting
 * it finish before its old handle is used again. In each case the values after further steps show
 * which tweens kept running.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Tests.Tweening;

public sealed class TweenKillTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Advances in quarter-second frames (a frame longer than a third of a second is clamped).</summary>
    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / 0.25f); i++) _world.Step(0.25f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingAnEntitysTweensStopsAllOfThemAndCompletesThemOnRequest(bool complete)
    {
        var ball = _world.CreateEntity("ball");
        var other = _world.CreateEntity("other");
        var completions = 0;
        var value = 0f;
        ball.Transform.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // The 5 s delay keeps this tween waiting at the time of the kill, so the test also covers
        // one that has not started to move.
        ball.Transform.TweenScale(3f, 1f).SetEase(Ease.Linear).SetDelay(5f).OnComplete(() => completions++);
        // This tween writes a plain variable, and the link is its sole tie to the ball. It makes
        // the third in the killed count, and as it has no callback the completions stop at 2.
        _world.Tweens.To(() => value, v => value = v, 1f, 1f).SetLink(ball).SetEase(Ease.Linear);
        var untouched = other.Transform.TweenMoveX(8f, 1f).SetEase(Ease.Linear);

        Run(0.5f);
        var killed = _world.Tweens.Kill(ball, complete);

        Assert.Equal(3, killed);
        if (complete)
        {
            Assert.Equal(new Vector3(4f, 0f, 0f), ball.Position);
            Assert.Equal(new Vector3(3f), ball.Transform.LocalScale); // still in its delay, completed all the same
            Assert.Equal(1f, value);
            Assert.Equal(2, completions);
        }
        else
        {
            // Without completion the values stay where the kill found them, halfway: X at 2 of 4
            // and the variable at 0.5.
            Assert.Equal(new Vector3(2f, 0f, 0f), ball.Position);
            Assert.Equal(Vector3.One, ball.Transform.LocalScale);
            Assert.Equal(0.5f, value);
            Assert.Equal(0, completions);
        }
        Assert.False(_world.Tweens.IsTweening(ball));

        Run(0.25f);
        Assert.Equal(complete ? 4f : 2f, ball.Position.X); // nothing moves it any more
        Assert.True(untouched.IsActive);
        // The other entity's tween has run 0.75 s of 1 s, so X is 6 of 8.
        Assert.Equal(6f, other.Position.X);
    }

    [Fact]
    public void KillingAMaterialStopsItsFadesOnly()
    {
        var shared = new Material(Color.White);
        var own = new Material(Color.White);
        _world.Tweens.Color(shared, Color.Red, 1f).SetEase(Ease.Linear);
        _world.Tweens.Fade(own, 0f, 1f).SetEase(Ease.Linear);
        Run(0.5f);

        // Halfway from white to red, green and blue have dropped to 0.5 while red is 1 at both
        // ends.
        Assert.Equal(new Color(1f, 0.5f, 0.5f), shared.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), own.Color); // a fade changes alpha alone

        Assert.Equal(1, _world.Tweens.Kill(shared, complete: true));
        Run(0.25f);
        Assert.Equal(Color.Red, shared.Color);
        // The second material was not killed and is now 0.75 s into its fade, which leaves an
        // alpha of 0.25.
        Assert.Equal(0.25f, own.Color.A, 5);
    }

    [Fact]
    public void ATargetKeyGroupsTweensThatCanBeKilledApartFromTheTransformsOwn()
    {
        var balloon = _world.CreateEntity("balloon");
        var bobbing = new object(); // e.g. the balloon's own animation component
        var sway = 0f;
        // The key object is what Kill looks for here, while the link still ties the tween to the
        // balloon's lifetime.
        _world.Tweens.To(() => sway, v => sway = v, 1f, 1f).SetTarget(bobbing).SetLink(balloon);
        balloon.Transform.TweenScale(0f, 1f);

        Assert.Equal(1, _world.Tweens.Kill(bobbing));
        Assert.True(_world.Tweens.IsTweening(balloon.Transform));
        Assert.Equal(1, _world.Tweens.Kill(balloon.Transform));
        // The entity would reach both tweens, so a count of 0 shows that the two narrower kills
        // left nothing behind.
        Assert.Equal(0, _world.Tweens.Kill(balloon));
    }

    [Fact]
    public void ADestroyedEntityStopsItsTweensWithoutCompletingThem()
    {
        var bubble = _world.CreateEntity("bubble");
        var completed = false;
        var written = 0;
        // One tween belongs to the bubble by its transform and the other by a link, so the
        // destruction is checked for both ties.
        bubble.Transform.TweenPunchPosition(Vector3.UnitX, 1f).OnComplete(() => completed = true);
        _world.Tweens.To(() => 0f, _ => written++, 1f, 1f).SetLink(bubble);
        Run(0.25f);
        var writesBefore = written;

        _world.Destroy(bubble);
        Run(0.25f);
        // Runs past the 1 s duration, when tweens still alive would have completed and set the
        // flag.
        Run(1f);

        Assert.Equal(0, _world.Tweens.Count);
        Assert.False(completed);
        Assert.Equal(writesBefore, written);
        Assert.DoesNotContain(_world.Log.Entries, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AStaleHandleDoesNotReachTheTweenThatReusesItsBody()
    {
        var e = _world.CreateEntity();
        var first = e.Transform.TweenMoveX(1f, 0.1f);
        Run(0.25f); // first ends; its body goes back to the pool
        var second = e.Transform.TweenMoveX(5f, 1f).SetEase(Ease.Linear);

        Assert.False(first.IsActive);
        // Each call in the chain goes through the ended handle and must do nothing. Had they
        // reached the second tween, it would have been completed at 5 and become inactive.
        first.SetEase(Ease.InBounce).SetDelay(3f).Kill(complete: true);

        Assert.True(second.IsActive);
        Run(0.5f);
        // The second tween starts at 1, where the first one ended, so halfway to 5 is 3.
        Assert.Equal(3f, e.Position.X, 4);
    }

    [Fact]
    public void AFailingSetterStopsItsOwnTweenWithALogLineAndTheOthersGoOn()
    {
        var e = _world.CreateEntity();
        _world.Tweens.To(() => 0f, _ => throw new InvalidOperationException("label gone"), 1f, 1f);
        e.Transform.TweenMoveX(2f, 1f).SetEase(Ease.Linear);

        // The setter's exception must not escape from Step; if it did, the test would fail here
        // and the move would stop too.
        Run(0.5f);
        Run(0.5f);

        Assert.Equal(2f, e.Position.X);
        Assert.Equal(0, _world.Tweens.Count);
        Assert.True(_world.Log.Contains("label gone"));
    }
}
