using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>
/// The "Miss!" cue of a throw that met another colour or a shield plate: a small badge that pops
/// up where the ball missed and fades, without dimming the screen (a miss is the game's most
/// frequent event). The container's animator plays the flash as its entry clip, so reactivating
/// the container restarts it; the clip's end hides the container again.
/// </summary>
public sealed class MissScreen : Component
{
    /// <summary>How far above the point of the miss the badge stands, UI units.</summary>
    public const float Lift = 1.6f;

    /// <summary>Room the badge keeps from the view's edges, UI units (half its width and a margin).</summary>
    public const float EdgeRoomX = 2.4f;

    public const float EdgeRoomY = 1.2f;

    /// <summary>Holds the miss visuals and their animator.</summary>
    internal Entity? _container;

    protected override void Start()
    {
        var animator = _container?.GetComponent<Animator>();
        animator?.ClipFinished.AddListener(_ => OnMissAnimationDone(), this);
    }

    /// <summary>Restarts the flash from its beginning, even while it is still playing, over the point of the last miss.</summary>
    public void PlayMiss()
    {
        if (_container == null) return;
        PlaceOverMiss();
        _container.SetActive(false);
        _container.SetActive(true);
    }

    /// <summary>Called at the end of the flash clip.</summary>
    public void OnMissAnimationDone() => _container?.SetActive(false);

    /// <summary>Moves the badge over where the ball missed, kept inside the view; with no point known it stays where it is.</summary>
    private void PlaceOverMiss()
    {
        var at = GameManager.Instance?.CurrentLevelManager?.LastMissPoint;
        var main = Camera.Main(World);
        var ui = Camera.UI(World);
        if (at == null || main == null || ui == null || _container == null) return;
        var screen = main.WorldToScreenPoint(at.Value);
        if (screen.Z <= 0f) return;
        var plane = Transform.Position;
        var depth = Vector3.Dot(plane - ui.Transform.Position, ui.Transform.Forward);
        var local = Transform.InverseTransformPoint(ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth)));
        var halfHeight = ui.OrthographicSize;
        var halfWidth = halfHeight * World.Input.ScreenWidth / Math.Max(1f, World.Input.ScreenHeight);
        local.X = Math.Clamp(local.X, -halfWidth + EdgeRoomX, halfWidth - EdgeRoomX);
        local.Y = Math.Clamp(local.Y + Lift, -halfHeight + EdgeRoomY + 2f, halfHeight - EdgeRoomY - 4f);
        local.Z = _container.Transform.LocalPosition.Z;
        _container.Transform.LocalPosition = local;
    }
}
