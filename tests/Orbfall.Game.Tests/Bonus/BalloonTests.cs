/*
 * Tests the bonus level's balloons in a headless game: how one rises, becomes hittable, pops and
 * leaves the scene, and how the spawner places and releases them. Tests of a single balloon place
 * it by hand at a known spot and speed, so its height and age follow from the time advanced. Tests
 * of the release cycle use NewSpawner, whose fixed interval makes the number of releases
 * predictable. The cycle is watched through NumberOfBalloonsToSpawn, which falls as balloons are
 * released.
 */
using System.Numerics;
using Orbfall.Game.Presentation;
using Orbfall.Engine.Platform;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using static Orbfall.Game.Tests.Bonus.BonusGame;

namespace Orbfall.Game.Tests.Bonus;

public sealed class BalloonTests
{
    [Fact]
    public void ABalloonRisesAndCannotBeHitInItsFirstEightTenthsOfASecond()
    {
        using var game = Boot();
        StartPlay(game);
        var spot = new Vector3(-2.5f, 6f, 0f);
        var balloon = Place(game, spot);
        balloon.FlySpeed = 1f;
        game.Frame();
        Assert.False(balloon.CanBeHit);

        ThrowAt(game, spot);
        // At speed 1 the balloon climbs about 0.6 in this time, enough for the check on 0.5, while
        // its age is still under 0.8 s, so the throw must leave it whole.
        game.Advance(0.6f);
        Assert.False(balloon.HasExploded);
        Assert.Equal(0, BonusLevel.Score);
        Assert.True(balloon.Transform.Position.Y > spot.Y + 0.5f, "the balloon rises");

        game.Advance(0.2f);
        Assert.True(balloon.CanBeHit);
    }

    [Fact]
    public void APopPlaysItsEffectsBothSoundsAHeavyHapticAndLeavesACoinBurstOnlyWhenRewarding()
    {
        using var game = Boot();
        StartPlay(game);
        var rewarding = Place(game, new Vector3(-3f, 6f, 0f));
        var plain = Place(game, new Vector3(3f, 6f, 0f), reward: false);
        game.Advance(0.9f);
        // Boot and the start of play may already have played heavy haptics, so the pops are
        // measured as an increase of two over this count.
        var haptics = Haptics.Of(game.World).Played.Count(p => p == HapticPreset.HeavyImpact);
        Balloon? raised = null;
        // Keeps only the first balloon raised. The rewarding one is popped first, so the plain one
        // cannot replace it.
        Action<Balloon> onPop = b => raised ??= b;
        Balloon.OnExplode.AddListener(onPop, BonusLevel);

        rewarding.Explode(false);
        plain.Explode(false);
        game.Frame();

        Assert.Same(rewarding, raised);
        Assert.True(rewarding.IsDestroyed && plain.IsDestroyed);
        Assert.Equal(2, game.World.Audio.Plays.CountOf(SoundNames.BalloonPop));
        Assert.Equal(2, game.World.Audio.Plays.CountOf(SoundNames.Pop));
        Assert.Equal(haptics + 2, Haptics.Of(game.World).Played.Count(p => p == HapticPreset.HeavyImpact));
        Assert.Single(game.World.FindObjectsOfType<CoinReward>());
        Assert.Equal(0, BonusLevel.Score);
    }

    [Fact]
    public void ABalloonAboveTwentyIsGone()
    {
        using var game = Boot();
        StartPlay(game);
        var balloon = Place(game, new Vector3(0f, 19f, 5f));
        balloon.FlySpeed = 2f;
        // At speed 2 the balloon climbs 1.2 from 19 to about 20.2, just over the limit.
        game.Advance(0.6f);
        Assert.True(balloon.IsDestroyed);
    }

