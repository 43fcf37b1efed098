using Orbfall.Engine.Audio;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Game;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Harness;

namespace Orbfall.Bench.Audio;

/// <summary>
/// <c>-- mix</c>: the bot plays ten tower levels and a bonus level without a window (the bonus
/// comes every sixth level for this run, through the remote configuration), every call the
/// game makes on its audio backend goes to the engine's mixer, the one the desktop plays, which is
/// rendered frame by frame alongside the game; then the mix is measured: the peak, the samples
/// over full scale, the voices cut off without a fade, and the loudness of each effect as played.
/// </summary>
public static class MixRun
{
    private const int LastLevel = 10;

    public static int Run(string[] args)
    {
        var wavPath = args.Length > 1 ? args[1] : null;
        var mixer = new AudioMixer();
        var recorder = new RecordingBackend(mixer);
        var rendered = new List<float[]>();
        var carry = 0.0;
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", 1);
        store.Save();
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            Seed = 7,
            Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true" },
            Setup = w =>
            {
                w.Scenes.CollectBetweenScenes = true;
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null)
                {
                    RemoteConfigFetch = _ => Task.FromResult<string?>("{\"intBonusInterval\":\"6\"}"),
                });
                recorder.Clock = () => w.Audio.Clock;
                w.Audio.AttachBackend(recorder);
                // The frame's stretch of sound, as the device would have pulled it meanwhile.
                w.FrameEnded += () =>
                {
                    carry += w.Time.DeltaTime * AudioClip.SampleRate;
                    var frames = (int)carry;
                    carry -= frames;
                    var chunk = new float[2 * frames];
                    mixer.Render(chunk);
                    rendered.Add(chunk);
                };
            },
        });
        game.Boot(GameManager.MainSceneName);
        var bonusSeen = false;
        var done = game.RunUntil(() =>
        {
            bonusSeen |= game.World.Scenes.ActiveSceneName == GameManager.BonusSceneName;
            return game.World.Store.GetInt("Level") >= LastLevel;
        }, 3000f);
        var seconds = game.World.Audio.Clock;
        foreach (var line in game.Log.Lines.Where(l => l.StartsWith("Bot: ", StringComparison.Ordinal) && (l.Contains(" won", StringComparison.Ordinal) || l.Contains("lost", StringComparison.Ordinal) || l.Contains("bonus level", StringComparison.Ordinal))))
            Console.WriteLine("  " + line);
        if (!done) Console.WriteLine($"  the bot did not reach level {LastLevel} (saved Level {game.World.Store.GetInt("Level")})");
        if (!bonusSeen) Console.WriteLine("  no bonus level was played");
        Console.WriteLine($"run: {seconds:0.0} s of play, {recorder.Events.Count(e => e.Kind == CallKind.Play)} plays");

        // Let the last sounds ring out.
        for (var i = 0; i < 180; i++) game.Frame();
        var all = new float[rendered.Sum(c => c.Length)];
        var at = 0;
        foreach (var c in rendered)
        {
            c.CopyTo(all, at);
            at += c.Length;
        }
        recorder.DroppedPlays = game.World.Audio.DroppedPlays;
        Report(all, mixer, recorder, wavPath);
        return 0;
    }

    private static void Report(float[] mix, AudioMixer mixer, RecordingBackend recorder, string? wavPath)
    {
        var stats = mixer.Stats;
        var peak = stats.Peak;
        if (wavPath != null) WriteWav(mix, wavPath);

        // Each effect as played: its clip's loudest 400 ms at the mean volume of its plays.
        Console.WriteLine($"{"effect",-24} {"role",-10} {"plays",6} {"LUFS",7} {"HP200",7}");
        var byName = recorder.Events.Where(e => e.Kind == CallKind.Play).GroupBy(e => e.Clip!.Name).OrderBy(g => g.Key, StringComparer.Ordinal);
        var loudness = new List<float>();
        foreach (var g in byName)
        {
            var clip = g.First().Clip!;
            var volume = g.Average(e => e.Volume);
            var music = g.First().Bus == AudioBus.Music;
            var lufs = music ? LoudnessMeter.Integrated(clip.Samples, clip.Channels, volume) : LoudnessMeter.MaxMomentary(clip.Samples, clip.Channels, volume);
            var small = LoudnessMeter.MaxMomentary(clip.Samples, clip.Channels, volume, highPassHz: 200f);
            if (!music) loudness.Add(lufs);
            var role = music ? "music" : SoundRecipes.RoleOf(g.Key).ToString().ToLowerInvariant();
            Console.WriteLine($"{g.Key,-24} {role,-10} {g.Count(),6} {lufs,7:0.0} {small,7:0.0}{(music ? "  (over the whole clip)" : "")}");
        }
        Loudest(mix, recorder);
        var spread = loudness.Count == 0 ? 0f : loudness.Max() - loudness.Min();
        var peakDb = peak <= 0f ? -120f : 20f * MathF.Log10(peak);
        var beforeDb = stats.PeakBeforeLimiter <= 0f ? -120f : 20f * MathF.Log10(stats.PeakBeforeLimiter);
        Console.WriteLine($"loudest 400 ms of the whole mix: {LoudnessMeter.MaxMomentary(mix, 2):0.0} LUFS; sum before the limiter peaks at {beforeDb:0.0} dBFS, limiter down to {20f * MathF.Log10(MathF.Max(stats.LowestLimiterGain, 1e-6f)):0.0} dB");
        Console.WriteLine($"voices: {stats.Plays} started, {stats.FadedStops} stopped with a fade, {stats.Stolen} faded for room; starts dropped by the gap rule {recorder.DroppedPlays}");
        Console.WriteLine($"mix: peak {peakDb:0.0} dBFS, {stats.SamplesOverFullScale} samples over full scale, {stats.HardCuts} voices cut without a fade, effects spread {spread:0.0} LU");
    }

    /// <summary>The three loudest moments of the run (400 ms, apart from each other) and what started in them.</summary>
    private static void Loudest(float[] mix, RecordingBackend recorder)
    {
        var window = (int)(0.4f * AudioClip.SampleRate);
        var hop = AudioClip.SampleRate / 10;
        var frames = mix.Length / 2;
        var moments = new List<(float Lufs, int Start)>();
        for (var start = 0; start + window <= frames; start += hop)
            moments.Add((LoudnessMeter.Integrated(mix.AsSpan(2 * start, 2 * window), 2), start));
        var picked = new List<(float Lufs, int Start)>();
        foreach (var m in moments.OrderByDescending(m => m.Lufs))
        {
            if (picked.Any(p => Math.Abs(p.Start - m.Start) < window * 2)) continue;
            picked.Add(m);
            if (picked.Count == 3) break;
        }
        foreach (var (lufs, start) in picked)
        {
            var t = start / (double)AudioClip.SampleRate;
            var started = recorder.Events.Where(e => e.Kind == CallKind.Play && e.Time >= t - 0.3 && e.Time < t + 0.4)
                .GroupBy(e => e.Clip!.Name).Select(g => $"{g.Count()} {g.Key}");
            Console.WriteLine($"  loud at {t:0.0} s: {lufs:0.0} LUFS over 400 ms ({string.Join(", ", started)})");
        }
    }

    private static void WriteWav(float[] mix, string path)
    {
        // The first channel is enough to listen to.
        var mono = new float[mix.Length / 2];
        for (var i = 0; i < mono.Length; i++) mono[i] = mix[i * 2];
        WavWriter.Write(new AudioClip("mix", mono), path);
        Console.WriteLine($"wrote {path}");
    }
}
