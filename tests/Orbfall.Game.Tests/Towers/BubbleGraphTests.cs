using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Towers;
using static Orbfall.Game.Tests.Towers.TowerFixtures;

namespace Orbfall.Game.Tests.Towers;

public class BubbleGraphTests
{
    private static (TowerLayout Layout, int[][] Neighbours) Graph(LevelData level)
    {
        var layout = TowerLayout.Build(level);
        return (layout, BubbleGraph.Neighbours(layout.Bubbles.Select(b => b.Position).ToList()));
    }

    [Theory]
    [InlineData(TowerType.CYLINDER, 40, 26)]
    [InlineData(TowerType.CYLINDER, 25, 39)] // shells 25, 20 and 15 wide
    [InlineData(TowerType.CYLINDER, 15, 26)] // the narrowest pair: 15 and 10
    [InlineData(TowerType.CYLINDER, 10, 26)] // 10 and 5
    [InlineData(TowerType.SQUARE, 40, 26)]
    [InlineData(TowerType.SQUARE, 20, 26)] // square shells are a whole step apart when the width is a multiple of 4
    [InlineData(TowerType.SQUARE, 13, 13)]
    public void NeighboursAreExactlyTheTouchingBubbles(TowerType type, int width, int height)
    {
        var (layout, neighbours) = Graph(Plain(width, height, type));
        var bubbles = layout.Bubbles;

        for (var i = 0; i < bubbles.Count; i++)
        {
            var me = bubbles[i];
            var mine = neighbours[i].Select(n => bubbles[n]).ToList();
            Assert.Contains(i, neighbours[i]);
            // Two beside it in its own row, closing the ring.
            Assert.Equal(2, mine.Count(n => n.Shell == me.Shell && n.Row == me.Row && n != me));
            // Directly above and below, and no diagonal of its own shell.
            var vertical = mine.Where(n => n.Shell == me.Shell && n.Row != me.Row).ToList();
            Assert.All(vertical, n => Assert.Equal((me.Side, me.Column, 1), (n.Side, n.Column, Math.Abs(n.Row - me.Row))));
            Assert.Equal(me.Row is 0 or 12 ? 1 : 2, vertical.Count);
            // Other shells only within the same row, and only the next one in or out.
            Assert.All(mine.Where(n => n.Shell != me.Shell), n => Assert.Equal((me.Row, 1), (n.Row, Math.Abs(n.Shell - me.Shell))));
            // Every inner bubble touches the shell outside it.
            if (me.Shell > 0) Assert.Contains(mine, n => n.Shell == me.Shell - 1);
        }
    }

    [Fact]
    public void ColliderAndQueryReachPastTheWidestRowStepButNotTheDiagonal()
    {
        var widestRowStep = 2f * 8f * MathF.Sin(MathF.PI / 40f);
        Assert.InRange(BubbleGraph.NeighbourDistance, widestRowStep, MathF.Sqrt(2f));
        Assert.Equal(BubbleGraph.NeighbourQueryRadius + BubbleGraph.ColliderRadius, BubbleGraph.NeighbourDistance);
    }

    [Fact]
    public void ColourGroupsJoinExactlyEqualNeighboursAcrossRowsAndShells()
    {
        // Outer shell (rows 13-25): red below row 20, blue above. Inner shell (rows 0-12): all red,
        // so the outer red band and the inner shell are one group; a near-red stays apart.
        var nearRed = Red with { R = Red.R + 0.02f };
        var image = LevelImage.Create(20, 26, (x, y) => y >= 20 ? Blue : (y == 5 && x == 3) ? nearRed : Red);
        var (layout, neighbours) = Graph(LevelOf(image));
        var colors = layout.Bubbles.Select(b => b.Color).ToList();

        var groups = BubbleGraph.ColorGroups(colors, neighbours);

        Assert.Equal(3, groups.Count);
        Assert.Equal(layout.Bubbles.Count, groups.Sum(g => g.Count));
        Assert.All(groups, g => Assert.Single(g.Select(i => colors[i]).Distinct()));
        Assert.Single(groups, g => g.Count == 1);
        Assert.Single(groups, g => colors[g[0]] == Blue);
    }

    [Fact]
    public void StripesThatMeetRoundTheBackOfACylinderAreOneGroup()
    {
        // Columns 0-4 and 15-19 are red and meet where the ring closes; 5-14 are blue.
        var image = LevelImage.Create(20, 13, (x, _) => x is >= 5 and < 15 ? Blue : Red);
        var (layout, neighbours) = Graph(LevelOf(image));

        Assert.Equal(2, BubbleGraph.ColorGroups(layout.Bubbles.Select(b => b.Color).ToList(), neighbours).Count);
    }

    [Fact]
    public void DeadBubblesSplitGroupsAndTakeNoGroup()
    {
        var (layout, neighbours) = Graph(Plain(20, 13));
        var alive = layout.Bubbles.Select(b => b.Column is not (0 or 10)).ToList();

        var groups = BubbleGraph.ColorGroups(layout.Bubbles.Select(b => b.Color).ToList(), neighbours, alive);

        Assert.Equal(2, groups.Count);
        Assert.All(groups, g => Assert.All(g, i => Assert.True(alive[i])));
    }

    [Fact]
    public void BubblesStaySupportedOnlyThroughLiveNeighboursDownToTheBottomRow()
    {
        var (layout, neighbours) = Graph(Plain(20, 13));
        var positions = layout.Bubbles.Select(b => b.Position).ToList();
        Assert.All(BubbleGraph.Supported(positions, neighbours), Assert.True);

        // Cut the ring at row 4 except column 7: rows 5-12 still hang on that one bubble.
        var alive = layout.Bubbles.Select(b => b.Row != 4 || b.Column == 7).ToList();
        Assert.All(BubbleGraph.Supported(positions, neighbours, alive).Where((_, i) => alive[i]), Assert.True);

        // Removing it too leaves everything above row 4 unsupported, the rows below still standing.
        alive[layout.Bubbles.ToList().FindIndex(b => b.Row == 4 && b.Column == 7)] = false;
        var supported = BubbleGraph.Supported(positions, neighbours, alive);
        for (var i = 0; i < layout.Bubbles.Count; i++)
            Assert.Equal(layout.Bubbles[i].Row < 4, supported[i]);
    }

    [Fact]
    public void BubblesBelowTheGroundCountAsRestingOnIt()
    {
        var positions = new List<Vector3> { new(0, -0.5f, 0), new(0, 0.5f, 0), new(0, 5f, 0) };
        var supported = BubbleGraph.Supported(positions, BubbleGraph.Neighbours(positions));

        Assert.Equal(new[] { true, true, false }, supported);
    }
}
