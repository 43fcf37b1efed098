/*
 * Turns the command line into an exit code: bad arguments and help end early, otherwise the host's
 * run decides it.
 */
namespace Orbfall.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            // Nonzero, so a calling script can tell rejected arguments from a help request, which
            // returns 0.
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        using var host = new DesktopHost(cl);
        return host.Run();
    }
}
