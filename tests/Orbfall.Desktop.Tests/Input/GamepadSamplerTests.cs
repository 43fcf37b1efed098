using System.Numerics;
using Orbfall.Desktop.Input;

namespace Orbfall.Desktop.Tests.Input;

/// <summary>The left stick as the game gets it: its dead zone left out, the rest spread over 0..1 again, the direction kept.</summary>
public class GamepadSamplerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)]        // inside the dead zone: at rest
    [InlineData(0.2f, 0f, 0f)]         // on its edge: still at rest
    [InlineData(0.6f, 0f, 0.5f)]       // half way through what is left
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, -1f, 1f)]          // full down
    [InlineData(0.9f, 0.9f, 1f)]       // a corner reads past 1 on the pad: held to full
    [InlineData(float.NaN, 0f, 0f)]    // a broken reading is at rest
    public void TheDeadZoneIsLeftOutAndTheRestSpreadOverTheFullRange(float x, float y, float length)
    {
        var stick = GamepadSampler.Stick(new Vector2(x, y));
        Assert.Equal(length, stick.Length(), 3);
        if (length > 0f)
        {
            var raw = Vector2.Normalize(new Vector2(x, y));
            Assert.Equal(1f, Vector2.Dot(raw, Vector2.Normalize(stick)), 3);
        }
    }
}
