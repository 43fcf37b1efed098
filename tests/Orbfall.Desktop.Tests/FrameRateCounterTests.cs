using Orbfall.Desktop;
using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop.Tests;

public class FrameRateCounterTests
{
    [Fact]
    public void The_rate_leaves_out_the_warm_up_and_the_ten_second_line_is_written_once()
    {
        using var log = new Logger();
        var now = 0.0;
        var counter = new FrameRateCounter(log, () => now);
        // Slow warm-up frames (loading), then 50 frames a second for 12 s with one slow frame.
        for (var i = 0; i < FrameRateCounter.WarmUpFrames; i++)
        {
            now += 0.5;
            counter.Tick();
        }
        Assert.Equal(0, counter.FramesPerSecond);
        for (var i = 0; i < 600; i++)
        {
            now += i == 300 ? 0.08 : 0.02;
            counter.Tick();
        }
        Assert.Equal(600 / 12.06, counter.FramesPerSecond, 3);
        Assert.Equal(0.08, counter.LongestFrame, 6);
        var lines = log.Lines.Where(l => l.Contains("frames per second over 10 s")).ToList();
        Assert.Single(lines);
        Assert.Contains("longest frame 80 ms", lines[0]);
    }
}
