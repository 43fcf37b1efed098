using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop;

/// <summary>Draws one frame of a world into the window; called between the window library's begin and end of drawing.</summary>
public interface IFrameRenderer : IDisposable
{
    void Render(World world, int width, int height);

    /// <summary>
    /// Draws <paramref name="world"/> over what is drawn already this frame: its first camera
    /// clears only depth, whatever its clear flags (the replay viewer's overlay over the replay).
    /// </summary>
    void RenderOver(World world, int width, int height);

    /// <summary>
    /// The host's measure of the frame just drawn: its work in milliseconds (without the wait for
    /// the frame-rate cap) and the cap (0: uncapped), from which the renderer picks the next frame's
    /// resolution scale.
    /// </summary>
    void FrameTimed(double workMs, int targetFps) { }
}
