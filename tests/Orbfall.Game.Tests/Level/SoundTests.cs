/*
 * Boots a headless level and checks which sounds and haptics the game's audio and haptics services
 * recorded. Every test boots its own game through LevelGame.Boot and then reaches the level and
 * the manager through the statics LevelGame.Level and CoreGame.Manager, so the boot has to come
 * first. The checks read records such as Plays and Played.
 */
using Orbfall.Engine.Audio;
using Orbfall.Game.Presentation;
using Orbfall.Engine.Platform;
using Orbfall.Game.Tests.Core;

namespace Orbfall.Game.Tests.Level;

public sealed class SoundTests
{
    [Fact]
    public void EverySoundOfTheControllerIsAnEffectOfOurOwn()
    {
        using var game = LevelGame.Boot();
        var sounds = LevelGame.Level.SoundController!;
        var plays = game.World.Audio.Plays;
        Action[] all =
        [
            sounds.PlayStoneCrashSound, sounds.PlayDebrisLong, sounds.PlayDebrisMedium, sounds.PlayDebrisShort,
            sounds.PlayTowerCollapse, sounds.PlayWinSound, sounds.PlayBallShockSound, sounds.PlayMetalHit,
            sounds.PlayGlassShatter, sounds.PlayCoinSound, sounds.PlayCoinSpawn, sounds.PlayShieldSpawn,
            sounds.PlayBalloonPop, sounds.PlayBalloonPopBonus, sounds.PlayBonusGameStart, sounds.PlayDisappointedCrowd,
            sounds.PlayCombo,
        ];
        foreach (var play in all)
        {
            // Compared with the total just before the call, so plays made earlier do not count,
            // and a method that plays nothing or plays twice fails.
            var before = plays.Total;
            play();
            Assert.Equal(before + 1, plays.Total);
            Assert.True(SoundCatalogue.All.ContainsKey(plays.Last!.Value.ClipName), $"'{plays.Last!.Value.ClipName}' is not a made effect");
        }
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("no sound named", StringComparison.Ordinal));
    }

    [Fact]
    public void SoundOffSilencesTheOutputButThePlayersStillRun()
    {
        using var game = LevelGame.Boot();
        var gm = CoreGame.Manager;
        var sounds = LevelGame.Level.SoundController!;

        gm.ToggleSound();
        sounds.PlayStoneCrashSound();
        var silent = game.World.Audio.Plays.Last!.Value;
        // The muted play is still recorded under its clip name with an audible volume of 0, and
        // the player's own count of 1 shows that it ran.
        Assert.Equal((SoundNames.StoneCrash, 0f), (silent.ClipName, silent.AudibleVolume));
        Assert.Equal(1, sounds._stoneCrash!.PlayCount);

        gm.ToggleSound();
        sounds.PlayStoneCrashSound();
        Assert.Equal(1f, game.World.Audio.Volume);
        Assert.True(game.World.Audio.Plays.Last!.Value.AudibleVolume > 0f);
    }

    [Fact]
    public void HapticsOffPlaysNoPreset()
    {
        using var game = LevelGame.Boot();
        var haptics = Haptics.Of(game.World);
        CoreGame.Manager.ToggleHaptics();
        // Cleared after the toggle, so the record holds only what the explosion and the second
        // after it add.
        haptics.ClearRecord();

        LevelGame.Level.OnBombExplode(LevelGame.NewBall(game));
        game.Advance(1f);

        Assert.Empty(haptics.Played);
    }
}
