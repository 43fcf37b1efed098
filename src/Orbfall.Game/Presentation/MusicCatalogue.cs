using System.Collections.Concurrent;
using Orbfall.Engine.Audio;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The music of every theme, rendered once per process when first asked for, on a worker
/// thread (a loop takes a moment to render, and no frame may wait for it), then kept: the loop
/// at <see cref="LoopLoudness"/>, under the effects, and the two stings a little louder.
/// </summary>
public static class MusicCatalogue
{
    /// <summary>Loudness of a loop over its whole length, LUFS: well under the effects (−15 to −20 at their loudest).</summary>
    public const float LoopLoudness = -25f;

    /// <summary>The loudest a loop may be over any 400 ms, LUFS (a lower loop level where a loop swells more).</summary>
    public const float LoopMomentaryCeiling = -21f;

    /// <summary>Loudness of a sting at its loudest 400 ms, LUFS.</summary>
    public const float StingLoudness = -21f;

    private static readonly ConcurrentDictionary<int, Lazy<Task<ThemeMusic>>> Made = new();

    /// <summary>The music of theme <paramref name="theme"/> (modulo the number of styles), rendering it in the background on the first call.</summary>
    public static Task<ThemeMusic> Request(int theme)
    {
        var index = Index(theme);
        return Made.GetOrAdd(index, i => new Lazy<Task<ThemeMusic>>(() => RenderInBackground(i))).Value;
    }

    /// <summary>The music of the theme when it has been rendered; starts rendering it otherwise.</summary>
    public static bool TryGet(int theme, out ThemeMusic music)
    {
        var task = Request(theme);
        if (task.IsCompletedSuccessfully)
        {
            music = task.Result;
            return true;
        }
        music = null!;
        return false;
    }

    /// <summary>
    /// Renders on a thread of its own below normal priority: it neither waits for a free pool
    /// thread nor takes the main thread's core from it.
    /// </summary>
    private static Task<ThemeMusic> RenderInBackground(int theme)
    {
        var done = new TaskCompletionSource<ThemeMusic>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(Render(theme));
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "music render " + theme,
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>Renders the loop and stings of one style now, on the calling thread.</summary>
    public static ThemeMusic Render(int theme)
    {
        var style = MusicScores.StyleOf(theme);
        var instruments = MusicScores.InstrumentsOf(style);
        var loop = MusicRenderer.RenderLoop("music " + style.Name, MusicScores.Compose(style), instruments, style.Bpm, style.Beats, wobbleTurns: 2, room: style.Room);
        var win = MusicRenderer.RenderOnce("win sting " + style.Name, MusicScores.WinSting(style), instruments, 120f, 3.2f, style.Room);
        var fail = MusicRenderer.RenderOnce("fail sting " + style.Name, MusicScores.FailSting(style), instruments, 100f, 3.6f, style.Room);
        return new ThemeMusic(Index(theme), Scaled(loop, LoopLoudness, integrated: true), Scaled(win, StingLoudness, false), Scaled(fail, StingLoudness, false));
    }

    private static int Index(int theme) => ((theme % MusicScores.Styles.Count) + MusicScores.Styles.Count) % MusicScores.Styles.Count;

    private static AudioClip Scaled(AudioClip clip, float lufs, bool integrated)
    {
        var now = integrated ? LoudnessMeter.Integrated(clip.Samples, 2) : LoudnessMeter.MaxMomentary(clip.Samples, 2);
        if (now <= LoudnessMeter.Silence) return clip;
        var gain = MathF.Pow(10f, (lufs - now) / 20f);
        if (integrated)
        {
            var loudest = LoudnessMeter.MaxMomentary(clip.Samples, 2);
            gain = MathF.Min(gain, MathF.Pow(10f, (LoopMomentaryCeiling - loudest) / 20f));
        }
        var peak = 0f;
        foreach (var x in clip.Samples) peak = MathF.Max(peak, MathF.Abs(x));
        gain = MathF.Min(gain, 0.9f / peak);
        var samples = clip.Samples.ToArray();
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return new AudioClip(clip.Name, samples, 2);
    }
}

/// <summary>One theme's music: its loop and its stings.</summary>
public sealed record ThemeMusic(int Theme, AudioClip Loop, AudioClip WinSting, AudioClip FailSting);
