namespace Orbfall.Engine.Platform;

/// <summary>The desktop systems the game is built for; every other Unix counts as Linux.</summary>
public enum OsFamily
{
    Linux,
    Windows,
    MacOS,
}
