using Orbfall.Engine.Entities;
using Orbfall.Game.Results;

namespace Orbfall.Game.Ui;

/// <summary>Placeholder until the HUD lands: the win screen reference the level waits on.</summary>
public sealed class UIManager : Component
{
    public WinScreen? _winScreen;

    public WinScreen? WinScreen => _winScreen;
}
