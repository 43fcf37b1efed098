namespace Orbfall.Fuzz;

/// <summary>What one damaged input did.</summary>
public enum Outcome
{
    /// <summary>Handled: read, or refused with a log line.</summary>
    Handled,

    /// <summary>An exception came out of the game's code.</summary>
    Crash,

    /// <summary>An exception was contained and logged by the frame loop or an event: something did not run.</summary>
    Contained,

    /// <summary>It did not finish within the time limit.</summary>
    Hang,

    /// <summary>A level that should have started did not.</summary>
    NotStarted,

    /// <summary>Readable progress was not loaded, or a save after it did not stick.</summary>
    LostProgress,
}
