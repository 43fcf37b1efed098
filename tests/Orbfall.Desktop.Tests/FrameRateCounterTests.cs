/*
 * Drives FrameRateCounter from a hand-set clock, so the expected figures follow from arithmetic
 * and not from the machine's speed. Both tests hand the counter a delegate that reads a local
 * variable and move that variable on before calling Tick, so a frame's length is the gap between
 * two ticks. One test checks the rate and the log line, the other the times file.
 */
using Orbfall.Desktop;
using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop.Tests;

public class FrameRateCounterTests
{
    [Fact]
    public void TheRateLeavesOutTheWarmUpAndTheTenSecondLineIsWrittenOnce()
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
        // Frames of 0.5 s would read as 2 a second if the warm-up counted.
        Assert.Equal(0, counter.FramesPerSecond);
        for (var i = 0; i < 600; i++)
        {
            now += i == 300 ? 0.08 : 0.02;
            counter.Tick();
        }
        // 599 frames of 0.02 s and one of 0.08 s take 11.98 + 0.08 = 12.06 s.
        Assert.Equal(600 / 12.06, counter.FramesPerSecond, 3);
        Assert.Equal(0.08, counter.LongestFrame, 6);
        var lines = log.Lines.Where(l => l.Contains("frames per second over 10 s")).ToList();
        // The run passes 10 s once, and the slow frame comes about 6 s in, so the line must
        // include it.
        Assert.Single(lines);
        Assert.Contains("longest frame 80 ms", lines[0]);
    }

    [Fact]
    public void TheTimesFileHasEachFrameItsLengthAndItsPhysicsSteps()
    {
        using var log = new Logger();
        var path = Path.Combine(Path.GetTempPath(), "orbfall-times-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var now = 0.0;
            var counter = new FrameRateCounter(log, () => now, path);
            int[] steps = [1, 0, 1, 2, 3, 1];
            foreach (var s in steps)
            {
                // A frame lasts 20 ms per step: 3 steps make 60 ms, and 0 steps leave the clock
                // where it was.
                now += s * 0.02;
                counter.Tick(s);
            }
            counter.Report();
            // The first frame has no length, so the file starts at the second.
            var lines = File.ReadAllLines(path).Select(l => l.Split(' ')).ToList();
            Assert.Equal(steps.Length - 1, lines.Count);
            for (var i = 0; i < lines.Count; i++)
            {
                Assert.Equal(steps[i + 1] * 20.0, double.Parse(lines[i][1], System.Globalization.CultureInfo.InvariantCulture), 3);
                Assert.Equal(steps[i + 1].ToString(), lines[i][2]);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
