using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>
/// A small notice on the HUD while the settings store cannot write (a read-only, full or locked
/// store): the game plays on from memory, and the player should know that progress is not kept.
/// It follows the store's state each frame, so it goes away once a retried save succeeds.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>What is shown while saves fail.</summary>
    internal Entity? panel;

    private bool _shown;

    protected override void Start() => Show(World.Store.SaveFailure != null);

    protected override void Update()
    {
        var failing = World.Store.SaveFailure != null;
        if (failing != _shown) Show(failing);
    }

    private void Show(bool on)
    {
        _shown = on;
        panel?.SetActive(on);
    }
}
