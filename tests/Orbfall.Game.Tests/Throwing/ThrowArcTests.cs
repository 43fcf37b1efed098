using System.Numerics;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Tests.Throwing;

public class ThrowArcTests
{
    private static readonly Vector3 From = new(0f, 3f, -17f);
    private static readonly Vector3 To = new(1f, 5f, 3f);

    [Theory]
    [InlineData(16, 16)] // as many dots as divisions: the last dot falls one step short
    [InlineData(16, 20)]
    [InlineData(3, 2)]
    public void TheArcStartsAtTheThrowerAndRisesByHalfASineAlongTheLine(int count, int divisions)
    {
        var points = new Vector3[count];
        ThrowArc.Fill(From, To, 1.5f, divisions, points, overshoot: false);

        Assert.Equal(From, points[0]);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)divisions;
            var onLine = From + Math.Clamp(t, 0f, 1f) * (To - From);
            Assert.Equal(onLine.X, points[i].X, 4);
            Assert.Equal(onLine.Z, points[i].Z, 4);
            Assert.Equal(onLine.Y + MathF.Sin(t * MathF.PI) * 1.5f, points[i].Y, 4);
        }
    }

    [Fact]
    public void TheOvershootMovesOnlyTheLastPointOnTwiceTheStepBeforeIt()
    {
        var drawn = new Vector3[16];
        var thrown = new Vector3[16];
        ThrowArc.Fill(From, To, 1.5f, 16, drawn, overshoot: false);
        ThrowArc.Fill(From, To, 1.5f, 16, thrown, overshoot: true);

        Assert.Equal(drawn[..15], thrown[..15]);
        Assert.Equal(drawn[14] + 2f * (drawn[14] - drawn[13]), thrown[15]);
        // The drawn arc stops a step short; the thrown one reaches the destination (the aimed
        // hit plus the tool's offset into it), so the ball passes the aimed spot.
        Assert.True(drawn[15].Z < To.Z - 0.5f);
        Assert.Equal(To.Z, thrown[15].Z, 3);
    }

    [Fact]
    public void FewerThanThreePointsAreNeverOvershotAndZeroDivisionsCountAsOne()
    {
        var two = new Vector3[2];
        ThrowArc.Fill(From, To, 1f, 0, two, overshoot: true);
        Assert.Equal(From, two[0]);
        Assert.Equal(To.X, two[1].X, 4);
        Assert.Equal(To.Z, two[1].Z, 4);
    }
}
