/*
 * Tests TowerLayout.Build, which turns a level's picture and settings into bubble placements
 * without a world or entities. Most tests build from a coded picture, where the colour tells which
 * pixel was read, or from a plain one, where only the places matter. The expected numbers rest on
 * bands of 13 rows: each whole band makes one shell, and the top band makes the outermost.
 * Positions are in the tower's own space, before the start rotation is applied.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Towers;
using static Orbfall.Game.Tests.Towers.TowerFixtures;

namespace Orbfall.Game.Tests.Towers;

public class TowerLayoutTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Compares by distance, so rounding in the sines and cosines does not fail a test that exact
    /// equality would.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Distance from the tower's vertical axis; the height is left out.
    /// </summary>
    private static float RadiusOf(BubblePlacement b) => new Vector2(b.Position.X, b.Position.Z).Length();

    [Fact]
    public void ReferencePictureAsACylinderBuildsTwoShellsFromTheTopBandOutwards()
    {
        // 26 rows give 26 / 13 = 2 shells. The outer has 40 bubbles a row, 40 · 13 = 520, and the
        // inner five fewer, 35 · 13 = 455, together 975.
        var layout = TowerLayout.Build(LevelOf(Coded(40, 26)));

        Assert.Equal(2, layout.ShellCount);
        Assert.Equal(975, layout.Bubbles.Count);
        var outer = layout.Bubbles.Where(b => b.Shell == 0).ToList();
        var inner = layout.Bubbles.Where(b => b.Shell == 1).ToList();
        Assert.Equal(520, outer.Count);
        Assert.Equal(455, inner.Count);
        Assert.All(outer, b => Assert.Equal(8f, RadiusOf(b), 3));
        Assert.All(inner, b => Assert.Equal(7f, RadiusOf(b), 3));
        // The outer shell reads rows 13-25, the inner one rows 0-12, each bubble its own pixel and height.
        Assert.All(outer, b => Assert.Equal(CodeOf(b.Column, b.Row + 13), b.Color));
        Assert.All(inner, b => Assert.Equal(CodeOf(b.Column, b.Row), b.Color));
        Assert.All(layout.Bubbles, b => Assert.Equal(b.Row, b.Position.Y));
        // Each bubble faces straight out from the axis, so its forward is its own position without
        // the height, made unit length.
        Assert.All(layout.Bubbles, b => Near(Vector3.Normalize(b.Position with { Y = 0 }), b.Forward));
    }

    [Fact]
    public void ReferencePictureAsASquareBuilds11And9BubblesPerSide()
    {
        // Four sides of 11 make 44 bubbles a row and 44 · 13 = 572 in the outer shell; four sides
        // of 9 make 36 and 468 in the inner one.
        var layout = TowerLayout.Build(LevelOf(Coded(40, 26), TowerType.SQUARE));

        Assert.Equal(572, layout.Bubbles.Count(b => b.Shell == 0));
        Assert.Equal(468, layout.Bubbles.Count(b => b.Shell == 1));
        Assert.Equal(44, layout.Bubbles.Count(b => b.Shell == 0 && b.Row == 0));
        Assert.Equal(36, layout.Bubbles.Count(b => b.Shell == 1 && b.Row == 0));
        // Every bubble of one row of one shell stands at its own place.
        Assert.All(layout.Bubbles.GroupBy(b => (b.Shell, b.Row)), row =>
            Assert.Equal(row.Count(), row.Select(b => (MathF.Round(b.Position.X, 3), MathF.Round(b.Position.Z, 3))).Distinct().Count()));
    }

    /// <summary>
    /// Forty bubbles go round in steps of 360 / 40 = 9 degrees, from the left (-X) towards the
    /// front (+Z). Bubble 10 is therefore at 90 degrees, in front, and bubble 20 at 180 degrees, on
    /// the right.
    /// </summary>
    [Theory]
    [InlineData("bubble_0:0", 0, -8f, 0f, 0f)]
    [InlineData("bubble_10:0", 0, 0f, 0f, 8f)]
    [InlineData("bubble_20:3", 0, 8f, 3f, 0f)]
    [InlineData("bubble_0:12", 1, -7f, 12f, 0f)]
    public void NamedCylinderBubblesSitWhereTheirAnglePutsThem(string name, int shell, float x, float y, float z)
    {
        var layout = TowerLayout.Build(Plain(40, 26));

        // A cylinder name holds just column and row, so both shells have a "bubble_0:12" and the
        // shell number is needed to tell them apart.
        var bubble = layout.Bubbles.Single(b => b.Name == name && b.Shell == shell);
        Near(new Vector3(x, y, z), bubble.Position);
    }

    [Fact]
    public void SquareSidesWalkFromCornerToCornerAlongMinusXPlusZPlusXMinusZ()
    {
        // A square name reads shell, side, place along the side, row. Each side begins on a corner
        // and stops one step short of the next, which belongs to the following side: 11 bubbles
        // one unit apart run from 5.5 to -4.5. That way no corner gets two bubbles.
        var layout = TowerLayout.Build(Plain(40, 26, TowerType.SQUARE));
        Vector3 At(string name) => layout.Bubbles.Single(b => b.Name == name).Position;

        Near(new Vector3(5.5f, 0, -5.5f), At("bubble_0:0:0:0"));
        Near(new Vector3(-4.5f, 0, -5.5f), At("bubble_0:0:10:0"));
        Near(new Vector3(-5.5f, 0, -5.5f), At("bubble_0:1:0:0"));
        Near(new Vector3(-5.5f, 0, 4.5f), At("bubble_0:1:10:0"));
        Near(new Vector3(-5.5f, 0, 5.5f), At("bubble_0:2:0:0"));
        Near(new Vector3(5.5f, 0, 5.5f), At("bubble_0:3:0:0"));
        Near(new Vector3(5.5f, 0, -4.5f), At("bubble_0:3:10:0"));
        Near(new Vector3(4.5f, 7f, -4.5f), At("bubble_1:0:0:7"));
    }

    [Fact]
    public void OuterSquareShellReadsPastTheRightEdgeByRepeatingThePicture()
    {
        // 4 · 11 = 44 columns are read from a 40-wide picture: columns 40-43 repeat 0-3.
        var layout = TowerLayout.Build(LevelOf(Coded(40, 26), TowerType.SQUARE));
        // Side 3 covers columns 33 to 43. Row 2 of the outer shell reads picture row 13 + 2 = 15,
        // the last bubble reads column 43 - 40 = 3, and the fifth from the end is column 39, the
        // last before the repeat. PixelX keeps the unwrapped 43.
        var last = layout.Bubbles.Where(b => b.Shell == 0 && b.Row == 2 && b.Side == 3).OrderBy(b => b.Column).ToList();

        Assert.Equal(43, last[^1].PixelX);
        Assert.Equal(CodeOf(3, 15), last[^1].Color);
        Assert.Equal(CodeOf(39, 15), last[^5].Color);
    }

    [Fact]
    public void ClampedPictureReadsItsLastColumnPastTheEdge()
    {
        var image = Coded(40, 13);
        image.Wrap = LevelImageWrap.Clamp;
        var layout = TowerLayout.Build(LevelOf(image, TowerType.SQUARE));

        // This bubble is column 3 · 11 + 10 = 43, which clamping brings back to 39 where repeating
        // would give 3.
        Assert.Equal(CodeOf(39, 0), layout.Bubbles.Single(b => b.Name == "bubble_0:3:10:0").Color);
    }

    [Fact]
    public void CylinderTwistTurnsEachRowByTheFactorInBubbleSteps()
    {
        // A height of 13 gives a single shell, so that each name below finds exactly one bubble.
        var level = Plain(40, 13);
        level.Settings.TwistFactor = 0.5f;
        var layout = TowerLayout.Build(level);
        float AngleOf(string name)
        {
            var p = layout.Bubbles.Single(b => b.Name == name).Position;
            // Zero on the left and growing towards the front, the same way the columns run, so
            // twist and column steps simply add up.
            return MathF.Atan2(p.Z, -p.X);
        }
        var step = 2f * MathF.PI / 40f;

        Assert.Equal(0f, AngleOf("bubble_0:0"), 4);
        Assert.Equal(0.5f * step, AngleOf("bubble_0:1"), 4);
        // One column plus one row of twist: 1 + 0.5 = 1.5 steps, or 13.5 degrees.
        Assert.Equal(1.5f * step, AngleOf("bubble_1:1"), 4);
        Assert.Equal(1.0f * step, AngleOf("bubble_0:2"), 4);
    }

    [Fact]
    public void SquareTwistStepSharesOneAngleBetweenItsRows()
    {
        // For a square the factor counts whole turns: 0.05 is 18 degrees, added once every three
        // rows. Rows 0-2 have no twist, rows 3-5 have 18 degrees and row 6 has 36.
        var level = Plain(40, 13, TowerType.SQUARE);
        level.Settings.TwistFactor = 0.05f;
        level.Settings.TwistStep = 3;
        var layout = TowerLayout.Build(level);
        // Yaw of the first corner, measured from forward towards right like the tower's own turn.
        float AngleOfRow(int r)
        {
            var p = layout.Bubbles.Single(b => b.Name == $"bubble_0:0:0:{r}").Position;
            // Row 0 starts at 135 degrees, and 135 + 36 = 171 stays under 180, so the angle does
            // not jump to the negative side within the rows compared.
            return MathF.Atan2(p.X, p.Z);
        }
        var turn = 0.05f * 2f * MathF.PI;

        Assert.Equal(AngleOfRow(0), AngleOfRow(1), 4);
        Assert.Equal(AngleOfRow(0), AngleOfRow(2), 4);
        Assert.Equal(AngleOfRow(0) + turn, AngleOfRow(3), 4);
        Assert.Equal(AngleOfRow(3), AngleOfRow(5), 4);
        Assert.Equal(AngleOfRow(0) + 2 * turn, AngleOfRow(6), 4);
    }

    [Fact]
    public void SquareTwistStepOfZeroGivesNoTwist()
    {
        // A step of zero switches the twist off whatever the factor: the first corner stands at
        // the same place in each row.
        var level = Plain(40, 13, TowerType.SQUARE);
        level.Settings.TwistFactor = 0.1f;
        level.Settings.TwistStep = 0;
        var layout = TowerLayout.Build(level);

        Assert.All(layout.Bubbles.Where(b => b.Side == 0 && b.Column == 0), b => Near(new Vector3(5.5f, b.Row, -5.5f), b.Position));
    }

    [Fact]
    public void ThicknessWaveAndFactorScaleTheShellRadiusPerRow()
    {
        var level = Plain(40, 26);
        level.Settings.ThicknessWave = 0.5f;
        level.Settings.ThicknessWaveHeight = 1f;
        level.Settings.ThicknessFactor = 0.9f;
        var layout = TowerLayout.Build(level);

        foreach (var r in new[] { 0, 4, 12 })
        {
            // The wave is added to the radius before the factor scales it, and one period spans
            // the 13 rows. At row 0 the cosine is 1, which gives 0.9 · (8 + 0.5) = 7.65 outside
            // and 0.9 · (7 + 0.5) = 6.75 inside.
            var wave = 0.5f * MathF.Cos(2f * MathF.PI * r / 13f);
            Assert.Equal(0.9f * (8f + wave), RadiusOf(layout.Bubbles.First(b => b.Shell == 0 && b.Row == r)), 3);
            Assert.Equal(0.9f * (7f + wave), RadiusOf(layout.Bubbles.First(b => b.Shell == 1 && b.Row == r)), 3);
        }
    }

    [Fact]
    public void ThirtyRowPictureUsesRows0To25ButGivesMaterialsToEveryRow()
    {
        // 30 rows hold two whole bands and four rows over. Rows 26-29 place no bubble, yet their
        // colours still enter the palette, which is made from the whole picture.
        var layout = TowerLayout.Build(LevelOf(Coded(40, 30)));

        Assert.Equal(2, layout.ShellCount);
        Assert.Equal(975, layout.Bubbles.Count);
        Assert.Equal(25, layout.Bubbles.Max(b => b.PixelY));
        Assert.Equal(0, layout.Bubbles.Min(b => b.PixelY));
        Assert.Equal(40 * 30, layout.Palette.Count);
        Assert.Contains(layout.Palette, p => p.Color == CodeOf(7, 29));
    }

    [Theory]
    [InlineData(12, TowerType.CYLINDER)]
    [InlineData(12, TowerType.SQUARE)]
    [InlineData(1, TowerType.CYLINDER)]
    public void PictureLowerThanOneBandBuildsNoBubble(int height, TowerType type)
    {
        // With no whole band there is no shell, but the picture's one colour is still in the
        // palette.
        var layout = TowerLayout.Build(Plain(40, height, type));

        Assert.Equal(0, layout.ShellCount);
        Assert.Empty(layout.Bubbles);
        Assert.Single(layout.Palette);
    }

    [Fact]
    public void ShellsNarrowerThanNothingAreSkipped()
    {
        // Width 7 with three bands: cylinder shells 7, 2 and -3 wide; square shells of 2, 1 and 0 per side.
        var cylinder = TowerLayout.Build(Plain(7, 39));
        var square = TowerLayout.Build(Plain(7, 39, TowerType.SQUARE));

        Assert.Equal((7 + 2) * 13, cylinder.Bubbles.Count);
        Assert.Equal(4 * (2 + 1) * 13, square.Bubbles.Count);
    }

    [Theory]
    [InlineData(1f, -8f, 0f)]
    [InlineData(0.25f, 0f, 8f)]
    [InlineData(0.5f, 8f, 0f)]
    [InlineData(-0.25f, 0f, -8f)]
    public void StartRotationTurnsBubble00FromTheLeftByWholeAndFractionalTurns(float turns, float x, float z)
    {
        // TowerRotationSpeed acts here as the starting angle in turns, not as a speed: 0.25 is a
        // quarter turn, and a whole turn leaves the bubble where it was.
        var level = Plain(40, 13);
        level.Settings.TowerRotationSpeed = turns;
        var layout = TowerLayout.Build(level);
        var first = layout.Bubbles[0];

        Assert.Equal(turns, layout.StartRotation);
        // A positive yaw turns forward towards right, so the bubble on the left comes round to the front.
        Near(new Vector3(x, 0f, z), Vector3.Transform(first.Position, layout.StartOrientation));
    }

    [Fact]
    public void BubblesThatShareAColourKeyShareTheColourOfTheFirstPixelScanned()
    {
        // Column 0 is scanned first; column 1 holds a colour 0.0004 away in red, which rounds to the same key.
        var first = new Color(0.3001f, 0.5f, 0.5f);
        var close = new Color(0.3004f, 0.5f, 0.5f);
        var layout = TowerLayout.Build(LevelOf(LevelImage.Create(20, 13, (x, _) => x == 0 ? first : close)));

        Assert.Single(layout.Palette);
        Assert.Equal(first, layout.Palette[0].Color);
        // The other 19 columns hold the second colour, so their bubbles can only have got the
        // first from the shared palette entry.
        Assert.All(layout.Bubbles, b => Assert.Equal(first, b.Color));
    }

    [Fact]
    public void CylinderIntroDelayGrowsWithTheBubbleIndexInItsShell()
    {
        var layout = TowerLayout.Build(Plain(40, 26));
        var inner = layout.Bubbles.Where(b => b.Shell == 1).ToList();

        Assert.Equal(0.5f, layout.Bubbles[0].IntroDelay, 5);
        Assert.Equal(0.5f, inner[0].IntroDelay, 5);
        // The index starts again at 0 in each shell, and the divisor is bubbles per row plus rows.
        // The last of the 455 inner bubbles waits 0.5 + 0.15 · 454 / 48, about 1.92 s.
        Assert.Equal(0.5f + 0.15f * 454 / (35 + 13), inner[^1].IntroDelay, 4);
    }
}
