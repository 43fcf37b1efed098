using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;

namespace Orbfall.Game.Results;

/// <summary>Placeholder until the HUD lands.</summary>
public sealed class WinScreen : Component
{
    public GameEvent OnClickedContinue { get; } = new();

    public void OnContinueButtonClick() => OnClickedContinue.Invoke();
}
