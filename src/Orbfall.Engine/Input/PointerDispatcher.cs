using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Input;

/// <summary>
/// Delivers pointer presses to the components of the front-most entity under the pointer, and
/// the matching release to the entity where the press began.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly World _world;
    private Entity? _pressed;

    internal PointerDispatcher(World world)
    {
        _world = world;
        Resolver = new CameraPointerResolver(world);
    }

    /// <summary>Finds press targets: by default the UI camera's ray, then the main camera's, against the colliders.</summary>
    public IPointerTargetResolver? Resolver { get; set; }

    /// <summary>The entity the current press began on, if any.</summary>
    public Entity? PressedEntity => _pressed is { IsDestroyed: false } ? _pressed : null;

    internal void Dispatch()
    {
        var input = _world.Input;
        if (input.PointerPressedThisFrame && Resolver != null)
        {
            _pressed = Resolver.PickFront(input.PointerPosition);
            if (_pressed != null) Deliver(_pressed, down: true);
        }
        if (input.PointerReleasedThisFrame)
        {
            var target = _pressed;
            _pressed = null;
            if (target is { IsDestroyed: false }) Deliver(target, down: false);
        }
    }

    private void Deliver(Entity target, bool down)
    {
        if (down) ComponentCalls.OnActive(_world.Log, target, 0, static (c, _) => c.OnPointerDown(), nameof(Component.OnPointerDown));
        else ComponentCalls.OnActive(_world.Log, target, 0, static (c, _) => c.OnPointerUp(), nameof(Component.OnPointerUp));
    }
}
