namespace Orbfall.Desktop.Startup;

/// <summary>A rectangle of the desktop in screen pixels, origin at the top-left of the first monitor, y down.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The part this rectangle shares with <paramref name="other"/> (empty when none).</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var w = Math.Min(Right, other.Right) - x;
        var h = Math.Min(Bottom, other.Bottom) - y;
        return w <= 0 || h <= 0 ? default : new ScreenRect(x, y, w, h);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
