/*
 * Keeps the consent answer as an integer in the world's store and, on continue, raises a static
 * event that listeners can reach without this component.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;

namespace Orbfall.Game.Ui;

/// <summary>Placeholder until the HUD lands: the consent notice panel.</summary>
public sealed class GDPRManager : Component
{
    public static GameEvent OnGDPRClose { get; } = new();

    public bool IsOpen;

    public bool HasReviewedGDPR
    {
        get => World.Store.GetInt("GDPRApproved") == 1;
        set => World.Store.SetInt("GDPRApproved", value ? 1 : 0);
    }

    public void Open() => IsOpen = true;

    public void OnClickContinue()
    {
        // The answer is stored and the panel closed before the event, so its handlers see both.
        HasReviewedGDPR = true;
        IsOpen = false;
        OnGDPRClose.Invoke();
    }
}
