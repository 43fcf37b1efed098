using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop;

/// <summary>Draws one frame of a world into the window; called between the window library's begin and end of drawing.</summary>
public interface IFrameRenderer : IDisposable
{
    void Render(World world, int width, int height);
}
