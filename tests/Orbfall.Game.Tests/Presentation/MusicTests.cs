/*
 * Checks the rendered music and how a running level plays it. The theory requests each theme from
 * MusicCatalogue and measures the samples themselves: the join of the loop, loudness, stereo width
 * and the ends of the stings. The other test boots a level with a MusicBackend attached, then
 * changes theme and wins by advancing game time. That backend only writes down the calls it gets,
 * and its voice numbers tie a started clip to the later fades and volume changes the assertions
 * look for.
 */
using Orbfall.Engine.Audio;
using Orbfall.Engine.Storage;
using Orbfall.Game.Presentation;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;

namespace Orbfall.Game.Tests.Presentation;

public sealed class MusicTests
{
    public static TheoryData<int> Themes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < MusicScores.Styles.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Returns the largest second difference in one channel of interleaved stereo, a measure of how
    /// sharply the wave turns. A straight ramp gives 0, while 0, 0, 1 gives 1 - 0 + 0 = 1. The
    /// bounds leave a neighbour on both sides of each frame.
    /// </summary>
    private static float Bend(float[] stereo, int channel, int from, int to)
    {
        var m = 0f;
        for (var i = Math.Max(1, from); i < to - 1; i++)
            m = MathF.Max(m, MathF.Abs(stereo[2 * (i + 1) + channel] - 2 * stereo[2 * i + channel] + stereo[2 * (i - 1) + channel]));
        return m;
    }

    /// <summary>
    /// Each theme's loop, as rendered: it runs into its own start without a click, sits well
    /// under the effects, is wide, and its stings end at silence.
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public async Task EveryThemesLoopIsSeamlessQuietUnderTheEffectsAndWide(int theme)
    {
        var music = await MusicCatalogue.Request(theme);
        var loop = music.Loop.Samples.ToArray();
        var frames = music.Loop.FrameCount;
        // Two copies back to back put the loop's end beside its start, so the join sits at index
        // frames and can be measured like any other place.
        var twice = loop.Concat(loop).ToArray();

        for (var c = 0; c < 2; c++)
        {
            var inside = Bend(loop, c, 1, frames - 1);
            var join = Bend(twice, c, frames - 256, frames + 256);
            Assert.True(join <= inside, $"{music.Loop.Name}, channel {c}: bends {join:0.00000} at the join, at most {inside:0.00000} inside");
            // Nothing jumps at the join either: no larger step than the loop takes anywhere.
            Assert.True(MathF.Abs(loop[c] - loop[2 * (frames - 1) + c]) <= MaxStep(loop, c), $"{music.Loop.Name}: a step at the join");
        }
        var level = LoudnessMeter.Integrated(loop, 2);
        var loudestMoment = LoudnessMeter.MaxMomentary(loop, 2);
        // One of the two limits must be what set the gain: the loop is at its target level, or its
        // loudest moment reached the ceiling first. A loop 3 LU under the target passes if it is
        // at the ceiling; one 5 LU under fails the range check below either way.
        Assert.True(MathF.Abs(level - MusicCatalogue.LoopLoudness) < 0.1f || MathF.Abs(loudestMoment - MusicCatalogue.LoopMomentaryCeiling) < 0.1f, $"{music.Loop.Name}: {level:0.0} LUFS, {loudestMoment:0.0} at its loudest");
        Assert.InRange(level, MusicCatalogue.LoopLoudness - 4f, MusicCatalogue.LoopLoudness + 0.1f);
        Assert.True(loudestMoment < SoundCatalogue.TargetLoudness(SoundRole.Interface), $"{music.Loop.Name}: {loudestMoment:0.0} LUFS at its loudest, over the quietest effects");
        // Averages the gap between left and right over the frames; two equal channels would give
        // exactly 0.
        var differ = 0.0;
        for (var i = 0; i < frames; i++) differ += MathF.Abs(loop[2 * i] - loop[2 * i + 1]);
        Assert.True(differ / frames > 1e-3, "the loop is the same in both channels");
        foreach (var sting in new[] { music.WinSting, music.FailSting })
        {
            Assert.True(MathF.Abs(sting.Samples[^1]) < 1e-4f && MathF.Abs(sting.Samples[^2]) < 1e-4f, $"{sting.Name} ends with a step");
            Assert.InRange(sting.Length, 2f, 4f);
        }
    }

