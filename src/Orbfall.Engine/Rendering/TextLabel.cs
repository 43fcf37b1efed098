using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// A line (or lines) of text at its entity's position, facing the camera. Sizes are world units
/// (the font size is the height of one line) multiplied by the transform's scale. A shadow is
/// simply a second label behind the first that shows the same string.
/// </summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    private int _number;
    private bool _numberPending;

    /// <summary>Never null: null is stored as the empty string.</summary>
    public string Text
    {
        get
        {
            if (_numberPending)
            {
                _numberPending = false;
                _text = _number.ToString(CultureInfo.InvariantCulture);
            }
            return _text;
        }
        set
        {
            _numberPending = false;
            _text = value ?? "";
        }
    }

    /// <summary>
    /// Shows a whole number in plain decimal digits. The digits become a string only when the text
    /// is read (to draw it, or by a caller of <see cref="Text"/>), so a counter that changes many
    /// times in one frame, as the score does when a tower collapses, formats it once.
    /// </summary>
    public void SetNumber(int value)
    {
        _number = value;
        _numberPending = true;
    }

    /// <summary>Whether there is anything to show; unlike reading <see cref="Text"/>, this never formats a pending number.</summary>
    public bool HasText => _numberPending || _text.Length > 0;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line, world units.</summary>
    public float FontSize { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Among flat shapes and labels at the same distance, higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The metrics in use: the world's registered ones, else the fixed advance.</summary>
    public ITextMetrics Metrics => World.GetService<ITextMetrics>() ?? FixedTextMetrics.Default;

    /// <summary>Width and height of the text, world units before the transform's scale.</summary>
    public Vector2 Size => _numberPending ? Metrics.MeasureNumber(_number, FontSize) : Metrics.Measure(_text, FontSize);

    /// <summary>
    /// The rendered bounds relative to the entity's position, before the transform's scale:
    /// left-aligned text starts at x = 0, centred text straddles it, right-aligned text ends at
    /// it; the text is vertically centred on y = 0.
    /// </summary>
    public Rect Bounds => BoundsFor(Size, Alignment);

    /// <summary>The bounds of text of <paramref name="size"/> under <paramref name="alignment"/>.</summary>
    public static Rect BoundsFor(Vector2 size, TextAlignment alignment)
    {
        var x = alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -size.X,
            _ => -size.X * 0.5f,
        };
        return new Rect(x, -size.Y * 0.5f, size.X, size.Y);
    }
}
