namespace Orbfall.Engine.Rendering;

public enum SkyKind
{
    /// <summary>One colour everywhere.</summary>
    Solid,

    /// <summary>A vertical blend from the bottom of the screen to its top.</summary>
    Gradient,
}
