using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Results;

/// <summary>
/// Lets the player sweep a finger over coins lying in the scene: every frame while the pointer is
/// held, a ray from the camera through the finger sends each coin it meets flying to the counter.
/// </summary>
public sealed class CoinCollectManager : Component
{
    /// <summary>How far the sweep reaches from the camera, world units.</summary>
    public const float ReachDistance = 100f;

    /// <summary>The camera through which the player looks at the coins (authored; the main camera when unset).</summary>
    internal Camera? _camera;

    private readonly RaycastHit[] _hits = new RaycastHit[32];

    protected override void Update()
    {
        if (World.Input.PointerHeld) OnFingerMove();
    }

    /// <summary>Sends every coin under the pointer on its way.</summary>
    public void OnFingerMove()
    {
        var camera = _camera is { IsDestroyed: false } ? _camera : Camera.Main(World);
        if (camera == null) return;
        var pointer = World.Input.PointerPosition;
        var far = camera.ScreenToWorldPoint(new Vector3(pointer, camera.NearClipPlane + camera.FarClipPlane));
        var origin = camera.Transform.Position;
        var direction = far - origin;
        if (direction.LengthSquared() < 1e-12f) return;
        var count = World.Physics.RaycastAll(new Ray(origin, Vector3.Normalize(direction)), _hits, ReachDistance);
        for (var i = 0; i < count; i++)
        {
            var coin = _hits[i].Entity.GetComponent<Coin>();
            coin?.PlayCollect();
        }
    }
}
