using System.Diagnostics;

namespace Orbfall.Fuzz;

/// <summary>Files that are not files: pipes.</summary>
public static class Special
{
    /// <summary>A named pipe nobody writes to: opening it for reading waits for ever.</summary>
    public static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
    }
}
