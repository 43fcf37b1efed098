namespace Orbfall.Engine.Physics;

/// <summary>Two shapes that touch, keyed by their shape ids with the smaller first.</summary>
internal readonly record struct ShapePair(ulong Low, ulong High)
{
    public static ShapePair Of(ulong a, ulong b) => a < b ? new ShapePair(a, b) : new ShapePair(b, a);

    public bool Contains(ulong id) => Low == id || High == id;
}
