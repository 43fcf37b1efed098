using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>Placeholder until the HUD lands.</summary>
public sealed class TitleScreen : Component
{
}
