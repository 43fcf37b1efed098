using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>
/// The flash of a missed throw. The container's animator plays the flash as its entry clip, so
/// reactivating the container restarts it; the clip's end hides the container again.
/// </summary>
public sealed class MissScreen : Component
{
    /// <summary>Holds the miss visuals and their animator.</summary>
    internal Entity? _container;

    protected override void Start()
    {
        var animator = _container?.GetComponent<Animator>();
        animator?.ClipFinished.AddListener(_ => OnMissAnimationDone(), this);
    }

    /// <summary>Restarts the flash from its beginning, even while it is still playing.</summary>
    public void PlayMiss()
    {
        if (_container == null) return;
        _container.SetActive(false);
        _container.SetActive(true);
    }

    /// <summary>Called at the end of the flash clip.</summary>
    public void OnMissAnimationDone() => _container?.SetActive(false);
}
