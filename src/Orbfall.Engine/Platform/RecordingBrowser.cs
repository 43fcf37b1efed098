namespace Orbfall.Engine.Platform;

/// <summary>A browser that only records what it was asked to open (tests and headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!SystemBrowser.IsWebAddress(url)) return false;
        Opened.Add(url);
        return true;
    }
}
