namespace Orbfall.Game.Tests.Window;

/// <summary>
/// The tests that open a real window run one after another: two windows on one display may
/// overlap, and a screenshot would then read the other game's pixels. Headless tests run
/// beside them in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
