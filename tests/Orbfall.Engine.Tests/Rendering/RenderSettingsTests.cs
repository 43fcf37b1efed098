/*
 * Tests the settings object that each world owns and the sky it holds. RenderSettings.For finds
 * the object by world, so repeated calls share one instance and changes do not reach another
 * world. Assigning a sky also updates the ambient colours, which are compared by their dominant
 * channel and not by exact values.
 */
using Orbfall.Engine.Rendering;
using Orbfall.Harness;

namespace Orbfall.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void EachWorldHasOneSettingsObject()
    {
        using var a = new HeadlessGame();
        using var b = new HeadlessGame();
        Assert.Same(RenderSettings.For(a.World), RenderSettings.For(a.World));
        Assert.NotSame(RenderSettings.For(a.World), RenderSettings.For(b.World));
        Assert.Equal(Sky.Default, RenderSettings.For(b.World).Sky);
    }

    [Fact]
    public void ChangingTheSkyChangesTheAmbientLight()
    {
        using var game = new HeadlessGame();
        var settings = RenderSettings.For(game.World);
        // The top colour comes first, so the sky ambient should lean blue and the ground ambient
        // orange.
        settings.Sky = Sky.Gradient(new Color(0.1f, 0.2f, 0.9f), new Color(0.9f, 0.4f, 0.1f));
        var blueTop = settings.AmbientSky;
        var orangeBottom = settings.AmbientGround;
        Assert.True(blueTop.B > blueTop.R, $"ambient from a blue sky is bluish: {blueTop}");
        Assert.True(orangeBottom.R > orangeBottom.B, $"ambient from an orange horizon is warm: {orangeBottom}");

        settings.Sky = Sky.Solid(new Color(0.2f, 0.9f, 0.2f));
        Assert.NotEqual(blueTop, settings.AmbientSky);
        Assert.True(settings.AmbientSky.G > settings.AmbientSky.R);
        // Assigning null restores the default sky, so readers still get a usable one.
        settings.Sky = null!;
        Assert.Equal(Sky.Default, settings.Sky);
    }

    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    public void GradientBlendsFromBottomToTop(float height, float red)
    {
        // Height 0 is the bottom, the second argument, and 1 is the top. Halfway, red is (0.1 +
        // 0.9) / 2 = 0.5. A solid sky ignores the height.
        var sky = Sky.Gradient(new Color(0.1f, 0f, 0f), new Color(0.9f, 0f, 0f));
        Assert.Equal(red, sky.ColorAt(height).R, 4);
        Assert.Equal(0.3f, Sky.Solid(new Color(0.3f, 0f, 0f)).ColorAt(height).R, 4);
    }
}
