using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Throwing;

/// <summary>
/// Base of the aiming tools: holds the ball that is loaded. The level manager loads each new ball
/// through <see cref="Bomb"/>; the tool clears it after a throw.
/// </summary>
public abstract class ThrowingTool : Component
{
    private const float UiRayLength = 100f;

    private Bomb? _bomb;

    /// <summary>Layers of the on-screen controls; a press on them is not an aim.</summary>
    public int _uiLayerMask = 1 << Layers.UI;

    /// <summary>The camera that draws the controls; the scene's "UICamera" when not set.</summary>
    public Camera? _uiCamera;

    /// <summary>Raised when the player starts aiming (the finger tool's accepted press, the slingshot's first pull).</summary>
    public GameEvent OnInput { get; } = new();

    /// <summary>
    /// The loaded ball, or null when none is loaded or it has been destroyed. Setting a different
    /// ball stores it and calls <see cref="OnAssignBomb"/>; setting null stores null.
    /// </summary>
    public Bomb? Bomb
    {
        get => _bomb is { IsDestroyed: false } ? _bomb : null;
        set
        {
            if (ReferenceEquals(value, _bomb)) return;
            _bomb = value;
            if (value != null) OnAssignBomb();
        }
    }

    /// <summary>Called after a new ball was loaded; the tools move it to their rest point.</summary>
    protected virtual void OnAssignBomb() { }

    /// <summary>True when screen point <paramref name="p"/> is on one of the on-screen controls.</summary>
    protected bool IsOnControls(Vector2 p)
    {
        var ui = _uiCamera ?? Camera.UI(World);
        if (ui == null) return false;
        var origin = ui.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        return World.Physics.Raycast(new Ray(origin, ui.Transform.Forward), out _, UiRayLength, _uiLayerMask);
    }
}
