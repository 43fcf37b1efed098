/*
 * Triggers sounds in a headless game and reads World.Audio.Plays, which logs requests with their
 * clip, time, pitch and whether they were dropped. The tests fire sounds through the win sequence
 * or the level's SoundController, advance time to separate or bunch them, then compare the
 * entries. Only the win test also attaches a mixer, because clipping and hard cuts show up in the
 * summed output and not in the log.
 */
using Orbfall.Engine.Audio;
using Orbfall.Game.Presentation;
using Orbfall.Game.Results;
using Orbfall.Game.Tests.Level;
using Orbfall.Harness;
using static Orbfall.Game.Tests.Results.ResultsGame;

namespace Orbfall.Game.Tests.Presentation;

/// <summary>What the player hears when sounds come in bunches: runs, repeats, and the mix over them.</summary>
public sealed class SoundMixTests
{
    /// <summary>Sends the world's sound to a mixer, rendered as the frames go by, as the device would pull it.</summary>
    private static AudioMixer Mix(HeadlessGame game)
    {
        var mixer = new AudioMixer();
        game.World.Audio.AttachBackend(mixer);
        var buffer = new float[2 * 2048];
        // Renders as many stereo frames as the game frame lasted, two floats each, with any
        // fraction cut off. The buffer holds 2048 of them, and a longer game frame would make
        // AsSpan throw. The samples are overwritten each time, as only the mixer's statistics are
        // read.
        game.World.FrameEnded += () => mixer.Render(buffer.AsSpan(0, 2 * (int)(game.World.Time.DeltaTime * AudioClip.SampleRate)));
        return mixer;
    }

    [Fact]
    public void APerfectWinsCoinsClimbAScaleAsOneRunWithoutRattlingOrClipping()
    {
        using var game = Boot();
        var mixer = Mix(game);
        var screen = Screen;
        var over = false;
        screen.OnWinScreenSequenceIsOver.AddListener(() => over = true, screen);
        var before = game.World.Audio.Plays.Total;

        Win(game, score: 0, hits: 8, throws: 8);
        Assert.True(game.RunUntil(() => over, 15f), "the win sequence did not end");

        var coins = game.World.Audio.Plays.Where(p => p.ClipName == SoundNames.Coin).ToList();
        Assert.Equal(10, coins.Count); // one play per coin, as the coins ask
        var heard = coins.Where(p => !p.Dropped).ToList();
        // At least three must be heard, or the loop below would have too few pairs to show a
        // climb.
        Assert.InRange(heard.Count, 3, 10);
        for (var i = 1; i < heard.Count; i++)
        {
            // The small allowance keeps rounding in the times from failing a gap of exactly 0.06
            // s.
            Assert.True(heard[i].Time - heard[i - 1].Time >= 0.06 - 1e-6, $"coins {heard[i].Time - heard[i - 1].Time:0.000} s apart");
            Assert.True(heard[i].Pitch > heard[i - 1].Pitch, $"coin {i} at pitch {heard[i].Pitch} after {heard[i - 1].Pitch}");
        }
        Assert.True(game.World.Audio.Plays.Total > before);
        Assert.Equal(0, mixer.Stats.SamplesOverFullScale);
        Assert.Equal(0, mixer.Stats.HardCuts);
    }

    [Fact]
    public void ChainsSettlingInOneFrameBringTheTowerDownOnceAndCollapsesVaryInPitch()
    {
        using var game = LevelGame.Boot();
        var sounds = LevelGame.Level.SoundController!;
        var pitches = new List<float>();
        // Four rounds of three requests make the 12 logged plays checked below, of which one per
        // round, 4 in all, may be heard.
        for (var chain = 0; chain < 4; chain++)
        {
            // Three chains settle in the same frame.
            sounds.PlayTowerCollapse();
            sounds.PlayTowerCollapse();
            sounds.PlayTowerCollapse();
            pitches.Add(game.World.Audio.Plays.Last(p => p.ClipName == SoundNames.TowerCollapse && !p.Dropped).Pitch);
            // Long enough that the next round is not dropped as a repeat of this one.
            game.Advance(2.5f);
        }

        var collapses = game.World.Audio.Plays.Where(p => p.ClipName == SoundNames.TowerCollapse).ToList();
        Assert.Equal(12, collapses.Count);
        Assert.Equal(4, collapses.Count(p => !p.Dropped));
        Assert.True(pitches.Distinct().Count() >= 3, "the collapse always sounds the same: " + string.Join(", ", pitches));
    }

    [Fact]
    public void AStreakOfCombosRisesNoteByNoteAndStartsLowAgainAfterARest()
    {
        using var game = LevelGame.Boot();
        var sounds = LevelGame.Level.SoundController!;
        // Returns the pitch of the newest log entry, so nothing else may play between the call and
        // the read.
        float Combo()
        {
            sounds.PlayCombo();
            return game.World.Audio.Plays.Last!.Value.Pitch;
        }

        var streak = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            streak.Add(Combo());
            game.Advance(0.5f);
        }
        game.Advance(4f);
        var afterRest = Combo();
        // Set before another rest, so a higher note can only come from the multiplier and not from
        // a running streak.
        LevelGame.Level.Multiplier = 4;
        game.Advance(4f);
        var withMultiplier = Combo();

        // Sorted order alone would let equal notes pass; with the count of distinct pitches below,
        // the streak must rise at every step.
        Assert.Equal(streak.OrderBy(p => p), streak);
        Assert.Equal(4, streak.Distinct().Count());
        Assert.Equal(streak[0], afterRest);
        Assert.True(withMultiplier > streak[2], "the chime does not stand with the multiplier");
    }

    [Fact]
    public void SoundVariationLeavesThePlaysRandomDrawsAsTheyAre()
    {
        // Boots a new game for each call and returns its next random value. If any of the 80
        // sounds drew from World.Random to vary itself, the sequence would have moved on and the
        // two results would differ.
        float NextDraw(bool withSounds)
        {
            using var game = LevelGame.Boot();
            var sounds = LevelGame.Level.SoundController!;
            if (withSounds)
                for (var i = 0; i < 20; i++)
                {
                    sounds.PlayStoneCrashSound();
                    sounds.PlayBallShockSound();
                    sounds.PlayCoinSound();
                    sounds.PlayBalloonPop();
                }
            return game.World.Random.Value;
        }

        Assert.Equal(NextDraw(withSounds: false), NextDraw(withSounds: true));
    }
}
