/*
 * Checks how a level settles the chain that follows a ball's explosion: the combo rises by one, a
 * hit is counted, and a debris sound is picked by the number of bubbles that exploded.
 * OnBombExplode starts the wait, and bubble explosions raised by hand during it add to the count
 * and move its end. The timing tests look shortly before and shortly after the expected moment.
 */
using Orbfall.Engine.Audio;
using Orbfall.Game.Presentation;
using Orbfall.Engine.Platform;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Level;

using Orbfall.Game.Towers;

/// <summary>
/// The wait after a ball has exploded. The bubbles' class-wide explosion event is raised here
/// one per frame, as a spreading chain raises it, so the chain's length is exact.
/// </summary>
public sealed class ChainWaitTests
{
    private static readonly string[] Rumbles = [SoundNames.DebrisShort, SoundNames.DebrisMedium, SoundNames.DebrisLong];

    /// <summary>
    /// The rows sit on the borders: 31 is long, 16 to 30 medium, 2 to 15 short, and 0 or 1 silent.
    /// </summary>
    [Theory]
    [InlineData(31, SoundNames.DebrisLong)]
    [InlineData(30, SoundNames.DebrisMedium)]
    [InlineData(16, SoundNames.DebrisMedium)]
    [InlineData(15, SoundNames.DebrisShort)]
    [InlineData(2, SoundNames.DebrisShort)]
    [InlineData(1, null)]
    [InlineData(0, null)]
    public void TheSettledChainRumblesByItsSizeAndRaisesTheCombo(int explosions, string? rumble)
    {
        using var game = LevelGame.Boot();
        var level = LevelGame.Level;
        var plays = game.World.Audio.Plays;
        // The record is compared as a whole at the end, so anything played while booting has to go
        // first.
        Haptics.Of(game.World).ClearRecord();

        level.OnBombExplode(LevelGame.NewBall(game));
        Explode(game, explosions);
        // Longer than both waits, 0.5 s from the start and 0.3 s from the last explosion, so the
        // chain has settled for each count.
        game.Advance(0.6f);

        Assert.Equal(2, level.Multiplier);
        Assert.Equal(1, level.BallsHitCounter);
        // Summing over all three sounds shows that no other rumble played beside the expected one.
        Assert.Equal(rumble == null ? 0 : 1, Rumbles.Sum(plays.CountOf));
        if (rumble != null) Assert.Equal(1, plays.CountOf(rumble));
        Assert.Equal([HapticPreset.MediumImpact], Haptics.Of(game.World).Played);
    }

    [Fact]
    public void ASingleExplosionSettlesThreeTenthsOfASecondLater()
    {
        using var game = LevelGame.Boot();
        var level = LevelGame.Level;

        level.OnBombExplode(LevelGame.NewBall(game));
        game.Advance(0.2f);
        Bubble.OnExplode.Invoke();
        // The explosion came at 0.2 s and 0.3 s more makes 0.5 s, so the checks at 0.48 s and 0.52
        // s lie on either side.
        game.Advance(0.28f);
        Assert.Equal(1, level.Multiplier); // 0.48 s after the start: still waiting although 0.5 s has not passed

        game.Advance(0.04f);
        Assert.Equal(2, level.Multiplier);
    }

    [Fact]
    public void WithNoExplosionTheChainSettlesHalfASecondAfterItBegan()
    {
        using var game = LevelGame.Boot();
        var level = LevelGame.Level;

        level.OnBombExplode(LevelGame.NewBall(game));
        game.Advance(0.48f);
        Assert.Equal(1, level.Multiplier);
        game.Advance(0.04f);
        Assert.Equal(2, level.Multiplier);
    }

    [Fact]
    public void TwoOverlappingChainsEachAddOne()
    {
        using var game = LevelGame.Boot();
        var level = LevelGame.Level;

        level.OnBombExplode(LevelGame.NewBall(game));
        Explode(game, 5);
        // The second chain begins before the first has settled. Each must keep its own wait: 1 + 1
        // + 1 gives a combo of 3, and each plays its own rumble.
        level.OnBombExplode(LevelGame.NewBall(game));
        Explode(game, 5);
        game.Advance(1f);

        Assert.Equal(3, level.Multiplier);
        Assert.Equal(2, level.BallsHitCounter);
        Assert.Equal(2, game.World.Audio.Plays.CountOf(SoundNames.DebrisShort));
    }

    [Fact]
    public void AMissResetsTheCombo()
    {
        using var game = LevelGame.Boot();
        var level = LevelGame.Level;
        // Raised first, because a new level already starts at 1 and the reset would not show.
        level.Multiplier = 4;

        Core.CoreGame.Manager.OnMiss.Invoke();

        Assert.Equal(1, level.Multiplier);
    }

    private static void Explode(HeadlessGame game, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Bubble.OnExplode.Invoke();
            game.Frame();
        }
    }
}
