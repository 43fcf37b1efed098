using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Input;

/// <summary>
/// Finds what a press lands on: a ray from the UI camera through the pointer against the layers
/// it draws, then, when that hits nothing, a ray from the main camera against its layers.
/// </summary>
public sealed class CameraPointerResolver(World world) : IPointerTargetResolver
{
    public Entity? PickFront(Vector2 screenPosition)
    {
        var ui = Camera.UI(world);
        if (ui != null && ui.IsActiveAndEnabled)
        {
            var hit = world.Physics.PickFront(ui.ScreenPointToRay(screenPosition), ui.CullingMask, ui.FarClipPlane);
            if (hit != null) return hit;
        }
        var main = Camera.Main(world);
        if (main != null && main.IsActiveAndEnabled)
            return world.Physics.PickFront(main.ScreenPointToRay(screenPosition), main.CullingMask, main.FarClipPlane);
        return null;
    }
}
