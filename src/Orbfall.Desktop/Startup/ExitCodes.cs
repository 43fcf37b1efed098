namespace Orbfall.Desktop.Startup;

/// <summary>The process's exit codes other than 0 (a normal end).</summary>
public static class ExitCodes
{
    /// <summary>A failure the game reported itself: a screenshot that could not be written, a window that did not open.</summary>
    public const int Failed = 1;

    /// <summary>A bad flag or value on the command line, or an unknown scene.</summary>
    public const int Usage = 2;

    /// <summary>No display, or one without OpenGL 3.3: the game cannot open its window here.</summary>
    public const int NoDisplay = 3;

    /// <summary>An error the game did not expect stopped it; its stack is in the log file.</summary>
    public const int Crashed = 70;
}
