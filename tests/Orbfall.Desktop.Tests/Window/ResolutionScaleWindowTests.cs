using Orbfall.Desktop.Rendering;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Window;

/// <summary>When frames miss their target the world is drawn at the game's resolution scale and stretched over the window; the interface stays at full size.</summary>
public class ResolutionScaleWindowTests
{
    [Theory]
    [InlineData(720, 1280, 0.8f, 576, 1024)]
    [InlineData(720, 1280, 1f, 720, 1280)]
    [InlineData(1001, 333, 0.5f, 501, 167)]
    [InlineData(720, 1280, 0.01f, 72, 128)] // below the lowest scale: 0.1
    [InlineData(720, 1280, 7f, 720, 1280)]
    [InlineData(720, 1280, float.NaN, 720, 1280)]
    [InlineData(3, 2, 0.1f, 1, 1)]
    public void The3DPassSizeFollowsTheScale(int width, int height, float scale, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), RaylibRenderer.SceneTargetSize(width, height, scale));

    [SkippableFact]
    public void TheLevelDrawsItsWorldAtTheScaleAndItsInterfaceAtFullSize()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);

        // The game sets the scale 0.8 when it starts; the pass drops to it once frames miss their
        // target, which at 1000 frames a second every frame does.
        var run = WindowRun.Run(90, "--scene", "MainScene", "--seed", "1", "--target-fps", "1000");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Renderer: 3D pass at 576 x 1024 for a 720 x 1280 window.", run.Output);
        var shot = WindowRun.Load(run.Screenshot!);
        Assert.Equal(720, shot.Width);
        Assert.Equal(1280, shot.Height);
        // The world fills the whole window, not only the scaled corner: the sky at the top right
        // and the bottom left are drawn (no black border left over).
        Assert.True(WindowRun.DistinctColors(shot) > 50, "the picture looks blank");
        Assert.False(IsBlack(shot, 700, 20) && IsBlack(shot, 20, 1000), "part of the window was left undrawn");
    }

    private static bool IsBlack(StbImageSharp.ImageResult img, int x, int y)
    {
        var i = (y * img.Width + x) * 4;
        return img.Data[i] < 8 && img.Data[i + 1] < 8 && img.Data[i + 2] < 8;
    }
}
