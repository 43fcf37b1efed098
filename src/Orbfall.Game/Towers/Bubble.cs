using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Towers;

/// <summary>
/// One coloured ball of a tower (or a thrown ball that stuck to it). It finds its touching
/// neighbours, joins a colour group, explodes on demand and spreads the explosion through
/// same-coloured neighbours one link every <see cref="ChainDelay"/> seconds, falls when it
/// loses its support, and explodes again when a fall reaches the ground. Each explosion and
/// each fall adds the level's multiplier to its score once.
/// </summary>
public sealed class Bubble : Component
{
    /// <summary>Radius of the sphere searched around a bubble's centre for its neighbours.</summary>
    public const float NeighbourRadius = BubbleGraph.NeighbourQueryRadius;

    /// <summary>Seconds between one link of a chain explosion and the next.</summary>
    public const float ChainDelay = 0.008f;

    /// <summary>Force along the bubble's forward axis (away from the tower's axis) when it falls, in newtons for one physics step.</summary>
    public const float FallForce = 100f;

    /// <summary>Seconds a fallen bubble stays before it is removed.</summary>
    public const float FallLifetime = 3f;

    /// <summary>A standing bubble this far below the ground is removed when its material is applied.</summary>
    public const float RemovalHeight = -20f;

    // One buffer for every neighbour query: a bubble touches at most a dozen colliders.
    // One neighbour-search buffer per thread: worlds stepped side by side (parallel tests) do not share it.
    [ThreadStatic] private static Collider[]? _threadOverlapBuffer;

    private static Collider[] OverlapBuffer => _threadOverlapBuffer ??= new Collider[64];

    /// <summary>Raised by every bubble in its first frame.</summary>
    public static GameEvent OnSpawned { get; } = new();

    /// <summary>Raised by every bubble when it explodes.</summary>
    public static GameEvent OnExplode { get; } = new();

    /// <summary>Raised by every bubble when it starts to fall.</summary>
    public static GameEvent OnFall { get; } = new();

    private static readonly List<Bubble> NoGroup = new();

    internal float _shockwaveStrength = 0.2f;
    internal float _shockwavePropagationStrength = 1f;

    private Material? _mat;
    private Collider? _collider;
    private MeshRenderer? _rend;
    private Rigidbody? _rigidbody;
    private readonly List<Bubble> _adjacentTiles = new(12);
    private bool _hasExploded;
    private bool _hasFallen;

    // The programmed explosion: due time and the frame it was programmed in (a wait of 0 ends next frame).
    private bool _explosionPending;
    private double _explodeAt;
    private int _programmedFrame;

    // Rest place of a shaken bubble, so the support test does not see it mid-swing.
    private Vector3 _shockRest;
    private bool _hasShockRest;

    /// <summary>The colour group this bubble belongs to, a list shared by the whole group; empty until registered.</summary>
    public List<Bubble> Group { get; set; } = NoGroup;

    /// <summary>Result of the last support test.</summary>
    public bool IsConnectedToGround { get; set; }

    /// <summary>The bubble's material; its colour is the bubble's colour. Setting it applies it at once.</summary>
    public Material? Mat
    {
        get => _mat;
        set
        {
            _mat = value;
            UpdateState();
        }
    }

    /// <summary>The colour of <see cref="Mat"/>; transparent black without a material.</summary>
    public Color BubbleColor => _mat?.Color ?? Color.Clear;

    /// <summary>The neighbours found by the last <see cref="RegisterAdjacentTiles"/>, this bubble included.</summary>
    public IReadOnlyList<Bubble> AdjacentTiles => _adjacentTiles;

    /// <summary>Set once an explosion has been programmed; never cleared.</summary>
    public bool HasExploded => _hasExploded;

    /// <summary>Set once the bubble has started to fall; never cleared.</summary>
    public bool HasFallen => _hasFallen;

    /// <summary>Not destroyed, not exploded and not fallen: still part of the puzzle.</summary>
    public bool IsInPlay => !IsDestroyed && !_hasExploded && !_hasFallen;

    /// <summary>The entity's collider, looked up on first use.</summary>
    public Collider? Collider => _collider is { IsDestroyed: false } ? _collider : _collider = GetComponent<Collider>();

