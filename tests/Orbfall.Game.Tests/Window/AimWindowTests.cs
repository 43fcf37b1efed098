using System.Globalization;
using System.Text.RegularExpressions;
using Orbfall.Harness;
using StbImageSharp;

namespace Orbfall.Game.Tests.Window;

/// <summary>
/// What an aim shows in a real window, read back from screenshots of a held aim: a whole ring on
/// the bubble the aim meets and rings on the chain it would explode, a dashed "nothing there"
/// ring at the arc's end when it meets the sky or a gap, so the three aims look apart.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class AimWindowTests
{
    [SkippableTheory]
    [InlineData("AimCheckSky", "Nothing", false, 0, 720, 1280)]
    // The gap is cut through a hollow tower: the first level's is solid to its axis, so the gap check plays the second.
    [InlineData("AimCheckGap", "Nothing", false, 1, 720, 1280)]
    // Level 4 hands out a blue ball first: the balls-left icon, red before, must turn blue.
    [InlineData("AimCheckBubble", "Target", true, 3, 720, 1280)]
    [InlineData("AimCheckBubble", "Target", true, 3, 480, 1280)]
    [InlineData("AimCheckSky", "Nothing", false, 0, 1280, 900)]
    public void TheAimShowsWhatItMeets(string scene, string look, bool chain, int level, int width, int height)
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var run = WindowRun.Run(400, null, AdWindowTests.ConsentGiven, null, "--scene", scene, "--seed", "1", "--screenshot-held", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0 && run.Screenshot != null, run.Output);
        var shown = ReportLine().Matches(run.Output).LastOrDefault();
        Assert.True(shown != null, "the aim check never aimed\n" + run.Output);
        Assert.Equal(look, shown.Groups["look"].Value);
        var img = WindowRun.Load(run.Screenshot!);

        // Around the ring's circle: a whole ring is drawn nearly all the way round, a dashed one
        // in dashes with gaps between them.
        var ring = RingCover(img, Number(shown, "x"), Number(shown, "y"), Number(shown, "r"));
        if (look == "Target") Assert.True(ring >= 0.8f, $"{scene}: the ring on the target covers {ring:P0} of its circle");
        else Assert.True(ring is >= 0.3f and <= 0.8f, $"{scene}: the nothing-there ring covers {ring:P0} of its circle; dashes cover about half");

        var marks = int.Parse(shown.Groups["n"].Value, CultureInfo.InvariantCulture);
        if (!chain)
        {
            Assert.Equal(0, marks);
            return;
        }
        Assert.True(marks > 0, $"{scene}: no bubble of the chain is marked");
        var first = RingCover(img, Number(shown, "cx"), Number(shown, "cy"), Number(shown, "cr"));
        Assert.True(first >= 0.6f, $"{scene}: the chain's first ring covers {first:P0} of its circle");

        // The balls-left icon is drawn in the colour of the ball in hand.
        Assert.NotEqual("240,96,88", shown.Groups["hand"].Value); // a red ball would not tell the icon's old red apart
        Assert.True(shown.Groups["ix"].Success, "the balls-left icon is not shown while aiming");
        var (ix, iy) = ((int)Number(shown, "ix"), (int)Number(shown, "iy"));
        var k = (iy * img.Width + ix) * 4;
        var hand = shown.Groups["hand"].Value.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(Math.Abs(img.Data[k] - hand[0]) <= 24 && Math.Abs(img.Data[k + 1] - hand[1]) <= 24 && Math.Abs(img.Data[k + 2] - hand[2]) <= 24,
            $"the balls-left icon is ({img.Data[k]}, {img.Data[k + 1]}, {img.Data[k + 2]}), the ball in hand ({string.Join(", ", hand)})");
    }

    private static float Number(Match m, string group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>Share of 72 points round a circle (pixels, origin top-left) where a ring's white band or dark outline is drawn, within 2 px across.</summary>
    private static float RingCover(ImageResult img, float x, float y, float radius)
    {
        var covered = 0;
        const int points = 72;
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / points;
            var hit = false;
            for (var dr = -2f; dr <= 2f && !hit; dr += 1f)
            {
                var px = (int)MathF.Round(x + MathF.Cos(a) * (radius + dr));
                var py = (int)MathF.Round(y + MathF.Sin(a) * (radius + dr));
                if (px < 0 || py < 0 || px >= img.Width || py >= img.Height) continue;
                var k = (py * img.Width + px) * 4;
                var (r, g, b) = (img.Data[k], img.Data[k + 1], img.Data[k + 2]);
                hit = Math.Min(r, Math.Min(g, b)) >= 190 || Math.Max(r, Math.Max(g, b)) <= 90;
            }
            if (hit) covered++;
        }
        return covered / (float)points;
    }

    [GeneratedRegex(@"Aim check: \w+ shows (?<look>\w+) at (?<x>-?\d+),(?<y>-?\d+) radius (?<r>[\d.]+) px, chain (?<n>\d+) first at (?<cx>-?\d+),(?<cy>-?\d+) radius (?<cr>[\d.]+) px(, balls icon at (?<ix>\d+),(?<iy>\d+) hand (?<hand>\d+,\d+,\d+))?")]
    private static partial Regex ReportLine();
}
