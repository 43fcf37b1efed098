using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Throwing;

/// <summary>
/// The ball the player throws. It flies a path at constant speed; every physics step it looks
/// ahead along its direction of travel and reacts to what it is about to meet: a bubble of a
/// similar colour (or any bubble, for an ALL_COLORS ball) blows up with the ball, a bubble of
/// another colour makes it look for one of its own colour close by and otherwise bounce away as a
/// miss, and the ground, shield plates and balloons each release it to physics.
/// </summary>
public sealed class Bomb : Component
{
    /// <summary>Length of the look-ahead, in physics steps of travel.</summary>
    public const float LookAheadSteps = 80f;

    /// <summary>Radius of the nearby-match search around the ball, world units.</summary>
    public const float NearbyRadius = 1.5f;

    /// <summary>Radius of the miss shock around the ball, world units.</summary>
    public const float ShockRadius = 5f;

    private Vector3 _oldPos;
    private bool _hasBounced;
    private bool _thrown;
    private Rigidbody? _rigidbody;
    private Color _bombColor = new(0f, 0f, 0f, 1f);
    private SpecialBombType _bombType = SpecialBombType.NONE;
    private Material? _forceMaterial;
    private MeshRenderer? _rend;

    /// <summary>Explosion effect of an ordinary ball.</summary>
    internal Template? impactEffect;

    /// <summary>Explosion effect of an ALL_COLORS ball.</summary>
    internal Template? rainbowExplosion;

    /// <summary>The ball's scale in flight (it is twice that while aiming with the finger); the bonus level's far camera wants a larger ball.</summary>
    internal float flightScale = 1f;

    /// <summary>The puff left where a throw met nothing (the ground, or the end of its flight).</summary>
    internal Template? missPuff;

    /// <summary>Layers the look-ahead cast meets.</summary>
    internal int bombCollisionRaycastLayer = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Look of an ALL_COLORS ball.</summary>
    internal Material? _allColorsMaterial;

    /// <summary>Trail shown only for an ALL_COLORS ball.</summary>
    internal TrailRenderer? _rainbowTrail;

    /// <summary>Its radius sizes the look-ahead cast.</summary>
    internal SphereCollider? _sphereCollider;

    /// <summary>Result buffer of the overlap queries: a query reports at most 10 colliders.</summary>
    internal readonly Collider[] ballColliders = new Collider[10];

    /// <summary>Raised when the ball is thrown.</summary>
    public GameEvent OnThrow { get; } = new();

    /// <summary>Raised when the ball sticks to the tower.</summary>
    public GameEvent<Bomb> OnStick { get; } = new();

    /// <summary>Raised when the ball explodes.</summary>
    public GameEvent<Bomb> OnExplode { get; } = new();

    /// <summary>Raised when the ball reached the end of its path without meeting anything.</summary>
    public GameEvent<Bomb> OnFinishedFalling { get; } = new();

    /// <summary>The ball's rigid body (kinematic while it follows its path).</summary>
    public Rigidbody? Rigid => _rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>True once the ball has been released to physics; the look-ahead stops for good.</summary>
    public bool HasBounced => _hasBounced;

    public Color BombColor
    {
        get => _bombColor;
        set { _bombColor = value; UpdateState(); }
    }

    public SpecialBombType BombType
    {
        get => _bombType;
        set { _bombType = value; UpdateState(); }
    }

    /// <summary>A material that overrides the colour's material (the bonus level's gold ball).</summary>
    public Material? ForceMaterial
    {
        get => _forceMaterial;
        set { _forceMaterial = value; UpdateState(); }
    }

    private MeshRenderer? Rend => _rend ??= GetComponent<MeshRenderer>();

    /// <summary>The colour-assist symbol of the ball's current look (none for the rainbow ball).</summary>
    public MaterialSymbol Symbol => Rend?.Material?.Symbol ?? MaterialSymbol.None;

    private bool _metNothing;

