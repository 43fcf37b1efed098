/*
 * Checks that ColorKey turns each colour channel into a whole number of thousandths, so that
 * colours with tiny float differences share one key, and that its text form shows three decimals.
 */
using Orbfall.Engine.Rendering;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Towers;

public class ColorKeyTests
{
    [Theory]
    [InlineData(0.1234f, 0.1231f, true)]
    [InlineData(0.1234f, 0.1236f, false)]
    [InlineData(0.5004f, 0.4996f, true)]
    [InlineData(0.0004f, 0f, true)]
    [InlineData(0.0006f, 0f, false)]
    [InlineData(1f, 0.9996f, true)]
    public void ChannelsRoundToThreeDecimals(float a, float b, bool sameKey)
    {
        // The pair is tried in one channel at a time while the others stay equal, so a channel
        // left out of the key would show up. For example 0.1234 and 0.1231 both give 123, while
        // 0.1236 gives 124.
        foreach (var channel in Enumerable.Range(0, 4))
        {
            Color With(float v) => channel switch
            {
                0 => new Color(v, 0.2f, 0.2f, 1f),
                1 => new Color(0.2f, v, 0.2f, 1f),
                2 => new Color(0.2f, 0.2f, v, 1f),
                _ => new Color(0.2f, 0.2f, 0.2f, v),
            };
            Assert.Equal(sameKey, ColorKey.Of(With(a)) == ColorKey.Of(With(b)));
        }
    }

    [Fact]
    public void ByteColoursKeyAsTheirRoundedFraction()
    {
        var key = ColorKey.Of(Color.FromBytes(128, 0, 255, 64));

        // 128 / 255 is 0.50196, which rounds to 502, and 64 / 255 is 0.25098, which rounds to 251.
        Assert.Equal(new ColorKey(502, 0, 1000, 251), key);
        Assert.Equal("0.502,0.000,1.000,0.251", key.ToString());
    }
}