    [Theory]
    [InlineData(0.5f, -1f, 0f)]
    [InlineData(-0.5f, 1f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 1f)]
    public void TheRingPointOfAHalfTurnValue(float halfTurns, float x, float z)
    {
        // The expected points follow x = -4 sin(πt) and z = -4 cos(πt). A value of 0.5 gives (-4,
        // 0, 0) on the left, and 0 gives (0, 0, -4).
        var p = BalloonSpawner.RingPoint(halfTurns, 4f, 4f);
        Assert.Equal(4f * x, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(4f * z, p.Z, 4);
    }

    [Fact]
    public void ReleasedBalloonsStayOnTheFlanksOfTheEllipticRing()
    {
        using var game = Boot();
        StartPlay(game);
        var spawner = BonusLevel._balloonSpawner!;
        spawner.MinDistanceFromTower = 3f;
        spawner.MaxDistanceFromTower = 5f;
        spawner.MinFlySpeed = 1f;
        spawner.MaxFlySpeed = 2f;
        spawner.BalloonMustReward = false;
        // Positions and speeds are drawn from ranges, so forty releases are checked against the
        // bounds instead of one exact point.
        for (var i = 0; i < 40; i++)
        {
            var b = spawner.SpawnBalloon()!;
            var p = b.Transform.Position;
            // Half-turns 0.2..0.7 on the left, -0.7..-0.2 on the right: never straight ahead or behind.
            Assert.InRange(MathF.Abs(p.X), 3f * MathF.Sin(0.2f * MathF.PI) - 1e-3f, 5f + 1e-3f);
            // With z = -r cos(πt) and a radius of at most 5, 0.2 half-turns gives about -4.05 and
            // 0.7 gives about 2.94, because cos(0.7π) equals -cos(0.3π).
            Assert.InRange(p.Z, -5f * MathF.Cos(0.2f * MathF.PI) - 1e-3f, 5f * MathF.Cos(0.3f * MathF.PI) + 1e-3f);
            Assert.InRange(b.FlySpeed, 1f, 2f);
            Assert.False(b.GiveCoinReward);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void TheChanceDrawDecidesWhetherTheCycleRunsAtAll(float chance, bool runs)
    {
        using var game = Boot();
        StartPlay(game);
        var spawner = NewSpawner(game, chance, count: 3);

        spawner.OnGameStart();
        game.Advance(1f);

        // Three releases 0.2 s apart need about 0.6 s, so a running cycle reaches 0 within the
        // second, while a refused one keeps its 3.
        Assert.Equal(runs ? 0 : 3, spawner.NumberOfBalloonsToSpawn);
    }

    [Fact]
    public void ACountOfZeroEndsTheCycleWithoutWaitingAndTheCycleStartsOnce()
    {
        using var game = Boot();
        StartPlay(game);
        var spawner = NewSpawner(game, 1f, count: 0);
        spawner.OnGameStart();
        game.Frame();
        Assert.False(spawner.IsSpawning);

        spawner.NumberOfBalloonsToSpawn = 2;
        // The empty first cycle has used up the single start, so this call releases nothing,
        // although two balloons would need only about 0.4 s.
        spawner.OnGameStart();
        game.Advance(1f);
        Assert.Equal(2, spawner.NumberOfBalloonsToSpawn);
    }

    [Fact]
    public void WaitsThatEndOutsidePlayReleaseNothingAndKeepTheCount()
    {
        using var game = Boot();
        WaitForBall(game);
        var spawner = NewSpawner(game, 1f, count: 3);
        var before = Balloons(game).Count;

        // Started by hand while the ball is ready but play has not begun. The waits run out
        // without using up the count, so the same cycle can still release all three once play
        // starts.
        spawner.OnGameStart();
        game.Advance(1f);
        Assert.Equal(3, spawner.NumberOfBalloonsToSpawn);
        Assert.Equal(before, Balloons(game).Count);

        StartPlay(game);
        game.Advance(1f);
        Assert.Equal(0, spawner.NumberOfBalloonsToSpawn);
    }

    [Fact]
    public void AnInactiveSpawnerIgnoresTheStartOfPlay()
    {
        using var game = Boot();
        var spawner = NewSpawner(game, 1f, count: 3);
        spawner.Entity.SetActive(false);
        StartPlay(game);
        // The start is tried both through the game and by a direct call, and neither may trigger
        // an inactive spawner.
        spawner.OnGameStart();
        game.Advance(1f);
        Assert.False(spawner._isTriggered);
        Assert.Equal(3, spawner.NumberOfBalloonsToSpawn);
    }

    private static BalloonSpawner NewSpawner(Harness.HeadlessGame game, float chance, int count)
    {
        var spawner = game.World.CreateEntity("TestSpawner").AddComponent<BalloonSpawner>(s =>
        {
            s._balloon = Templates.BalloonTemplate.Ordinary;
            s.ChangeOfSpawning = chance;
            s.NumberOfBalloonsToSpawn = count;
            // Equal bounds turn the random wait into a fixed 0.2 s, which the tests rely on when
            // they advance one second.
            s.MinIntervalTimeToSpawn = s.MaxIntervalTimeToSpawn = 0.2f;
        });
        game.Frame();
        return spawner;
    }
}