    private static LevelManager? Level => GameManager.Instance?.CurrentLevelManager is { IsDestroyed: false } l ? l : null;

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _oldPos = Transform.Position;
        UpdateState();
    }

    /// <summary>Refreshes the look from the colour, the type and the forced material.</summary>
    public void UpdateState()
    {
        var rend = Rend;
        if (_bombType == SpecialBombType.ALL_COLORS)
        {
            if (rend != null) rend.Material = _allColorsMaterial;
            if (_rainbowTrail != null) _rainbowTrail.Enabled = true;
            return;
        }
        if (rend != null)
        {
            if (_forceMaterial != null) rend.Material = _forceMaterial;
            else if (Level?.Tower is { IsDestroyed: false } tower) rend.Material = tower.GetPremadeMaterialFromColor(_bombColor);
        }
        if (_rainbowTrail != null) _rainbowTrail.Enabled = false;
    }

    protected override void Update()
    {
        var pos = Transform.Position;
        var delta = pos - _oldPos;
        if (delta.LengthSquared() >= 1e-10f) Transform.Forward = delta;
        _oldPos = pos;
    }

    /// <summary>Radius of the look-ahead sweep: half the ball's collider.</summary>
    public float LookAheadRadius => 0.5f * (_sphereCollider?.Radius ?? 0.5f);

    /// <summary>Length of the look-ahead sweep, world units: <see cref="LookAheadSteps"/> physics steps of travel.</summary>
    public float LookAheadLength => LookAheadSteps * World.Time.FixedDeltaTime;

    /// <summary>
    /// Flies the ball through the points of <paramref name="path"/> along straight segments at
    /// constant speed; <paramref name="speed"/> is the flight's duration in seconds.
    /// </summary>
    public void Throw(Vector3[] path, float speed)
    {
        _thrown = true;
        // The ball faces along its flight from the start. It faces its last frame's motion
        // otherwise, and the first look-ahead comes before the next frame turns it: after a
        // slingshot pull, down and back, that swept into the ground at the player's feet.
        for (var i = 0; i < path.Length; i++)
        {
            var d = path[i] - Transform.Position;
            if (d.LengthSquared() < 1e-6f) continue;
            Transform.Forward = d;
            break;
        }
        _oldPos = Transform.Position;
        Transform.TweenPath(path, speed).SetEase(Ease.Linear).OnComplete(OnPathEnd);
        Transform.TweenScale(flightScale, 0.4f);
        OnThrow.Invoke();
    }

    protected override void FixedUpdate()
    {
        // Only a thrown ball looks ahead: a ball still in hand that a falling bubble brushed past
        // would bounce off as a miss without ever being thrown, and no next ball would come.
        if (_hasBounced || !_thrown) return;
        if (!World.Physics.SphereCast(Transform.Position, LookAheadRadius, Transform.Forward, out var hit, LookAheadLength, bombCollisionRaycastLayer)) return;

        var target = hit.Entity;
        if (target.GetComponent<Bubble>() is { } bubble)
        {
            HitBubble(bubble);
            return;
        }
        if (target.CompareTag("Ground"))
        {
            MetNothing();
            Release();
            Rigid?.AddForce(Transform.Forward * 500f);
            Settle();
            Haptics.Of(World).Play(HapticPreset.SoftImpact);
            Destroy(Entity, 3f);
            return;
        }
        if (target.CompareTag("Shield"))
        {
            // The plate's reaction (and its miss report) belong to the shield; the ball only bounces off.
            var part = target.Parent?.GetComponent<ShieldPart>();
            if (part == null) return;
            if (Level is { } level) level.LastMissPoint = Transform.Position;
            part.OnHit();
            Release();
            Rigid?.AddForce(AwayFromAxis() * 500f);
            Settle();
            Haptics.Of(World).Play(HapticPreset.SoftImpact);
            Destroy(Entity, 3f);
            return;
        }
        if (target.CompareTag("Balloon") && target.GetComponent<Balloon>() is { } balloon)
        {
            balloon.Explode(true);
            Destroy(Entity, World.Random.Range(0.8f, 1.2f));
            Release();
            var dir = AwayFromAxis();
            Rigid?.AddForce((dir + 0.8f * (Vector3.UnitY - dir)) * 2000f);
            Settle();
        }
    }

    private void HitBubble(Bubble bubble)
    {
        World.Log.Info(HitLine(bubble));
        // A bubble that is already exploding is passed by: stopping here would leave the ball
        // hanging in the air for good once that bubble is gone.
        if (bubble.HasExploded) return;
        World.Tweens.Kill(Transform);

        if (_bombType == SpecialBombType.ALL_COLORS || ColorMatch.IsSimilarColor(bubble.BubbleColor, _bombColor))
        {
            var at = Transform.Position;
            Explode();
            bubble.ProgramExplosion(0f, true, at);
            return;
        }
        if (LookForNearbyBubbles(bubble)) return;

        BounceAway(AwayFromAxis(), true);
        Haptics.Of(World).Play(HapticPreset.SoftImpact);
        if (Level is { } level) level.LastMissPoint = Transform.Position;
        GameManager.Instance?.OnMiss.Invoke();
        Destroy(Entity, 3f);
    }

    /// <summary>The debug line of a hit, with both colours as rich-text tags.</summary>
    private string HitLine(Bubble bubble)
    {
        var bc = bubble.BubbleColor;
        return string.Format(CultureInfo.InvariantCulture,
            "Bomb <color=#{0:X2}{1:X2}{2:X2}>{3}</color> hit bubble <color=#{4:X2}{5:X2}{6:X2}>{7}</color>",
            Cut(_bombColor.R), Cut(_bombColor.G), Cut(_bombColor.B), Name + "(" + Hex(_bombColor) + ")",
            Cut(bc.R), Cut(bc.G), Cut(bc.B), bubble.Name + "(" + Hex(bc) + ")");
    }

    private static byte Cut(float c) => (byte)(int)(c * 255f);

    private static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Round(c.R):X2}{Round(c.G):X2}{Round(c.B):X2}{Round(c.A):X2}");

    private static byte Round(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    /// <summary>Looks within 1.5 of the ball for a bubble of a similar colour other than <paramref name="exclude"/>; on a match the ball explodes it.</summary>
    private bool LookForNearbyBubbles(Bubble exclude)
    {
        // Solid colliders only: a bubble's aim trigger would take a second slot for the same bubble.
        var n = World.Physics.OverlapSphere(Transform.Position, NearbyRadius, ballColliders, includeTriggers: false);
        for (var i = 0; i < n; i++)
        {
            var b = ballColliders[i].Entity.GetComponent<Bubble>();
            if (b == null || b == exclude || !ColorMatch.IsSimilarColor(b.BubbleColor, _bombColor)) continue;
            var at = Transform.Position;
            Explode();
            b.ProgramExplosion(0f, true, at);
            Array.Clear(ballColliders);
            return true;
        }
        Array.Clear(ballColliders);
        return false;
    }

    /// <summary>The horizontal-and-vertical direction from the world origin to the ball; zero when it is at the origin.</summary>
    private Vector3 AwayFromAxis()
    {
        var p = Transform.Position;
        return p.Length() > 1e-5f ? Vector3.Normalize(p) : Vector3.Zero;
    }

    private void Release()
    {
        _hasBounced = true;
        if (Rigid is { } body)
        {
            body.BodyType = RigidbodyType.Dynamic;
            body.UseGravity = true;
            body.Velocity = Vector3.Zero;
        }
        if (_sphereCollider != null) _sphereCollider.IsTrigger = true;
    }

    private void Settle()
    {
        if (_sphereCollider != null) _sphereCollider.IsTrigger = false;
        World.Tweens.Kill(Transform);
        Transform.TweenScale(1f, 0.2f);
    }

    /// <summary>Releases the ball along <paramref name="dir"/> with a push of 500; with <paramref name="playShockwave"/> the nearby bubbles shake first.</summary>
    public void BounceAway(Vector3 dir, bool playShockwave)
    {
        if (playShockwave) PlayShockWaveFail();
        _hasBounced = true;
        if (Rigid is { } body)
        {
            body.BodyType = RigidbodyType.Dynamic;
            body.UseGravity = true;
            body.Velocity = Vector3.Zero;
        }
        if (dir.LengthSquared() > 1e-10f) Transform.Forward = dir;
        Rigid?.AddForce(Transform.Forward * 500f);
        if (_sphereCollider != null) _sphereCollider.IsTrigger = false;
    }

    /// <summary>Shakes the bubbles of up to 10 solid colliders within 5 of the ball, towards the tower's axis.</summary>
    private void PlayShockWaveFail()
    {
        var pos = Transform.Position;
        // Solid colliders only, so the 10 slots go to 10 distinct bubbles, not to a bubble and its aim trigger.
        var n = World.Physics.OverlapSphere(pos, ShockRadius, ballColliders, includeTriggers: false);
        var direction = new Vector3(-pos.X, 0f, -pos.Z);
        for (var i = 0; i < n; i++)
        {
            var b = ballColliders[i].Entity.GetComponent<Bubble>();
            if (b == null) continue;
            var d = Math.Clamp(Vector3.Distance(pos, b.Transform.Position) - 0.1f, 0f, 100f);
            b.PlayHitShock(direction, d);
        }
        Array.Clear(ballColliders);
    }

    /// <summary>The ball's own explosion: the effect at scale 3, <see cref="OnExplode"/>, the crash sound, and the entity goes.</summary>
    public void Explode()
    {
        var effect = _bombType == SpecialBombType.ALL_COLORS ? rainbowExplosion : impactEffect;
        if (effect != null)
        {
            var e = Instantiate(effect, Transform.Position, Quaternion.Identity);
            e.Transform.LocalScale = new Vector3(3f);
        }
        OnExplode.Invoke(this);
        Level?.SoundController?.PlayStoneCrashSound();
        Destroy(Entity);
    }

    private void OnPathEnd()
    {
        if (_hasBounced || IsDestroyed) return;
        if (Rigid is { } body) body.BodyType = RigidbodyType.Dynamic;
        Rigid?.AddForce(Transform.Forward * 2000f);
        Destroy(Entity, 5f);
        OnFinishedFalling.Invoke(this);
        MetNothing();
    }

    /// <summary>
    /// The throw ended without a hit: an ordinary ball resets the combo, and a puff shows where it
    /// ended, so a throw into the sky or the ground is seen to have scored nothing. Once per throw.
    /// </summary>
    private void MetNothing()
    {
        if (_metNothing) return;
        _metNothing = true;
        if (_bombType == SpecialBombType.NONE) Level?.ResetCombo();
        if (missPuff != null) Instantiate(missPuff, Transform.Position, Quaternion.Identity);
    }

    /// <summary>Keeps the ball on the tower: a touching bubble of the same colour explodes with it instead.</summary>
    public void Stick()
    {
        var touching = World.Physics.OverlapSphere(Transform.Position, 1f);
        foreach (var c in touching)
        {
            if (c.Entity == Entity) continue;
            var b = c.Entity.GetComponent<Bubble>();
            if (b == null || !ColorMatch.IsSameColor(b.BubbleColor, _bombColor)) continue;
            var at = Transform.Position;
            Explode();
            b.ProgramExplosion(0f, true, at);
            return;
        }
        World.Tweens.Kill(Transform);
        if (Rigid is { } body) body.BodyType = RigidbodyType.Kinematic;
        if (Level?.Tower is { IsDestroyed: false } tower) Transform.SetParent(tower.Transform, true);
        Level?.SoundController?.PlayBallShockSound();
        OnStick.Invoke(this);
    }

    /// <summary>Turns the stuck ball into a tower bubble of its colour and removes this component; returns the bubble.</summary>
    public Bubble BecomeRegularBubble()
    {
        var bubble = Entity.AddComponent<Bubble>();
        if (Level?.Tower is { IsDestroyed: false } tower) bubble.Mat = tower.GetPremadeMaterialFromColor(_bombColor);
        DestroySelf();
        return bubble;
    }
}
