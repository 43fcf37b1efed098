using System.Numerics;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Throwing;

namespace Orbfall.Game.Tests.Level;

using Orbfall.Game.Towers;

/// <summary>
/// The combo on a small standing wall, played through the pointer. Columns −2..−1 are a blue
/// block; columns 1..2 hold a red base of four bubbles (rows 0 and 1) under two blue bubbles
/// (row 2) that rest on nothing else; column 0 is empty, so the two blocks do not touch.
/// </summary>
public sealed class ScoringTests
{
    private static ThrowingScene Wall()
    {
        var scene = ThrowingScene.Create((x, y) => x >= 1 && y <= 1 ? ThrowingScene.Red : ThrowingScene.Blue);
        scene.MakeWallATower(standOnGround: true, keep: (x, y) => x < 0 || (x > 0 && y <= 2));
        return scene;
    }

    private static void ThrowAt(ThrowingScene scene, Vector3 target) => scene.Game.Tap(scene.PressPointFor(target), 1);

    [Fact]
    public void WithComboThreeFourExplosionsScoreTwelveThenTwoFallsScoreEightAndAMissResets()
    {
        using var scene = Wall();
        var level = scene.Level;
        level.Multiplier = 3;
        var ball = scene.HandBall(ThrowingScene.Red);
        ball.OnExplode.AddListener(level.OnBombExplode, level); // as the level loop listens to a thrown ball
        var explosions = 0;
        Bubble.OnExplode.AddListener(() => explosions++, level);

        ThrowAt(scene, scene.BubbleAt(1, 1).Transform.Position);
        Assert.True(scene.Game.RunUntil(() => explosions == 4, 1f), $"{explosions} explosions");
        Assert.Equal(12, level.Score);
        Assert.Equal(3, level.Multiplier);

        Assert.True(scene.Game.RunUntil(() => level.Multiplier == 4, 1f), "the chain never settled");
        Assert.True(scene.BubbleAt(1, 2).HasFallen && scene.BubbleAt(2, 2).HasFallen);
        Assert.Equal(20, level.Score);
        Assert.DoesNotContain(Enumerable.Range(-2, 2), x => scene.BubbleAt(x, 0).HasFallen);

        // The fallen pair lands and explodes: debris, but no second score.
        scene.Game.Advance(2f);
        Assert.Equal(6, explosions);
        Assert.Equal(20, level.Score);

        scene.HandBall(ThrowingScene.Red);
        ThrowAt(scene, scene.BubbleAt(-1, 2).Transform.Position);
        Assert.True(scene.Game.RunUntil(() => level.Multiplier == 1, 1f), "the miss did not reset the combo");
        Assert.Equal(20, level.Score);
    }

    [Fact]
    public void ABubbleStillWaitingToExplodeWhenTheSupportTestRunsFallsAndScoresOnce()
    {
        // After a long chain the delayed ball spawn's support test can run while bubbles of the
        // chain are still waiting to explode: they count as unsupported, fall, score then, and
        // their explosion adds nothing. A run that counts those falls against the combo of the
        // settled chain therefore sees fewer points than falls times combo.
        using var scene = Wall();
        var level = scene.Level;
        level.Multiplier = 2;
        Bubble[] waiting = [scene.BubbleAt(1, 2), scene.BubbleAt(2, 2)];
        foreach (var b in waiting) b.ProgramExplosion(0.5f);
        var falls = 0;
        Bubble.OnFall.AddListener(() => falls++, level);

        scene.Tower.CheckBallsConnectedToGround();
        Assert.All(waiting, b => Assert.True(b.HasFallen));
        Assert.Equal(2, falls);
        Assert.Equal(4, level.Score);

        level.Multiplier = 5;
        scene.Game.Advance(0.6f);
        Assert.All(waiting, b => Assert.True(b.IsDestroyed));
        Assert.Equal(4, level.Score);
    }
}
