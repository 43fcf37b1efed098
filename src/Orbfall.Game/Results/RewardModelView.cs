using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>
/// Keeps the camera that draws the reward popup's models over the interface from drawing them over
/// a full-screen ad too: the camera is off while the ad overlay takes the screen.
/// </summary>
public sealed class RewardModelView : Component
{
    /// <summary>The camera of the reward models (authored: the one on this entity).</summary>
    internal Camera? _camera;

    /// <summary>Seconds between two searches for the overlay while there is none.</summary>
    public const float LookInterval = 1f;

    private AdOverlay? _overlay;
    private float _nextLook;

    protected override void Update()
    {
        if (_camera == null) return;
        if (_overlay is not { IsDestroyed: false } && World.Time.Time >= _nextLook)
        {
            _overlay = LiveSet<AdOverlay>.Of(World).First(includeInactive: true);
            _nextLook = World.Time.Time + LookInterval;
        }
        var covered = _overlay is { IsBlocking: true };
        if (_camera.Enabled == covered) _camera.Enabled = !covered;
    }
}
