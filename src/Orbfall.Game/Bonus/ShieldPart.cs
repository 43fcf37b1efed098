using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Bonus;

/// <summary>
/// A plain metal plate of a shield. The plate's root carries this component and the tag
/// "Shield"; its first child is the body (the drawn plate and its collider, also tagged
/// "Shield"), which <see cref="Spawn"/> grows and <see cref="Fall"/> drops. A ball that meets the
/// body calls <see cref="OnHit"/> on the plate and bounces away; the throw counts as a miss.
/// </summary>
public class ShieldPart : Component
{
    /// <summary>Trigger of the body's appear animation.</summary>
    public const string SpawnTrigger = "Spawn";

    /// <summary>How far the jolt of a hit pushes the plate outward, world units.</summary>
    public const float JoltDistance = 0.1f;

    /// <summary>Plays the appear animation on <see cref="SpawnTrigger"/>; it sits on the body.</summary>
    internal Animator? _animator;

    /// <summary>The plate's first child: what is drawn and hit. Null for a plate built without one.</summary>
    public Entity? Body => Transform.ChildCount > 0 ? Transform.GetChild(0).Entity : null;

    /// <summary>The current level's sounds, or null outside a level.</summary>
    protected static SoundController? Sounds => GameManager.Instance?.CurrentLevelManager is { IsDestroyed: false } level ? level.SoundController : null;

    /// <summary>Shows a new plate flat and lets its appear animation play after <paramref name="delay"/> seconds.</summary>
    public void Spawn(float delay)
    {
        var body = Body;
        if (body == null) return;
        body.SetActive(true);
        var s = body.Transform.LocalScale;
        body.Transform.LocalScale = new Vector3(0f, 0f, s.Z);
        Invoke(nameof(PlaySpawnAnim), delay);
    }

    /// <summary>Fires "Spawn" on the animator; scheduled by <see cref="Spawn"/>.</summary>
    public void PlaySpawnAnim() => _animator?.SetTrigger(SpawnTrigger);

    public void PlaySpawnSound() => Sounds?.PlayShieldSpawn();

    /// <summary>The metal plate rings, jolts outward and back, and reports the throw as a miss.</summary>
    public virtual void OnHit()
    {
        Sounds?.PlayMetalHit();
        var p = Transform.Position;
        var flat = new Vector3(p.X, 0f, p.Z);
        var direction = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
        Transform.TweenPunchPosition(direction * JoltDistance, 0.1f, 1, 1f);
        GameManager.Instance?.OnMiss.Invoke();
    }

    /// <summary>
    /// The plate drops off: its body gets a rigid body, leaves for the scene root and shrinks to
    /// nothing over 1 to 1.4 s, after which it is removed. The level manager calls it on a win.
    /// </summary>
    public void Fall()
    {
        if (_animator != null) _animator.Enabled = false;
        var body = Body;
        if (body == null) return;
        if (body.GetComponent<Rigidbody>() == null)
            body.AddComponent<Rigidbody>(r => { r.BodyType = RigidbodyType.Dynamic; r.UseGravity = true; r.Mass = 1f; });
        body.Transform.SetParent(null, true);
        var world = World;
        body.Transform.TweenScale(0f, World.Random.Range(1f, 1.4f)).OnComplete(() => world.Destroy(body));
    }
}
