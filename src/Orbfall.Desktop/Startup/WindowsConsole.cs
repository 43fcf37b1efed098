using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Startup;

/// <summary>
/// On Windows the game is a windowed program, which gets no console of its own: started from a
/// command prompt it borrows that prompt's, so --help, --version and the start-up failures are seen
/// there. Started from the desktop there is none to borrow, and nothing changes.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint ParentProcess = unchecked((uint)-1);

    /// <summary>Call before anything is written to the console.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            AttachConsole(ParentProcess);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a desktop Windows: nothing to attach to.
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
