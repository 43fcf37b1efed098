using Orbfall.Engine.Audio;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Game;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Harness;

namespace Orbfall.Bench.Audio;

/// <summary>
/// <c>-- mix</c>: the bot plays ten tower levels and a bonus level without a window (the bonus
/// comes every sixth level for this run, through the remote configuration), every call the
/// game makes on its audio backend is recorded on the audio clock, and the run is mixed offline
/// by the rule of the output, then measured: the peak, the samples over full scale, the voices
/// cut off without a fade, and the loudness of each effect as played.
/// </summary>
public static class MixRun
{
    private const int LastLevel = 10;

    public static int Run(string[] args)
    {
        var wavPath = args.Length > 1 ? args[1] : null;
        var recorder = new RecordingBackend();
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

        var mix = LegacyMix.Render(recorder.Events, seconds);
        Report(mix, recorder.Events, wavPath);
        return 0;
    }

    private static void Report(MixResult mix, IReadOnlyList<BackendCall> events, string? wavPath)
    {
        var peak = 0f;
        var over = 0;
        var frames = mix.Samples.Length / mix.Channels;
        for (var i = 0; i < frames; i++)
        {
            var framePeak = 0f;
            for (var c = 0; c < mix.Channels; c++) framePeak = MathF.Max(framePeak, MathF.Abs(mix.Samples[i * mix.Channels + c]));
            peak = MathF.Max(peak, framePeak);
            if (framePeak > 1f) over++;
        }
        if (wavPath != null) WriteWav(mix, wavPath);

        // Each effect as played: its clip's loudest 400 ms at the mean volume of its plays.
        Console.WriteLine($"{"effect",-24} {"plays",6} {"LUFS",7}");
        var byName = events.Where(e => e.Kind == CallKind.Play).GroupBy(e => e.Clip!.Name).OrderBy(g => g.Key, StringComparer.Ordinal);
        var loudness = new List<float>();
        foreach (var g in byName)
        {
            var clip = g.First().Clip!;
            var volume = g.Average(e => e.Volume);
            var lufs = LoudnessMeter.MaxMomentary(clip.Samples, clip.Channels, volume);
            if (!mix.IsMusic(clip)) loudness.Add(lufs);
            Console.WriteLine($"{g.Key,-24} {g.Count(),6} {lufs,7:0.0}{(mix.IsMusic(clip) ? "  (music)" : "")}");
        }
        var spread = loudness.Count == 0 ? 0f : loudness.Max() - loudness.Min();
        var peakDb = peak <= 0f ? -120f : 20f * MathF.Log10(peak);
        Console.WriteLine($"loudest 400 ms of the whole mix: {LoudnessMeter.MaxMomentary(mix.Samples, mix.Channels):0.0} LUFS; voices stolen {mix.Stolen}, of them cut while audible {mix.AudibleCuts}");
        Console.WriteLine($"mix: peak {peakDb:0.0} dBFS, {over} samples over full scale, {mix.HardCuts} voices cut without a fade, effects spread {spread:0.0} LU");
    }

    private static void WriteWav(MixResult mix, string path)
    {
        // The first channel is enough to listen to.
        var mono = new float[mix.Samples.Length / mix.Channels];
        for (var i = 0; i < mono.Length; i++) mono[i] = mix.Samples[i * mix.Channels];
        WavWriter.Write(new AudioClip("mix", mono), path);
        Console.WriteLine($"wrote {path}");
    }
}
