using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// The banner's ad card, laid out from its texts so it fits in every language: the "Ad" tag on a
/// plate as wide as its text, the orb, then the line of text, the card as wide as all three
/// (at most the strip's width) and centred in the strip.
/// </summary>
public sealed class AdBannerView : Component
{
    internal RoundedRectangle? card;
    internal RoundedRectangle? tagPlate;
    internal TextLabel? tagText;
    internal Disc? orb;
    internal TextLabel? text;

    /// <summary>Widest the card may grow, HUD units.</summary>
    internal float maxWidth = 10.6f;

    private string? _laidTag;
    private string? _laidText;

    protected override void Update()
    {
        if (card == null || tagPlate == null || tagText == null || orb == null || text == null) return;
        if (ReferenceEquals(_laidTag, tagText.Text) && ReferenceEquals(_laidText, text.Text)) return;
        _laidTag = tagText.Text;
        _laidText = text.Text;

        const float margin = 0.25f, gap = 0.25f;
        var tagWidth = tagText.Bounds.Width + 0.3f;
        var orbWidth = 2f * orb.Radius;
        var textWidth = text.Bounds.Width;
        var width = Math.Min(maxWidth, margin + tagWidth + gap + orbWidth + gap + textWidth + margin);
        card.Width = width;
        tagPlate.Width = tagWidth;

        var x = -width * 0.5f + margin;
        Place(tagPlate.Transform, x + tagWidth * 0.5f);
        Place(tagText.Transform, x + tagWidth * 0.5f);
        x += tagWidth + gap;
        Place(orb.Transform, x + orb.Radius);
        x += orbWidth + gap;
        Place(text.Transform, x);
    }

    private static void Place(Transform t, float x)
    {
        var p = t.LocalPosition;
        if (p.X != x) t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
