using Orbfall.Desktop.Startup;

namespace Orbfall.Desktop.Tests.Startup;

public class WindowPlacementTests
{
    private static readonly ScreenRect FullHd = new(0, 0, 1920, 1080);

    public static TheoryData<string, ScreenRect?, (int, int)?, WindowPlacement.Saved?, WindowPlacement> Cases => new()
    {
        // A tall screen: the window is drawn at the size the game is made for.
        { "fits", new ScreenRect(0, 0, 1280, 2000), null, null, new(720, 1280, (280, 32 + (2000 - 32 - 8 - 1280) / 2), false) },
        // 1080 rows: the largest 9:16 window under a title bar.
        { "full HD", FullHd, null, null, new(585, 1040, (667, 32), false) },
        // A panel at the top: the window starts below it.
        { "under a panel", new ScreenRect(0, 27, 1920, 1053), null, null, new(569, 1013, (675, 59), false) },
        // A wide, low work area on a second monitor to the right of the first.
        { "second monitor", new ScreenRect(1920, 0, 1366, 768), null, null, new(409, 728, (1920 + 478, 32), false) },
        { "a size on the command line wins", FullHd, (400, 300), new WindowPlacement.Saved(10, 40, 500, 900, true), new(400, 300, null, false) },
        { "the saved window comes back", FullHd, null, new WindowPlacement.Saved(100, 60, 500, 900, true), new(500, 900, (100, 60), true) },
        // Left on a monitor that is gone (its title bar would lie off every screen): fitted anew, fullscreen kept.
        { "saved off screen", FullHd, null, new WindowPlacement.Saved(2500, 60, 500, 900, true), new(585, 1040, (667, 32), true) },
        // Saved on a taller screen: shrunk to what this one can show, and moved up to show all of it.
        { "saved too tall", FullHd, null, new WindowPlacement.Saved(100, 40, 720, 1280, false), new(720, 1048, (100, 32), false) },
        // Half over the right edge: moved in.
        { "saved half off the edge", FullHd, null, new WindowPlacement.Saved(1700, 100, 500, 900, false), new(500, 900, (1420, 100), false) },
        { "saved below the least size", FullHd, null, new WindowPlacement.Saved(100, 40, 100, 100, false), new(585, 1040, (667, 32), false) },
        { "no monitor known", null, null, null, new(720, 1280, null, false) },
        { "a tiny screen keeps the least size", new ScreenRect(0, 0, 320, 400), null, null, new(270, 480, (25, 32), false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensWhereItFits(string name, ScreenRect? area, (int, int)? requested, WindowPlacement.Saved? saved, WindowPlacement expected)
    {
        var placement = WindowPlacement.Choose(area, requested, saved);
        Assert.True(expected == placement, $"{name}: {placement}");
        if (area is { } a && requested == null && placement.Position is { } p && placement.Width >= WindowPlacement.MinWidth && a.Height >= 600)
        {
            // The whole window, its title bar included, on the work area.
            Assert.True(p.X >= a.X && p.Y - WindowPlacement.TitleBar >= a.Y && p.X + placement.Width <= a.Right && p.Y + placement.Height <= a.Bottom, name);
        }
    }
}
