using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;

namespace Orbfall.Game.Throwing;

/// <summary>
/// Base of the aiming tools: holds the ball that is loaded. The level manager loads each new ball
/// through <see cref="Bomb"/>; the tool clears it after a throw.
/// </summary>
public abstract class ThrowingTool : Component
{
    private Bomb? _bomb;

    /// <summary>Layers of the on-screen controls; a press on them is not an aim.</summary>
    internal int _uiLayerMask = 1 << Layers.UI;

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

    /// <summary>
    /// Drops an aim in progress without throwing: the ball stays loaded at its rest, and the
    /// release of the press that began it throws nothing (the pause menu opening mid-aim).
    /// </summary>
    public virtual void CancelAim() { }

    /// <summary>
    /// True when <paramref name="front"/>, the front-most entity under a press as the pointer
    /// dispatcher finds it, is one of the on-screen controls: a press there is not an aim.
    /// </summary>
    internal bool IsControl(Entity? front) => front != null && (_uiLayerMask & (1 << front.Layer)) != 0;
}
