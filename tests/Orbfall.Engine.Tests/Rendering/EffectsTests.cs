/*
 * Tests particle bursts and movement trails by advancing a headless game and reading back their
 * particles and points. Both components change as frames run, so a test configures them, steps the
 * game and compares the state with simple motion worked out by hand. The configuration is passed
 * to AddComponent, so it is in place before the first frame.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Harness;

namespace Orbfall.Engine.Tests.Rendering;

public class EffectsTests
{
    [Fact]
    public void BurstFallsUnderGravityAndDiesAfterItsLifetime()
    {
        using var game = new HeadlessGame();
        var e = game.World.CreateEntity("Burst");
        e.Transform.Position = new Vector3(0f, 10f, 0f);
        // With no start speed and no variation, gravity is the only thing moving the particles, so
        // the fall can be predicted.
        var burst = e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 25;
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
            p.Gravity = 10f;
            p.Variation = 0f;
        });
        game.Frame();
        Assert.Equal(25, burst.ParticleCount);
        game.Advance(0.5f);
        var p0 = burst.GetParticle(0);
        // Half of 10 × 0.5² is 1.25, which puts the particle near 8.75. The limits of 8.4 and 9.1
        // leave room for motion being summed frame by frame.
        Assert.True(p0.Position.Y < 10f - 0.9f && p0.Position.Y > 10f - 1.6f, $"after about 0.5 s a particle has fallen about 1.25: {p0.Position.Y}");
        Assert.InRange(p0.Progress, 0.45f, 0.6f);
        // The total is now 1.1 s, past the 1 s lifetime.
        game.Advance(0.6f);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsAlive);
    }

    [Fact]
    public void BurstsWithTheSameSeedFlyTheSameWay()
    {
        Vector3 FirstVelocity()
        {
            using var game = new HeadlessGame(new HeadlessOptions { Seed = 7 });
            // Without play on start, Emit is the only source of particles. Reading the third one
            // means the random draws made for the first two have to match as well.
            var burst = game.World.CreateEntity("Burst").AddComponent<ParticleBurst>(p => p.PlayOnStart = false);
            burst.Emit(3);
            return burst.GetParticle(2).Velocity;
        }
        Assert.Equal(FirstVelocity(), FirstVelocity());
    }

    [Fact]
    public void TrailRecordsMovementAndForgetsOldPoints()
    {
        using var game = new HeadlessGame();
        var e = game.World.CreateEntity("Ball");
        var trail = e.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.5f;
            t.MinVertexDistance = 0.1f;
        });
        game.Frame();
        for (var i = 0; i < 10; i++)
        {
            e.Transform.Position += new Vector3(0.5f, 0f, 0f);
            game.Frame();
        }
        // One point from the first frame plus ten moves, each 0.5 long and so above the 0.1
        // minimum.
        Assert.Equal(11, trail.PointCount);
        Assert.Equal(5f, trail.GetPoint(trail.PointCount - 1).Position.X, 4);

        // Standing still adds nothing; after the trail's time every old point has faded and
        // only the resting position remains, where the next streak will start.
        game.Advance(0.3f);
        Assert.Equal(11, trail.PointCount);
        // The two waits add up to 0.6 s, longer than the trail's 0.5 s, while after the first wait
        // even the newest points were only 0.3 s old.
        game.Advance(0.3f);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(e.Transform.Position, trail.GetPoint(0).Position);
    }

    [Fact]
    public void TrailKeepsOnlyItsNewestPointsWhenFull()
    {
        using var game = new HeadlessGame();
        var e = game.World.CreateEntity("Ball");
        // The 100 s lifetime keeps points from fading, so only the capacity can remove them.
        var trail = e.AddComponent<TrailRenderer>(t => t.Time = 100f);
        for (var i = 0; i < TrailRenderer.Capacity + 10; i++)
        {
            e.Transform.Position = new Vector3(i, 0f, 0f);
            game.Frame();
        }
        Assert.Equal(TrailRenderer.Capacity, trail.PointCount);
        // Positions 0 to 9 were pushed out by the ten extra frames, so index 0, the oldest point
        // left, is at x = 10.
        Assert.Equal(10f, trail.GetPoint(0).Position.X);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(TrailRenderer.Capacity));
        Assert.Equal(0f, trail.ColorAt(0f).A);
        Assert.Equal(trail.Width, trail.WidthAt(1f));
    }
}
