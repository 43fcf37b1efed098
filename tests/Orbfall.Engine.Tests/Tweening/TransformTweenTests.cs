/*
 * Checks where transform tweens put their targets over time, using a private World that Run steps
 * in frames of an eighth of a second. A test creates an entity, starts a tween on its transform,
 * runs part of the duration and compares the position, scale or rotation with a value worked out
 * by hand. Linear easing is set where the midpoint must be easy to compute. Several tests also
 * read the world's tween count or a completion callback to see that a finished tween is gone.
 */
using System.Numerics;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    private const float Frame = 0.125f; // exact in binary, so k frames are exactly k/8 s
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rounds to whole frames, so pass multiples of 0.125 s: 0.5 gives 4 steps, while a remainder
    /// would be rounded away and shift the expected values.
    /// </summary>
    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) _world.Step(Frame);
    }

    [Fact]
    public void ADelayedTweenWaitsThenStartsFromWhereTheTargetIsWhenTheDelayEnds()
    {
        var e = _world.CreateEntity();
        var done = 0;
        // A counter instead of a flag, so that a second completion would show up in the final
        // check.
        e.Transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done++);

        Run(0.25f);
        Assert.Equal(0f, e.Position.X);
        e.Position = new Vector3(2f, 0f, 0f); // moved by someone else during the delay
        Run(0.25f);
        Assert.Equal(2f, e.Position.X);
        // The start was read when the delay ended, so half of the way from 2 to 10 is 6. A start
        // captured at creation would give 5 here.
        Run(0.5f);
        Assert.Equal(6f, e.Position.X, 4);
        Run(0.5f);
        Assert.Equal(10f, e.Position.X);
        Assert.Equal(1, done);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void AFromTweenJumpsToItsValueAtOnceAndReturnsToTheOriginalAfterItsDelay()
    {
        var e = _world.CreateEntity();
        e.Position = new Vector3(1f, 0f, 3f);
        // From() turns the tween round: 20 becomes the start and the Y held at the call, 0,
        // becomes the end.
        e.Transform.TweenMoveY(20f, 1f).SetEase(Ease.InSine).SetDelay(0.5f).From();

        Assert.Equal(new Vector3(1f, 20f, 3f), e.Position); // before any frame has run
        Run(0.5f);
        Assert.Equal(20f, e.Position.Y);
        Run(0.5f);
        // InSine at 0.5 is about 0.2929, so Y has come down from 20 to about 14.14.
        Assert.Equal(20f - 20f * Easing.Evaluate(Ease.InSine, 0.5f), e.Position.Y, 3);
        Run(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 3f), e.Position);
    }

    [Fact]
    public void AFromValueSetsTheStartAndAValueOfTheWrongShapeIsIgnored()
    {
        var e = _world.CreateEntity();
        // With an explicit start the target of 2 stays the end, so the scale runs from 0 to 2 and
        // is 1 halfway.
        e.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, e.Transform.LocalScale);
        Run(0.5f);
        Assert.Equal(new Vector3(1f), e.Transform.LocalScale);

        var other = _world.CreateEntity();
        other.Transform.TweenScale(2f, 1f).From(5f); // a float start for a vector tween
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        Assert.True(_world.Log.Contains("From"));
    }

    [Fact]
    public void APathIsFollowedAtConstantSpeedFromTheCurrentPosition()
    {
        var e = _world.CreateEntity();
        e.Position = new Vector3(0f, 0f, 0f);
        // A short first segment (1) and a long second one (6): 7 units over 7 s is 1 unit a second throughout.
        var points = new List<Vector3> { new(1f, 0f, 0f), new(1f, 6f, 0f) };
        var done = false;
        // The current position is the start of the path and is not in the list. Linear easing is
        // needed for constant speed: the corner is reached after 1 s, and 3 s later Y is 3.
        e.Transform.TweenPath(points, 7f).SetEase(Ease.Linear).OnComplete(() => done = true);
        points.Clear(); // the tween keeps its own copy

        Run(0.5f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), e.Position);
        Run(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), e.Position);
        Run(3f);
        Assert.Equal(1f, e.Position.X, 5);
        Assert.Equal(3f, e.Position.Y, 5);
        Assert.False(done);
        Run(3f);
        Assert.Equal(new Vector3(1f, 6f, 0f), e.Position);
        Assert.True(done);
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(10, 0f)]
    [InlineData(1, 1f)]
    public void APunchSwingsAroundRestAndEndsExactlyAtRest(int vibrato, float elasticity)
    {
        // The parent sits away from the origin so that local and world positions differ; a punch
        // that mixed them up would miss the local rest position.
        var parent = _world.CreateEntity("tower");
        parent.Position = new Vector3(5f, 0f, 0f);
        var e = _world.CreateEntity("bubble", parent.Transform);
        var rest = new Vector3(2f, 1f, 0f);
        e.Transform.LocalPosition = rest;
        var punch = new Vector3(1f, 0f, 0f);
        e.Transform.TweenPunchPosition(punch, 1f, vibrato, elasticity);

        float min = 0f, max = 0f;
        // 199 frames of 1/200 s stop one frame short of the 1 s duration, so the tween must still
        // be counted after the loop. The step that follows ends it and must restore the rest
        // position exactly, without a tolerance.
        for (var i = 0; i < 199; i++)
        {
            _world.Step(1f / 200f);
            var offset = e.Transform.LocalPosition - rest;
            Assert.Equal(0f, offset.Y, 5); // only along the punch vector
            min = MathF.Min(min, offset.X);
            max = MathF.Max(max, offset.X);
        }
        Assert.InRange(max, 0.5f, 1f);
        // With no elasticity the swing stays on the punch side of rest; with full elasticity it
        // must also go at least 0.2 to the other side, but no further than the punch length.
        if (elasticity == 0f) Assert.Equal(0f, min, 5); // never swings past rest
        else Assert.InRange(min, -1f, -0.2f);
        Assert.Equal(1, _world.Tweens.Count);

        _world.Step(1f / 200f);
        Assert.Equal(rest, e.Transform.LocalPosition);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void APunchOverARunningPunchKeepsTheFirstRestPosition()
    {
        var e = _world.CreateEntity();
        e.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var first = e.Transform.TweenPunchPosition(new Vector3(1f, 0f, 0f), 1f, 2, 1f);
        Run(0.125f); // mid-swing
        Assert.NotEqual(new Vector3(0f, 1f, 0f), e.Transform.LocalPosition);

        // The second punch starts while the target is displaced along X and swings along Z itself.
        // Had it taken the displaced position as its rest, the X offset would remain after it
        // ended.
        e.Transform.TweenPunchPosition(new Vector3(0f, 0f, 1f), 1f, 2, 1f);
        Run(1.25f);

        Assert.False(first.IsActive);
        Assert.Equal(new Vector3(0f, 1f, 0f), e.Transform.LocalPosition);
    }

    [Fact]
    public void CompletionCanStartTheNextTweenOnTheSameTarget()
    {
        var e = _world.CreateEntity();
        // The callback starts a new tween on the same target as the first one completes. The new
        // tween begins at scale 2, so it passes 1 after 0.25 s and reaches 0 after 0.5 s.
        e.Transform.TweenScale(2f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => e.Transform.TweenScale(0f, 0.5f).SetEase(Ease.Linear));

        Run(0.5f);
        Assert.Equal(new Vector3(2f), e.Transform.LocalScale);
        Run(0.25f);
        Assert.Equal(new Vector3(1f), e.Transform.LocalScale);
        Run(0.25f);
        Assert.Equal(Vector3.Zero, e.Transform.LocalScale);
    }

    [Fact]
    public void ALocalMoveWorksInTheParentsFrame()
    {
        var parent = _world.CreateEntity();
        // A scaled and moved parent separates the two frames: local X of 1 lies at 10 + 2 * 1 = 12
        // in the world.
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Position = new Vector3(10f, 0f, 0f);
        var e = _world.CreateEntity("child", parent.Transform);
        e.Transform.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.5f);
        Run(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), e.Transform.LocalPosition);
        Assert.Equal(new Vector3(12f, 0f, 0f), e.Position);
    }

    [Fact]
    public void ARotationTurnsAlongTheShortestArcAndASequenceCanWaitForIt()
    {
        var e = _world.CreateEntity();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var turn = e.Transform.TweenLocalRotate(quarter, 1f).SetEase(Ease.Linear);
        // The condition holds for as long as the sequence has to keep waiting, so it is true
        // mid-turn and false once the tween has ended.
        var wait = turn.WaitForEnd();

        Run(0.5f);
        var eighth = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negation are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(eighth, e.Transform.LocalRotation)) > 0.9999f);
        Assert.True(wait.Condition());
        Run(0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, e.Transform.LocalRotation)) > 0.99999f);
        Assert.False(wait.Condition());
    }
}
