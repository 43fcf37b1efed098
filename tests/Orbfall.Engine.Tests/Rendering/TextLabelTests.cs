/*
 * Tests how text is measured and how a label reports its size, bounds and content. The fixed
 * metrics give each character 0.6 of the font size and each line the full font size, so expected
 * sizes can be computed by hand. A label takes its content either from Text or from SetNumber;
 * whichever was set last wins, and Size, Text and HasText must agree on it.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Harness;

namespace Orbfall.Engine.Tests.Rendering;

public class TextLabelTests
{
    /// <summary>
    /// The width is that of the longest line: "X50\n12345" counts 5 characters, so 5 × 0.6 × 2 = 6
    /// wide and 2 × 2 = 4 high. The emoji is two UTF-16 units but counts as one character, and an
    /// empty string has no height at all.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("Orbfall", 7 * 0.6f * 2f, 2f)]
    [InlineData("X50\n12345", 5 * 0.6f * 2f, 4f)]
    [InlineData("été", 3 * 0.6f * 2f, 2f)]
    [InlineData("😀!", 2 * 0.6f * 2f, 2f)]
    public void FixedMetricsCountCharactersAndLines(string text, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), FixedTextMetrics.Default.Measure(text, 2f));
    }

    /// <summary>
    /// "Orbfall" at size 1 is 7 × 0.6 = 4.2 wide, so the left edge is at 0, at minus half of that,
    /// or at minus all of it. Vertically the box runs from -0.5 to 0.5 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, -2.1f)]
    [InlineData(TextAlignment.Right, -4.2f)]
    public void BoundsFollowTheAlignmentAndCentreVertically(TextAlignment alignment, float left)
    {
        using var game = new HeadlessGame();
        var label = game.World.CreateEntity("Label").AddComponent<TextLabel>(l =>
        {
            l.Text = "Orbfall";
            l.FontSize = 1f;
            l.Alignment = alignment;
        });
        var b = label.Bounds;
        Assert.Equal(left, b.X, 4);
        Assert.Equal(4.2f, b.Width, 4);
        Assert.Equal(-0.5f, b.Y, 4);
        Assert.Equal(1f, b.Height, 4);
    }

    [Fact]
    public void RegisteredMetricsReplaceTheFixedAdvance()
    {
        using var game = new HeadlessGame();
        var label = game.World.CreateEntity("Label").AddComponent<TextLabel>(l => l.Text = "ab");
        Assert.Equal(1.2f, label.Size.X, 4);
        // The label already exists and its text is unchanged, so the new size shows that the
        // metrics are looked up again and an earlier measurement is not kept.
        game.World.SetService<ITextMetrics>(new FixedTextMetrics(1f));
        Assert.Equal(2f, label.Size.X, 4);
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(Vector2.Zero, label.Size);
    }

    /// <summary>
    /// The extremes cover sign and overflow: int.MinValue has no positive counterpart in an int, so
    /// its digits cannot be found by simply negating it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(-5)]
    [InlineData(99999)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void ANumberMeasuresAndReadsAsItsDigits(int value)
    {
        var digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(FixedTextMetrics.Default.Measure(digits, 2f), FixedTextMetrics.Default.MeasureNumber(value, 2f));

        using var game = new HeadlessGame();
        var label = game.World.CreateEntity("Label").AddComponent<TextLabel>(l => l.Text = "old text");
        label.SetNumber(value);
        // Size is read before Text, so the number is measured before its string has been asked
        // for.
        Assert.Equal(FixedTextMetrics.Default.Measure(digits, 1f), label.Size);
        Assert.Equal(digits, label.Text);
        label.SetNumber(value);
        // Text set after a number must replace it; a leftover number would show up in Text or in
        // Size.
        label.Text = "after";
        Assert.Equal("after", label.Text);
        Assert.Equal(FixedTextMetrics.Default.Measure("after", 1f), label.Size);
    }

    /// <summary>
    /// A null number means SetNumber is not called. Zero still counts as text because it shows "0",
    /// and a number replaces the text set before it.
    /// </summary>
    [Theory]
    [InlineData("", null, false)]
    [InlineData("Orbfall", null, true)]
    [InlineData("", 0, true)]
    [InlineData("", -5, true)]
    [InlineData("old text", 1234, true)]
    public void HasTextAgreesWithTheTextShown(string text, int? number, bool expected)
    {
        using var game = new HeadlessGame();
        var label = game.World.CreateEntity("Label").AddComponent<TextLabel>(l => l.Text = text);
        if (number is { } n) label.SetNumber(n);
        Assert.Equal(expected, label.HasText);
        Assert.Equal(expected, label.Text.Length > 0);
        label.Text = "";
        Assert.False(label.HasText);
    }
}
