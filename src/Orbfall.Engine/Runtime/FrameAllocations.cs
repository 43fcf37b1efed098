namespace Orbfall.Engine.Runtime;

/// <summary>
/// A developer's measure of where a frame allocates. With <see cref="Variable"/> set when the
/// process starts, the frame loop and the physics step mark the end of each of their phases (and of
/// each component's step, each sequence's resumption) and every mark that finds bytes allocated on
/// this thread since the one before hands them to <see cref="Report"/>. Unset (the normal case),
/// <see cref="Enabled"/> is a constant false and the marks cost nothing.
/// </summary>
public static class FrameAllocations
{
    /// <summary>The environment variable that switches the measure on ("1").</summary>
    public const string Variable = "ORBFALL_FRAME_ALLOC";

    /// <summary>True when the phases of the frame are measured.</summary>
    public static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Called with the phase that ended, the component or sequence it ran (or null), and the bytes it allocated; marks are ignored while null.</summary>
    public static Action<string, object?, long>? Report { get; set; }

    [ThreadStatic] private static long _last;
    [ThreadStatic] private static bool _reporting;

    /// <summary>Starts counting from now (the beginning of a frame).</summary>
    public static void Begin()
    {
        if (Enabled) _last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the phase called <paramref name="phase"/> (a literal), run for <paramref name="subject"/>.</summary>
    public static void Mark(string phase, object? subject = null)
    {
        if (!Enabled || _reporting || Report is not { } report) return;
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (now > _last)
        {
            // What the report itself allocates is not charged to the next phase.
            _reporting = true;
            try
            {
                report(phase, subject, now - _last);
            }
            finally
            {
                _reporting = false;
            }
        }
        _last = GC.GetAllocatedBytesForCurrentThread();
    }
}
