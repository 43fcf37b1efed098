namespace Orbfall.Engine.Platform;

/// <summary>Opens web addresses outside the game.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>; returns false (and opens nothing) for anything but an absolute http or https address.</summary>
    bool Open(string url);
}
