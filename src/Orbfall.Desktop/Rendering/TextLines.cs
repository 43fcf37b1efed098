namespace Orbfall.Desktop.Rendering;

/// <summary>The lines of one string as zero-terminated UTF-8, ready for the window library.</summary>
internal sealed class TextLines(byte[][] lines)
{
    public byte[][] Lines { get; } = lines;
}
