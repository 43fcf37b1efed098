using System.Collections;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Build;

/// <summary>
/// One mine cart on the build scene's rail. Each completed lap (while the pile holds shards and
/// the totem has room) it fills at the pile beside the rail's start, one piece of debris per
/// shard; when its trigger touches the cube factory with debris aboard it empties into it, as
/// much as the factory has room for, and keeps the rest aboard. A shard stays in the wallet while
/// it rides: it is used only when the factory turns it into a cube. Every fill and every emptying
/// is bracketed by <see cref="OnMineCartStartLoading"/> and <see cref="OnMineCartDoneLoading"/>,
/// which the controller uses to stop the whole line.
/// </summary>
public sealed class MineCart : Component
{
    /// <summary>Laps per second along the rail (a lap every 20 s).</summary>
    public const float RailSpeed = 0.05f;

    /// <summary>Seconds between two pieces while filling or emptying.</summary>
    public const float PieceInterval = 0.05f;

    /// <summary>Seconds of one piece's hop.</summary>
    public const float HopSeconds = 0.5f;

    /// <summary>Height of one piece's hop, world units.</summary>
    public const float HopHeight = 1f;

    /// <summary>Below this distance between two placements the cart faces the world's forward axis.</summary>
    private const float StillDistance = 0.00001f;

    private double _spawnTime;
    private int _numberOfDebrisInCart;
    private float _railProgress;
    private bool _placed;

    public GameEvent OnMineCartStartLoading { get; } = new();
    public GameEvent OnMineCartDoneLoading { get; } = new();

    /// <summary>The pieces laid in the cart's bed; their count is the cart's capacity.</summary>
    internal List<Entity> _debris = new();

    /// <summary>Show the arrival effect when the cart starts.</summary>
    public bool PlaySpawnExplosionEffect = true;

    /// <summary>Fill the cart as soon as it starts.</summary>
    public bool MustLoadOnSpawn = true;

    /// <summary>The arrival effect, inactive until used.</summary>
    internal Entity? _spawnExplosionEffect;

    /// <summary>Where the debris comes from; set by the controller.</summary>
    internal DebrisMountain? DebrisPile;

    /// <summary>The rail; set by the controller.</summary>
    internal RailPath? railPath;

    /// <summary>The factory the cart empties into; while it takes nothing (a complete totem) the cart does not fill. Set by the controller.</summary>
    internal CubeFactory? Factory;

    /// <summary>When the cart started: seconds since 1970-01-01 00:00 UTC.</summary>
    public double SpawnTime => _spawnTime;

    /// <summary>The pieces aboard: the first n entries of <see cref="_debris"/> show, the others hide.</summary>
    public int NumberOfDebrisInCart
    {
        get => _numberOfDebrisInCart;
        set
        {
            _numberOfDebrisInCart = value;
            for (var i = 0; i < _debris.Count; i++) _debris[i].SetActive(i < value);
        }
    }

    /// <summary>Position along the rail, one lap = 1. Setting it places the cart at once and starts a fill for each lap completed.</summary>
    public float RailProgress
    {
        get => _railProgress;
        set
        {
            _railProgress = value;
            UpdateState();
        }
    }

    /// <summary>Debris pieces the cart can carry.</summary>
    public int Capacity => _debris.Count;

    protected override void Start()
    {
        NumberOfDebrisInCart = 0;
        _spawnTime = UnixSeconds(World.App.UtcClock());
        if (PlaySpawnExplosionEffect) _spawnExplosionEffect?.SetActive(true);
        if (MustLoadOnSpawn) StartSequence(PlayLoadingDebrisToCart());
    }

    /// <summary>Seconds since 1970-01-01 00:00 UTC, with fractions.</summary>
    public static double UnixSeconds(DateTime utc) => (utc - DateTime.UnixEpoch).TotalSeconds;

    public void UpdateState()
    {
        while (_railProgress >= 1f)
        {
            _railProgress -= 1f;
            if (CanFill) StartSequence(PlayLoadingDebrisToCart());
        }
        SetCartPosition(_railProgress % 1f);
    }

    /// <summary>Puts the cart at time <paramref name="position"/> of the rail, its forward axis pointing back along the way it came.</summary>
    public void SetCartPosition(float position)
    {
        if (railPath == null) return;
        var old = Transform.Position;
        var now = railPath.PointAt(position);
        Transform.Position = now;
        var back = old - now;
        if (!_placed || back.Length() <= StillDistance)
        {
            // The first placement has no way it came: look one step back along the rail instead.
            back = _placed ? Vector3.Zero : railPath.PointAt(position - 0.002f) - now;
            _placed = true;
        }
        Transform.Rotation = back.Length() <= StillDistance
            ? Quaternion.Identity
            : Orientation.LookRotation(Vector3.Normalize(back), Vector3.UnitY);
    }

    /// <summary>The pile has a shard to give and the factory would take it.</summary>
    private bool CanFill => DebrisPile is { PileAmount: > 0 } && Factory is not { AcceptsDebris: false };