    /// <summary>
    /// Starts at frame 1 so there is a frame before it. The step from the last frame back to the
    /// first is left out, since that is what the caller compares with this result.
    /// </summary>
    private static float MaxStep(float[] stereo, int c)
    {
        var m = 0f;
        for (var i = 1; i < stereo.Length / 2; i++) m = MathF.Max(m, MathF.Abs(stereo[2 * i + c] - stereo[2 * (i - 1) + c]));
        return m;
    }

    [Fact]
    public async Task TheLevelsThemeLoopComesInAnotherThemeCrossfadesAndAWinDipsItUnderTheFanfareAndItsSting()
    {
        // Rendered before the level, so the loop can start with the scene.
        for (var i = 0; i < MusicScores.Styles.Count; i++) await MusicCatalogue.Request(i);
        var backend = new MusicBackend();
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", 1);
        using var game = CoreGame.BootMain(store: store, setup: w => w.Audio.AttachBackend(backend));
        LevelGame.WaitForBall(game);
        game.Advance(0.2f);
        var themes = game.World.GetService<ThemeController>()!;
        var first = await MusicCatalogue.Request(themes.CurrentThemeIndex);

        // Single also fails if a second music clip has started by now, and its entry gives the
        // voice to follow below.
        var loop = Assert.Single(backend.Started, s => s.Bus == AudioBus.Music);
        Assert.Same(first.Loop, loop.Clip);
        Assert.True(loop.Loop && loop.FadeIn > 0f, "the loop starts looping, faded in");

        // A theme the level loads afterwards (the next level's) replaces it, crossfaded.
        var other = (themes.CurrentThemeIndex + 1) % themes.ThemeCount;
        // The index wraps: with 5 themes, 4 is followed by 0. Awaiting the render before LoadTheme
        // lets the new loop start within the 0.1 s advanced next.
        var next = await MusicCatalogue.Request(other);
        themes.LoadTheme(other);
        game.Advance(0.1f);
        var second = backend.Started.Last(s => s.Bus == AudioBus.Music);
        Assert.Same(next.Loop, second.Clip);
        // The fade must be on the first loop's voice and last at least a second, which tells a
        // crossfade from a cut.
        Assert.Contains(backend.FadedOut, f => f.Voice == loop.Voice && f.Seconds >= 1f);

        ThrowLoopTests.ThrowAtMatch(game); // the first touch starts play
        Results.ResultsGame.Win(game, score: 0);
        game.Advance(0.5f);
        Assert.Contains(backend.Levels, l => l.Voice == second.Voice && l.Volume == MusicDirector.StingDuck);
        game.Advance(MusicDirector.WinStingDelay);
        Assert.Contains(backend.Started, s => s.Clip == next.WinSting && !s.Loop);
        // The stings are at most 4 s long, so 5 s is enough for this one to end and the loop to
        // return to full volume.
        game.Advance(5f);
        Assert.Equal(1f, backend.Levels.Last(l => l.Voice == second.Voice).Volume);
    }

    private sealed class MusicBackend : IAudioBackend
    {
        private int _next;

        public List<(AudioClip Clip, AudioBus Bus, bool Loop, float FadeIn, int Voice)> Started { get; } = new();

        public List<(int Voice, float Seconds)> FadedOut { get; } = new();

        public List<(int Voice, float Volume)> Levels { get; } = new();

        /// <summary>
        /// Fills in the effects bus, no loop and no fade, so both overloads end up in the same
        /// list.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, AudioBus.Effects, false, 0f);

        public int Play(AudioClip clip, float volume, float pitch, AudioBus bus, bool loop, float fadeInSeconds)
        {
            // The number is raised while the entry is built and then returned, so the caller holds
            // the voice that was recorded. The first is 1.
            Started.Add((clip, bus, loop, fadeInSeconds, ++_next));
            return _next;
        }

        public void FadeOut(int voice, float seconds) => FadedOut.Add((voice, seconds));

        /// <summary>
        /// Keeps the volume asked for and drops the ramp time, so a test can compare it exactly
        /// with StingDuck or 1.
        /// </summary>
        public void SetVolume(int voice, float volume, float seconds) => Levels.Add((voice, volume));

        public void Stop(int voice) { }

        public void SetMasterVolume(float volume) { }

        public void SetPaused(bool paused) { }

        public void Dispose() { }
    }
}
