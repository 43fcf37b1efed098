using System.Diagnostics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Platform;

/// <summary>
/// Opens http and https addresses with the desktop's opener (xdg-open, open, or the shell on
/// Windows). The address is passed as one argument, never through a shell.
/// </summary>
public sealed class SystemBrowser(Logger log) : IBrowser
{
    /// <summary>True for an absolute http or https address without whitespace or control characters.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch))) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Warning($"Browser: refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            log.Info($"Browser: opened {url}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Browser: could not open {url} ({ex.Message}).");
            return false;
        }
    }
}
