/*
 * Checks how a thrown ball ends its flight: exploding a bubble, bouncing off as a miss, landing on
 * the ground or flying past the wall. A test builds a ThrowingScene, hands a ball to the finger
 * tool and throws it with a tap, then steps the headless game until a flag or listener shows the
 * outcome. The wall is blue unless a colour function is given, so a red ball is a mismatch by
 * default. Tests about chains or aim triggers also call MakeWallATower before throwing.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Tests.Throwing;

public sealed class BombTests
{
    /// <summary>
    /// Centre of the bubble at column 0, row 2: the scene places rows at y + 0.5, so row 2 sits at
    /// 2.5.
    /// </summary>
    private static readonly Vector3 WallCentre = new(0f, 2.5f, 0f);

    /// <summary>Presses at the aim point of <paramref name="target"/> and releases: a tap throw.</summary>
    private static void ThrowAt(ThrowingScene scene, Vector3 target) => scene.Game.Tap(scene.PressPointFor(target), 1);

    /// <summary>
    /// The ball meets blue (0, 2), yet red (1, 2) must go: a matching bubble close by takes
    /// precedence over counting a miss.
    /// </summary>
    [Fact]
    public void AMismatchNextToABubbleOfTheBallsColourExplodesThatOneInstead()
    {
        using var scene = ThrowingScene.Create((x, y) => x == 1 && y == 2 ? ThrowingScene.Red : ThrowingScene.Blue);
        // The red bubble stands out of the wall beside the flight line, so it is within 1.5 of
        // the ball when the ball meets the blue one, without being in its way.
        scene.BubbleAt(1, 2).Transform.Position = new Vector3(1f, 2.5f, -1f);
        var bomb = scene.HandBall(ThrowingScene.Red);
        var misses = 0;
        GameManager.Instance!.OnMiss.AddListener(() => misses++, scene.Level);

        ThrowAt(scene, scene.BubbleAt(0, 2).Transform.Position);
        Assert.True(scene.Game.RunUntil(() => bomb.IsDestroyed, 1f));

        Assert.True(scene.BubbleAt(1, 2).HasExploded);
        Assert.False(scene.BubbleAt(0, 2).HasExploded);
        Assert.Equal(0, misses);
    }

    [Theory]
    [InlineData("a bubble of the ball's colour")]
    [InlineData("a bubble of another colour")]
    public void ABallInHandIgnoresABubblePassingInFrontOfItAndLooksAheadOnceThrown(string what)
    {
        var same = what == "a bubble of the ball's colour";
        using var scene = ThrowingScene.Create((x, y) => x == 1 && y == 2 && same ? ThrowingScene.Red : ThrowingScene.Blue);
        var bomb = scene.HandBall(ThrowingScene.Red);
        var misses = 0;
        GameManager.Instance!.OnMiss.AddListener(() => misses++, scene.Level);
        var passer = scene.BubbleAt(1, 2);
        // A falling bubble drifting right in front of the ball, well within its look-ahead.
        passer.Transform.Position = bomb.Transform.Position + bomb.Transform.Forward * 1.2f;

        // A ball that reacted to contacts while in the hand would explode the red passer or bounce
        // off the blue one, so both colours are tried.
        scene.Game.Frames(20);

        Assert.False(bomb.IsDestroyed, what);
        Assert.False(bomb.HasBounced, what);
        Assert.Same(bomb, scene.Finger.Bomb);
        Assert.Equal(0, misses);
        Assert.False(passer.HasExploded);

        // Thrown, it looks ahead again: the red ball meets the blue wall as a miss.
        passer.Transform.Position = new Vector3(0f, 9f, 5f);
        // The passer now sits at height 9, behind the wall, so even in the red case no match is
        // near the aimed spot and the throw must end as a miss.
        ThrowAt(scene, WallCentre);
        Assert.True(scene.Game.RunUntil(() => misses > 0, 1f), what);
        Assert.True(bomb.HasBounced);
    }

    [Fact]
    public void ATrueMissBouncesOutwardsRaisesTheMissAndIsGoneAfterThreeSeconds()
    {
        using var scene = ThrowingScene.Create();
        var bomb = scene.HandBall(ThrowingScene.Red);
        var misses = 0;
        GameManager.Instance!.OnMiss.AddListener(() => misses++, scene.Level);
        // Starts above 1 so that the reset caused by the miss can be seen.
        scene.Level.Multiplier = 3;

        ThrowAt(scene, WallCentre);
        Assert.True(scene.Game.RunUntil(() => misses > 0, 1f));
        var bouncedAt = scene.Game.Time;
        scene.Game.Frames(2);

        Assert.True(bomb.HasBounced);
        var p = bomb.Transform.Position;
        // The tower axis passes through the origin, so a positive dot product means the ball is
        // moving away. At (0, 2.5, -1) a velocity of (0, 0, -4) gives 4, while (0, 0, 4), into the
        // wall, gives -4.
        Assert.True(Vector3.Dot(bomb.Rigid!.Velocity, p) > 0f, $"velocity {bomb.Rigid.Velocity} at {p} does not point away from the axis");
        Assert.Equal(1, misses);
        Assert.Equal(1, scene.Level.Multiplier); // the level manager's reaction to the miss
        Assert.Contains(Orbfall.Engine.Platform.HapticPreset.SoftImpact, Orbfall.Engine.Platform.Haptics.Of(scene.World).Played);
        Assert.All(Enumerable.Range(-2, 5), x => Assert.False(scene.BubbleAt(x, 2).HasExploded));

        // Brackets the lifetime after the bounce: still there at about 2.9 seconds, gone at about
        // 3.1.
        scene.Game.RunUntil(() => scene.Game.Time - bouncedAt >= 2.9f);
        Assert.False(bomb.IsDestroyed);
        scene.Game.Advance(0.2f);
        Assert.True(bomb.IsDestroyed);
    }

    [Theory]
    [InlineData(SpecialBombType.NONE, 1)]
    [InlineData(SpecialBombType.ALL_COLORS, 3)]
    public void ABallThatFliesPastEverythingFinishesFallingAndAnOrdinaryOneResetsTheMultiplier(SpecialBombType type, int multiplier)
    {
        using var scene = ThrowingScene.Create();
        var bomb = scene.HandBall(ThrowingScene.Blue, type);
        scene.Level.Multiplier = 3;
        Bomb? finished = null;
        bomb.OnFinishedFalling.AddListener(b => finished = b);

        // The press aims at height 9 while the top row ends at 5, so the arc clears the wall.
        scene.Game.Tap(scene.SkyPress, 1);
        Assert.True(scene.Game.RunUntil(() => finished != null, 1f));

        Assert.Same(bomb, finished);
        Assert.Equal(multiplier, scene.Level.Multiplier);
        Assert.False(bomb.Rigid!.IsKinematic);
        scene.Game.Advance(5.1f);
        Assert.True(bomb.IsDestroyed);
    }

    [Theory]
    [InlineData(SpecialBombType.NONE, 1)]
    [InlineData(SpecialBombType.ALL_COLORS, 3)]
    public void ABallLandingOnTheGroundIsReleasedAndOnlyAnOrdinaryOneResetsTheMultiplier(SpecialBombType type, int multiplier)
    {
        using var scene = ThrowingScene.Create();
        var bomb = scene.HandBall(ThrowingScene.Blue, type);
        scene.Level.Multiplier = 3;

        // The ground's top face is at height 0, so this aims at bare ground 9 units in front of
        // the wall.
        ThrowAt(scene, new Vector3(0f, 0f, -9f));
        Assert.True(scene.Game.RunUntil(() => bomb.HasBounced, 1f));

        Assert.Equal(multiplier, scene.Level.Multiplier);
        Assert.False(bomb.Rigid!.IsKinematic);
        scene.Game.Advance(3.1f);
        Assert.True(bomb.IsDestroyed);
    }

    [Fact]
    public void AnAllColoursBallExplodesABubbleOfAnyColour()
    {
        using var scene = ThrowingScene.Create();
        // The red ball meets an all-blue wall, so only its type can make the bubble explode.
        var bomb = scene.HandBall(ThrowingScene.Red, SpecialBombType.ALL_COLORS);
        var target = scene.BubbleAt(0, 2);

        ThrowAt(scene, target.Transform.Position);

        Assert.True(scene.Game.RunUntil(() => bomb.IsDestroyed, 1f));
        Assert.True(target.HasExploded);
    }

    [Fact]
    public void ABallMeetingABubbleThatIsAlreadyExplodingFliesOnInsteadOfFreezing()
    {
        using var scene = ThrowingScene.Create((x, y) => x == 0 && y == 2 ? ThrowingScene.Red : ThrowingScene.Blue);
        var exploding = scene.BubbleAt(0, 2);
        exploding.ProgramExplosion(5f, true, Vector3.Zero);
        var bomb = scene.HandBall(ThrowingScene.Red);
        var finished = false;
        bomb.OnFinishedFalling.AddListener(_ => finished = true);

        ThrowAt(scene, exploding.Transform.Position);

        // Any of the three endings will do; the failure guarded against is a ball that stops in
        // mid-air with none of them reached.
        Assert.True(scene.Game.RunUntil(() => finished || bomb.HasBounced || bomb.IsDestroyed, 1.5f),
            $"the ball hangs at {bomb.Transform.Position}");
    }

    [Fact]
    public void ASimilarColourExplodesTheBubbleHitButItsChainFollowsOnlyThatBubblesExactColour()
    {
        // The ball is red; the bubble hit and its right neighbour are a red 0.04 darker (similar,
        // not the same); its left neighbour is the ball's own red.
        var darker = new Color(ThrowingScene.Red.R - 0.04f, ThrowingScene.Red.G, ThrowingScene.Red.B);
        using var scene = ThrowingScene.Create((x, y) => (x, y) switch
        {
            (0, 2) or (1, 2) => darker,
            (-1, 2) => ThrowingScene.Red,
            _ => ThrowingScene.Blue,
        });
        // Registers the neighbours through which an explosion spreads; without this step the
        // right-hand bubble would have no link to the one hit.
        scene.MakeWallATower();
        var bomb = scene.HandBall(ThrowingScene.Red);

        ThrowAt(scene, scene.BubbleAt(0, 2).Transform.Position);
        Assert.True(scene.Game.RunUntil(() => bomb.IsDestroyed, 1f));
        scene.Game.Advance(0.3f);

        Assert.True(scene.BubbleAt(0, 2).HasExploded);
        Assert.True(scene.BubbleAt(1, 2).HasExploded);
        // This neighbour has the ball's exact red but differs from the bubble hit, which shows
        // that the chain compares with the hit bubble's colour and not the ball's.
        Assert.False(scene.BubbleAt(-1, 2).HasExploded);
        Assert.All(Enumerable.Range(-2, 5), x => Assert.False(scene.BubbleAt(x, 1).HasExploded));
    }

    [Fact]
    public void ATrueMissShakesAtMostTenDistinctBubblesAndDoesNotSpendSlotsOnAimTriggers()
    {
        // All 25 bubbles of the wall are within 5 of the ball when it bounces; each carries a
        // solid collider and an aim trigger, as on the real tower.
        using var scene = ThrowingScene.Create();
        scene.MakeWallATower();
        var wall = Enumerable.Range(-2, 5).SelectMany(x => Enumerable.Range(0, 5).Select(y => scene.BubbleAt(x, y))).ToList();
        var bomb = scene.HandBall(ThrowingScene.Red);
        var missed = false;
        GameManager.Instance!.OnMiss.AddListener(() => missed = true, scene.Level);

        ThrowAt(scene, WallCentre);
        Assert.True(scene.Game.RunUntil(() => missed, 1f));

        // Shaking is a tween on the bubble's transform, so it is counted as soon as the miss is
        // seen. If aim triggers took slots too, ten colliders could stand for as few as five
        // bubbles, below the lower bound of 8.
        var shaken = wall.Count(b => scene.World.Tweens.IsTweening(b.Transform));
        // The buffer holds 10 colliders; the ball's own and the ground's may take two of them.
        Assert.InRange(shaken, 8, 10);
        Assert.DoesNotContain(wall, b => b.HasExploded);
    }
}
