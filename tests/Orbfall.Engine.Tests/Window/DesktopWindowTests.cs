/*
 * Runs the Demo scene through WindowRun and judges the result from outside, by exit code,
 * screenshot size and the number of pixels near three orb colours; where WindowRun gives a reason
 * not to run, the test is skipped instead of failing.
 */
using Orbfall.Harness;

namespace Orbfall.Engine.Tests.Window;

public class DesktopWindowTests
{
    [SkippableFact]
    public void The_window_shows_the_demo_scene()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var run = WindowRun.Run(20, "--scene", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.NotNull(run.Screenshot);
        var img = WindowRun.Load(run.Screenshot!);
        Assert.Equal((720, 1280), (img.Width, img.Height));
        // The demo's orbs: red, green and blue patches on the sky.
        Assert.True(WindowRun.CountNear(img, 0xE8, 0x45, 0x4A) > 500, "no red orb");
        Assert.True(WindowRun.CountNear(img, 0x3D, 0xB2, 0x6B) > 500, "no green orb");
        Assert.True(WindowRun.CountNear(img, 0x3C, 0x7C, 0xE0) > 500, "no blue orb");
    }
}