    /// <summary>The renderer that draws the bubble: the entity's own, else its visual child's.</summary>
    public MeshRenderer? Renderer => _rend is { IsDestroyed: false } ? _rend : _rend = Entity.GetComponentInChildren<MeshRenderer>(true);

    /// <summary>The entity's rigid body (the template's waits disabled until the fall); one is added when there is none.</summary>
    public Rigidbody Rigidbody => _rigidbody is { IsDestroyed: false } ? _rigidbody : _rigidbody = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        UpdateState();
        OnSpawned.Invoke();
    }

    protected override void Update()
    {
        if (_explosionPending && World.Time.FrameCount > _programmedFrame && World.Time.TimeAsDouble >= _explodeAt - 1e-5)
        {
            _explosionPending = false;
            Explode();
        }
    }

    /// <summary>Applies the material to the renderer; a bubble more than 20 below the ground is removed.</summary>
    public void UpdateState()
    {
        var rend = Renderer;
        if (rend != null) rend.Material = _mat;
        if (Transform.Position.Y < RemovalHeight) Destroy(Entity);
    }

    // --- Neighbours and groups ---

    /// <summary>
    /// Refreshes <see cref="AdjacentTiles"/>: every bubble whose solid collider touches a sphere
    /// of radius 1.1 around this one, on all layers. Triggers are left out: a bubble's wide aim
    /// trigger would reach the diagonal bubbles too.
    /// </summary>
    public void RegisterAdjacentTiles()
    {
        _adjacentTiles.Clear();
        var count = World.Physics.OverlapSphere(Transform.Position, NeighbourRadius, OverlapBuffer, Layers.All, includeTriggers: false);
        for (var i = 0; i < count; i++)
        {
            var other = OverlapBuffer[i].GetComponent<Bubble>();
            if (other != null) _adjacentTiles.Add(other);
            OverlapBuffer[i] = null!;
        }
    }

    /// <summary>
    /// Depth-first flood fill of a colour group through similar-coloured neighbours. With no
    /// group (or an empty one) this bubble starts a new group, which joins the current level's
    /// tower groups.
    /// </summary>
    public void RegisterGroupBubbles(List<Bubble>? group = null)
    {
        if (group is { Count: > 0 })
        {
            Group = group;
        }
        else
        {
            Group = new List<Bubble>();
            CurrentTower()?.Groups.Add(Group);
        }
        Group.Add(this);
        for (var i = 0; i < _adjacentTiles.Count; i++)
        {
            var n = _adjacentTiles[i];
            if (n.Group.Count == 0 && ColorMatch.IsSimilarColor(n.BubbleColor, BubbleColor)) n.RegisterGroupBubbles(Group);
        }
    }

    /// <summary>The tower that built or registered this bubble; its new colour groups go to that tower's <see cref="Tower.Groups"/>.</summary>
    public Tower? OwnerTower { get; internal set; }

    private Tower? CurrentTower() => OwnerTower is { IsDestroyed: false } t ? t : null;

    // --- Support ---

    /// <summary>Marks every live, unexploded neighbour that is not yet connected, from the last to the first, and spreads from it.</summary>
    public void ConnectAdjacentTilesToGround()
    {
        for (var i = _adjacentTiles.Count - 1; i >= 0; i--)
        {
            var n = _adjacentTiles[i];
            if (n.IsDestroyed || n._hasExploded || n.IsConnectedToGround) continue;
            n.IsConnectedToGround = true;
            n.ConnectAdjacentTilesToGround();
        }
    }

    /// <summary>
    /// The bubble's height for the support test: its world height, or, while a hit shock swings
    /// it, the height of its rest place, so a shaken bottom bubble keeps touching the ground.
    /// </summary>
    public float RestHeight
    {
        get
        {
            if (_hasShockRest && World.Tweens.IsTweening(Transform))
            {
                var parent = Transform.Parent;
                return parent == null ? _shockRest.Y : parent.TransformPoint(_shockRest).Y;
            }
            return Transform.Position.Y;
        }
    }

    // --- Explosion ---

    /// <summary>
    /// Marks the bubble exploded and explodes it after <paramref name="delayToExplode"/> seconds
    /// (a delay of 0 explodes it next frame). <paramref name="playFlash"/> and
    /// <paramref name="bombPosition"/> have no effect.
    /// </summary>
    public void ProgramExplosion(float delayToExplode, bool playFlash = false, Vector3 bombPosition = default)
    {
        _hasExploded = true;
        StartExplosion(delayToExplode);
    }

    private void StartExplosion(float delay)
    {
        if (IsDestroyed) return;
        World.Tweens.Kill(Entity);
        _explosionPending = true;
        _explodeAt = World.Time.TimeAsDouble + Math.Max(0f, delay);
        _programmedFrame = World.Time.FrameCount;
    }

    private void Explode()
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (!_hasFallen) level?.AddBubblePoints();
        _hasExploded = true;
        DestroyAdjacentBricks();
        OnExplode.Invoke();
        var debrisTemplate = TemplateLibrary.Instance?.BallDebrisTemplate;
        if (debrisTemplate != null)
        {
            // Clusters are used again once they are gone: a collapse leaves thousands.
            var debris = World.Pool(debrisTemplate).Take(Transform.Position, Quaternion.Identity);
            var pieces = debris.GetComponent<BallDebris>();
            if (pieces != null) pieces.Mat = _mat;
        }
        Destroy(Entity);
    }

    /// <summary>Programs the explosion of every live, unexploded, unfallen neighbour of the same colour, <see cref="ChainDelay"/> from now.</summary>
    private void DestroyAdjacentBricks()
    {
        var color = BubbleColor;
        for (var i = 0; i < _adjacentTiles.Count; i++)
        {
            var n = _adjacentTiles[i];
            if (n.IsDestroyed || n._hasExploded || n._hasFallen || !ColorMatch.IsSameColor(n.BubbleColor, color)) continue;
            n._hasExploded = true;
            n.StartExplosion(ChainDelay);
        }
    }

    // --- Shock, fall, landing ---

    /// <summary>
    /// Shakes a standing bubble: its position relative to the tower swings towards
    /// direction · strength and back, 10 times over 1 s, after distance / 50 seconds. The
    /// strength is 0.2 / distance; at distance 0 (the ball on top of it) it is the full 0.2.
    /// </summary>
    public void PlayHitShock(Vector3 direction, float distance)
    {
        if (_hasFallen || _hasExploded || IsDestroyed) return;
        var scaled = distance / _shockwavePropagationStrength;
        var strength = scaled > 0f ? _shockwaveStrength / scaled : _shockwaveStrength;
        if (!float.IsFinite(strength)) return;
        if (!World.Tweens.IsTweening(Transform))
        {
            _shockRest = Transform.LocalPosition;
            _hasShockRest = true;
        }
        Transform.TweenPunchPosition(direction * strength, 1f, 10, 1f).SetDelay(Math.Max(0f, distance) / 50f);
    }

    /// <summary>Detaches the bubble from the tower and lets it drop, scoring once; it is removed 3 s later.</summary>
    public void Fall()
    {
        if (_hasFallen || IsDestroyed) return;
        World.Tweens.Kill(Entity);
        SettleVisual();
        // A falling bubble may pass into others: drawn with its exact depth from now on.
        if (Renderer is { } rend) rend.NeverOverlaps = false;
        Entity.Layer = Layers.Debris;
        var level = GameManager.Instance?.CurrentLevelManager;
        level?.AddBubblePoints();
        Transform.SetParent(null, true);
        var collider = Collider;
        if (collider != null)
        {
            collider.Enabled = true;
            collider.IsTrigger = false;
        }
        // The aim trigger stays with the tower's picture of the bubble, not with its fall.
        var comps = Entity.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsTrigger: true } other && other != collider) other.Enabled = false;
        var body = Rigidbody;
        body.BodyType = RigidbodyType.Dynamic;
        body.Enabled = true;
        body.AddForce(Transform.Forward * FallForce);
        OnFall.Invoke();
        _hasFallen = true;
        Destroy(Entity, FallLifetime);
    }

    /// <summary>Ends a running intro drop of the visual child: it jumps to its place on the bubble.</summary>
    internal void SettleVisual()
    {
        var rend = Renderer;
        if (rend == null || rend.Entity == Entity) return;
        World.Tweens.Kill(rend.Transform);
        rend.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnContactStart(Contact contact)
    {
        if (_explosionPending || IsDestroyed) return;
        if (!contact.Other.Entity.CompareTag("Ground")) return;
        _hasExploded = true;
        StartExplosion(0f);
    }
}