    /// <summary>Starts a fill at the pile.</summary>
    public void LoadDebrisToCart() => StartSequence(PlayLoadingDebrisToCart());

    /// <summary>Starts an emptying into <paramref name="machine"/>.</summary>
    public void PlayLoadingDebrisAnimation(CubeFactory machine) => StartSequence(LoadFactory(machine));

    /// <summary>Fills the free entries one piece every 0.05 s while the pile has any.</summary>
    public IEnumerator PlayLoadingDebrisToCart()
    {
        OnMineCartStartLoading.Invoke();
        for (var i = 0; i < _debris.Count; i++)
        {
            if (CanFill && !_debris[i].ActiveSelf)
            {
                NumberOfDebrisInCart += 1;
                DebrisPile!.PileAmount -= 1;
                StartSequence(LoadDebrisFromPile(_debris[i]));
                yield return Wait.Seconds(PieceInterval);
            }
        }
        OnMineCartDoneLoading.Invoke();
    }

    /// <summary>One piece hops from the pile into the cart (its shard stays in the wallet).</summary>
    public IEnumerator LoadDebrisFromPile(Entity debris)
    {
        var local = debris.Transform.LocalPosition;
        var localRotation = debris.Transform.LocalRotation;
        debris.Transform.SetParent(null, true);
        var from = DebrisPile != null ? DebrisPile.Transform.Position : debris.Transform.Position;
        var to = Transform.Position;
        yield return Hop(debris, from, to);
        Reattach(debris, local, localRotation);
    }

    /// <summary>Empties into <paramref name="cubeFactory"/>, holding the factory for this cart meanwhile.</summary>
    public IEnumerator LoadFactory(CubeFactory cubeFactory)
    {
        OnMineCartStartLoading.Invoke();
        cubeFactory.LoadingMinecart = this;
        yield return PlayLoadingDebrisToMachine(cubeFactory);
        cubeFactory.LoadingMinecart = null;
        OnMineCartDoneLoading.Invoke();
    }

    /// <summary>
    /// Sends the pieces aboard, last entry first, one every 0.05 s while the machine has room for
    /// a whole piece, counting the pieces still in the air; what does not fit stays aboard.
    /// </summary>
    public IEnumerator PlayLoadingDebrisToMachine(CubeFactory machine)
    {
        for (var i = _debris.Count - 1; i >= 0; i--)
        {
            if (machine.HasRoomForAPiece && _debris[i].ActiveSelf)
            {
                machine.PiecesInFlight += 1;
                StartSequence(PlayLoadingSingleDebris(_debris[i], machine));
                yield return Wait.Seconds(PieceInterval);
            }
        }
    }

    /// <summary>One piece hops from the cart to the machine's anchor and feeds it.</summary>
    public IEnumerator PlayLoadingSingleDebris(Entity debris, CubeFactory machine)
    {
        var local = debris.Transform.LocalPosition;
        var localRotation = debris.Transform.LocalRotation;
        debris.Transform.SetParent(null, true);
        var from = debris.Transform.Position;
        var to = machine.LoadingAnchor != null ? machine.LoadingAnchor.Transform.Position : machine.Transform.Position;
        yield return Hop(debris, from, to);
        if (!machine.IsDestroyed)
        {
            machine.PiecesInFlight -= 1;
            machine.PlayBounce();
            machine.DebrisResource = Math.Min(machine.DebrisResource + 1f, machine.MaxDebrisResource);
            machine.UpdateState();
        }
        debris.SetActive(false);
        Reattach(debris, local, localRotation);
        NumberOfDebrisInCart -= 1;
    }

    /// <summary>The piece's flight: a straight line with a sine hop of <see cref="HopHeight"/> on top, over <see cref="HopSeconds"/>.</summary>
    private IEnumerator Hop(Entity piece, Vector3 from, Vector3 to)
    {
        var c = 0f;
        while (c < HopSeconds)
        {
            var u = c / HopSeconds;
            piece.Transform.Position = Vector3.Lerp(from, to, Math.Clamp(u, 0f, 1f)) + new Vector3(0f, MathF.Sin(MathF.PI * u) * HopHeight, 0f);
            c += World.Time.DeltaTime;
            yield return null;
        }
    }

    private void Reattach(Entity piece, Vector3 local, Quaternion localRotation)
    {
        if (piece.IsDestroyed || IsDestroyed) return;
        piece.Transform.SetParent(Transform, false);
        piece.Transform.LocalPosition = local;
        piece.Transform.LocalRotation = localRotation;
    }

    protected override void OnTriggerStart(Collider other)
    {
        var factory = other.Entity.GetComponent<CubeFactory>() ?? other.Entity.GetComponentInParent<CubeFactory>();
        if (factory == null || factory.LoadingMinecart != null || NumberOfDebrisInCart < 1) return;
        StartSequence(LoadFactory(factory));
    }
}
