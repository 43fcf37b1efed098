namespace Orbfall.Engine.Platform;

/// <summary>A browser that only records what it was asked to open (tests and headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    /// <summary>False stands for a machine where no browser can be started: nothing opens.</summary>
    public bool Available { get; set; } = true;

    public bool Open(string url)
    {
        if (!Available || !SystemBrowser.IsWebAddress(url)) return false;
        Opened.Add(url);
        return true;
    }
}
