using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;

namespace Orbfall.Game.Bonus;

/// <summary>
/// A balloon of the bonus level. It rises along its own axes, cannot be hit during its first
/// 0.8 s, pops when a ball hits it (or when the bonus level chains it from a popped neighbour),
/// and shrinks away when play ends. The entity carries a collider and the tag "Balloon", which
/// the ball and the aiming tool look for. A skull balloon ends the bonus game when it pops.
/// </summary>
public sealed class Balloon : Component
{
    /// <summary>Seconds after creation before a balloon can be hit.</summary>
    public const float ColliderDelay = 0.8f;

    /// <summary>A balloon above this world height is gone.</summary>
    public const float MaxHeight = 20f;

    /// <summary>Seconds the appearance effect lives.</summary>
    public const float AppearEffectSeconds = 1f;

    /// <summary>Seconds a balloon takes to shrink to nothing when play ends.</summary>
    public const float DisappearSeconds = 0.5f;

    /// <summary>Raised by every balloon that pops, before its entity goes; listeners may pop others from inside.</summary>
    public static GameEvent<Balloon> OnExplode { get; } = new();

    /// <summary>This balloon ends the bonus game when popped (authored on the skull template).</summary>
    public bool IsSkullBalloon;

    /// <summary>Appearance effect, created where the balloon appears.</summary>
    internal Template? _spawningAnimation;

    /// <summary>Speed of rise, world units per second.</summary>
    public float FlySpeed = 1f;

    internal Template? _explosionEffect;
    internal Template? _explosionConfetti;
    internal Template? _explosionSmoke;

    /// <summary>The coin burst a rewarding balloon leaves.</summary>
    internal Template? _coinRewardTemplate;

    /// <summary>True when a thrown ball hit this balloon directly; set by <see cref="Explode"/>.</summary>
    public bool ExplodedByBomb;

    /// <summary>A pop leaves a coin burst.</summary>
    public bool GiveCoinReward = true;

    /// <summary>The colour of the balloon's skin: the pop's rubber bits take it.</summary>
    public Color SkinColor = Color.White;

    private bool _hasExploded;
    private bool _disappearing;
    private Collider? _collider;

    public bool HasExploded
    {
        get => _hasExploded;
        set => _hasExploded = value;
    }

    /// <summary>True once the balloon has started to shrink away.</summary>
    public bool IsDisappearing => _disappearing;

    /// <summary>Whether a ball can hit the balloon now.</summary>
    public bool CanBeHit => Collider is { Enabled: true } && !_hasExploded && !_disappearing;

    private Collider? Collider => _collider ??= GetComponent<Collider>();

    protected override void Awake() => LiveSet<Balloon>.Of(World).Join(this);

    protected override void OnDestroy() => LiveSet<Balloon>.Of(World).Leave(this);

    protected override void Start()
    {
        if (_spawningAnimation != null)
        {
            var effect = Instantiate(_spawningAnimation, Transform.Position, Quaternion.Identity);
            Destroy(effect, AppearEffectSeconds);
        }
        GameManager.Instance?.OnGameStateChanged.AddListener(UpdateState, this);
        if (Collider != null) Collider.Enabled = false;
        Invoke(nameof(EnableCollider), ColliderDelay);
    }

    protected override void Update()
    {
        // Along the balloon's own axes: the template's rotation makes this a rise.
        var step = -Transform.Up * (FlySpeed * World.Time.DeltaTime);
        Transform.Translate(Transform.TransformDirection(step));
        if (Transform.Position.Y > MaxHeight) Destroy(Entity);
    }

    /// <summary>Lets balls hit the balloon; scheduled 0.8 s after it appears. A balloon that has begun to shrink stays unhittable.</summary>
    public void EnableCollider()
    {
        if (_disappearing || _hasExploded) return;
        if (Collider != null) Collider.Enabled = true;
    }

    /// <summary>Shrinks the balloon away once play is neither on nor about to begin.</summary>
    public void UpdateState()
    {
        var state = GameManager.Instance?.CurrentState;
        if (state is not (GameState.PLAYING or GameState.TITLE_SCREEN)) Disappear();
    }

    /// <summary>The balloon can no longer be hit and shrinks to nothing over 0.5 s, rising all the while.</summary>
    public void Disappear()
    {
        if (_hasExploded) return;
        _disappearing = true;
        World.Tweens.Kill(Transform);
        if (Collider != null) Collider.Enabled = false;
        Transform.TweenScale(0f, DisappearSeconds);
    }

    /// <summary>
    /// Pops the balloon: the three pop effects, a heavy haptic, both pop sounds, the coin burst
    /// of a rewarding balloon, then <see cref="OnExplode"/> (whose listeners may pop other
    /// balloons before this returns) and the entity goes. A balloon pops once.
    /// </summary>
    public void Explode(bool explodedByBomb)
    {
        if (_hasExploded || IsDestroyed) return;
        ExplodedByBomb = explodedByBomb;
        HasExploded = true;

        var at = Transform.Position;
        Effect(_explosionEffect, at, tint: true);
        Effect(_explosionConfetti, at, tint: false);
        Effect(_explosionSmoke, at, tint: false);
        Haptics.Of(World).Play(HapticPreset.HeavyImpact);
        var sounds = GameManager.Instance?.CurrentLevelManager is { IsDestroyed: false } level ? level.SoundController : null;
        sounds?.PlayBalloonPopBonus();
        sounds?.PlayBalloonPop();
        if (GiveCoinReward && _coinRewardTemplate != null) Instantiate(_coinRewardTemplate, at, Quaternion.Identity);

        OnExplode.Invoke(this);
        Destroy(Entity);
    }

    private void Effect(Template? template, Vector3 at, bool tint)
    {
        if (template == null) return;
        var e = Instantiate(template, at, Quaternion.Identity);
        if (tint && e.GetComponent<ParticleBurst>() is { } burst) burst.StartColor = SkinColor;
    }
}
