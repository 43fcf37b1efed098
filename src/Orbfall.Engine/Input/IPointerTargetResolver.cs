using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Input;

/// <summary>Finds the front-most pressable entity under a screen position (the UI camera first, then the main camera).</summary>
public interface IPointerTargetResolver
{
    Entity? PickFront(Vector2 screenPosition);
}
