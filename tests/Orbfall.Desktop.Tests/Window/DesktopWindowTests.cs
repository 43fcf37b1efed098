using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Window;

public class DesktopWindowTests
{
    [SkippableFact]
    public void TheWindowOpensOnTheBootLogo()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        // Without a remote source the boot does not wait: the logo is up in the first frame only.
        var run = WindowRun.Run(1);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.NotNull(run.Screenshot);
        var img = WindowRun.Load(run.Screenshot!);
        Assert.Equal((720, 1280), (img.Width, img.Height));
        // The spinning logo's three orbs on the night sky.
        Assert.True(WindowRun.CountNear(img, 0xFF, 0x5A, 0x5F, 30) > 500, "no red orb");
        Assert.True(WindowRun.CountNear(img, 0x3D, 0xDC, 0x84, 30) > 500, "no green orb");
        Assert.True(WindowRun.CountNear(img, 0x4C, 0x8D, 0xFF, 30) > 500, "no blue orb");
    }
}
