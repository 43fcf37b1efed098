using Orbfall.Desktop.Rendering;

namespace Orbfall.Desktop.Tests.Rendering;

/// <summary>The 3D pass's scale from given frame times: full size while frames make their target, the game's lowest scale once they miss it.</summary>
public class DynamicResolutionTests
{
    /// <summary>
    /// <paramref name="frames"/> lists the frames' work in milliseconds, "ms*n" for n frames in a row;
    /// every frame has the same target and lowest scale.
    /// </summary>
    [Theory]
    [InlineData("25*100", 0, 0.8f, 1f)] // uncapped: no target to miss
    [InlineData("25*100", 60, 1f, 1f)] // the game allows no lower scale
    [InlineData("10*100", 60, 0.8f, 1f)] // every frame makes 16.7 ms
    [InlineData("10*5 25*3 10*20", 60, 0.8f, 1f)] // three misses are not enough
    [InlineData("10*5 25*3 10 25", 60, 0.8f, 0.8f)] // the fourth within 16 frames drops it
    [InlineData("25 10*15 25 10*15 25 10*15 25", 60, 0.8f, 1f)] // four misses, but never four in 16 frames
    [InlineData("16.6*40", 60, 0.8f, 1f)] // just inside the target
    [InlineData("25*4 5*119", 60, 0.8f, 0.8f)] // one calm frame short of going back
    [InlineData("25*4 5*120", 60, 0.8f, 1f)] // 120 calm frames in a row: full size again
    [InlineData("25*4 5*100 12 5*100", 60, 0.8f, 0.8f)] // 12 ms makes the target but not with the full size's pixels (16.7 x 0.64 = 10.7 ms): the count starts again
    [InlineData("25*4 10*130", 60, 0.8f, 1f)] // 10 ms fits the full size's share
    [InlineData("40*3", 30, 0.5f, 1f)] // at 30 fps, 40 ms misses...
    [InlineData("40*4", 30, 0.5f, 0.5f)] // ...and the fourth miss drops to the game's own lowest scale
    [InlineData("25*4", 60, float.NaN, 1f)] // a broken lowest scale means full size
    public void TheScaleFollowsTheFrames(string frames, int targetFps, float lowest, float expected)
    {
        var scale = new DynamicResolution();
        foreach (var ms in Expand(frames)) scale.FrameDone(ms, targetFps, lowest);
        Assert.Equal(expected, scale.Scale);
    }

    [Fact]
    public void LiftingTheCapRestoresFullSizeAtOnce()
    {
        var scale = new DynamicResolution();
        foreach (var ms in Expand("25*4")) scale.FrameDone(ms, 60, 0.8f);
        Assert.Equal(0.8f, scale.Scale);
        Assert.Equal(1f, scale.FrameDone(25, 0, 0.8f));
        // And the misses before it are forgotten: three more at 60 do not drop it again.
        foreach (var ms in Expand("25*3")) scale.FrameDone(ms, 60, 0.8f);
        Assert.Equal(1f, scale.Scale);
    }

    private static IEnumerable<double> Expand(string frames)
    {
        foreach (var part in frames.Split(' '))
        {
            var bits = part.Split('*');
            var ms = double.Parse(bits[0], System.Globalization.CultureInfo.InvariantCulture);
            var n = bits.Length > 1 ? int.Parse(bits[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (var i = 0; i < n; i++) yield return ms;
        }
    }
}
