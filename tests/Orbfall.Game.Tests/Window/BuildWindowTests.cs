using System.Globalization;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Templates;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Window;

/// <summary>The build scene in a real window: its track, pile, factory and purchase buttons are on screen, inside the window.</summary>
[Collection(WindowCollection.Name)]
public class BuildWindowTests
{
    [SkippableFact]
    public void TheBuildSceneShowsItsTrackPileFactoryAndButtons()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        const int width = 1080, height = 1920;
        var run = WindowRun.Run(60, "--scene", "BuildScene",
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0 && run.Screenshot != null, run.Output);
        var img = WindowRun.Load(run.Screenshot!);
        Assert.Equal((width, height), (img.Width, img.Height));

        // Lit surfaces shade their colour, so each look is searched with a generous tolerance.
        Assert.True(Near(img, BuildMaterials.Sleeper.Color) > 2000, "no sleepers of the track");
        Assert.True(Near(img, BuildMaterials.FactoryWall.Color) > 2000, "no factory");
        Assert.True(BuildMaterials.Shards.Sum(m => Near(img, m.Color)) > 200, "no debris at the pile");
        // The price of the factory, which a new player cannot afford, is drawn in red.
        Assert.True(WindowRun.CountNear(img, 255, 0, 0, 30) > 300, "no red price on the factory button");
    }

    private static int Near(StbImageSharp.ImageResult img, Color c) =>
        WindowRun.CountNear(img, To8(c.R), To8(c.G), To8(c.B), 40);

    private static byte To8(float c) => (byte)Math.Clamp(MathF.Round(c * 255f), 0f, 255f);
}
