using System.Diagnostics;
using System.Text;
using Orbfall.Desktop.Rendering;
using Orbfall.Engine.Runtime;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>
/// A developer's measure of where a window frame's time goes. With <see cref="Variable"/> set, the
/// host and the renderer mark the end of each phase of the frame; each mark first waits until the
/// driver has finished what was drawn so far (so a phase is charged with its own rasterising, not
/// the next one's), and every <see cref="ReportEvery"/> frames the mean of each phase is logged,
/// with the bytes allocated a frame.
/// The value "uncapped" also lifts the frame-rate cap, so the frame's length is its whole cost.
/// Unset (the normal case), every mark returns at once.
/// </summary>
public static class FramePhases
{
    /// <summary>The environment variable that switches the measure on ("1", or "uncapped").</summary>
    public const string Variable = "ORBFALL_FRAME_PHASES";

    /// <summary>Frames between two log lines.</summary>
    public const int ReportEvery = 300;

    /// <summary>True when the frame's phases are measured.</summary>
    public static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v && v != "0";

    /// <summary>True when the measure also lifts the frame-rate cap.</summary>
    public static readonly bool Uncapped = Enabled && Environment.GetEnvironmentVariable(Variable) == "uncapped";

    private static readonly List<string> Names = new();
    private static readonly List<double> Totals = new();
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double _last;
    private static int _frames;
    private static long _allocatedAtReport = -1;

    /// <summary>Ends the phase called <paramref name="name"/> (a literal: phases are told apart by name).</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        NativeGl.Finish();
        var now = Clock.Elapsed.TotalMilliseconds;
        var i = Names.IndexOf(name);
        if (i < 0)
        {
            Names.Add(name);
            Totals.Add(0);
            i = Names.Count - 1;
        }
        Totals[i] += now - _last;
        _last = now;
    }

    /// <summary>Counts a frame (after its last mark); logs the means every <see cref="ReportEvery"/> frames.</summary>
    public static void FrameEnded(Logger log)
    {
        if (!Enabled) return;
        if (++_frames < ReportEvery) return;
        var line = new StringBuilder($"Frame phases, mean of {_frames} frames:");
        var sum = 0.0;
        for (var i = 0; i < Names.Count; i++)
        {
            line.Append($" {Names[i]} {Totals[i] / _frames:0.00}");
            sum += Totals[i];
            Totals[i] = 0;
        }
        line.Append($"; whole frame {sum / _frames:0.00} ms");
        // Bytes allocated on every thread (the first line also counts the start-up).
        var allocated = GC.GetTotalAllocatedBytes(false);
        if (_allocatedAtReport >= 0) line.Append($", {(allocated - _allocatedAtReport) / _frames} bytes allocated a frame");
        _allocatedAtReport = allocated;
        line.Append('.');
        log.Info(line.ToString());
        _frames = 0;
    }
}
