using Orbfall.Engine.Entities;

namespace Orbfall.Game.Build;

/// <summary>
/// Creates the build scene's carts and drives them round the rail. The whole line stands still
/// while any cart fills at the pile or empties into the factory.
/// </summary>
public sealed class MineCartController : Component
{
    /// <summary>A cart (authored).</summary>
    internal Template? _minecartTemplate;

    /// <summary>Parent of every cart.</summary>
    internal Entity? _mineCartContainer;

    /// <summary>The pile handed to each cart.</summary>
    internal DebrisMountain? _debrisPile;

    /// <summary>The closed rail handed to each cart.</summary>
    internal RailPath? railPath;

    /// <summary>The factory handed to each cart.</summary>
    internal CubeFactory? _factory;

    /// <summary>Rail length one cart takes, with its gap to the next, world units: the rail holds its length over this many carts.</summary>
    public float CartSpacing = 1.6f;

    /// <summary>The carts, in creation order.</summary>
    internal List<MineCart> mineCarts = new();

    /// <summary>Carts now filling or emptying.</summary>
    internal List<MineCart> loadingMineCarts = new();

    private bool _isMoving = true;

    public List<MineCart> MineCarts => mineCarts;

    /// <summary>The most carts the rail holds, spread evenly, without two touching; at least 1.</summary>
    public int MaxCarts => railPath == null ? int.MaxValue : Math.Max(1, (int)(railPath.Length / CartSpacing));

    /// <summary>Shards riding in the carts (pieces aboard, and those hopping on or off).</summary>
    public int CarriedShards
    {
        get
        {
            var n = 0;
            for (var i = 0; i < mineCarts.Count; i++) n += mineCarts[i].NumberOfDebrisInCart;
            return n;
        }
    }

    /// <summary>The carts advance this frame.</summary>
    public bool IsMoving => _isMoving;

    /// <summary>Creates a cart at the rail's start; a bought cart (<paramref name="playSpawnAnim"/>) shows its arrival effect and fills at once.</summary>
    public MineCart SpawnCart(bool playSpawnAnim)
    {
        if (_minecartTemplate == null) throw new InvalidOperationException($"{nameof(MineCartController)}.{nameof(SpawnCart)}: no cart template.");
        var entity = Instantiate(_minecartTemplate);
        var cart = entity.GetComponent<MineCart>() ?? throw new InvalidOperationException($"{nameof(MineCartController)}.{nameof(SpawnCart)}: the cart template has no {nameof(MineCart)}.");
        cart.DebrisPile = _debrisPile;
        cart.railPath = railPath;
        cart.Factory = _factory;
        entity.Transform.SetParent(_mineCartContainer?.Transform, true);
        cart.RailProgress = 0f;
        cart.PlaySpawnExplosionEffect = playSpawnAnim;
        cart.MustLoadOnSpawn = playSpawnAnim;
        cart.OnMineCartStartLoading.AddListener(() => OnMineCartStartLoading(cart), this);
        cart.OnMineCartDoneLoading.AddListener(() => OnMineCartDoneLoading(cart), this);
        mineCarts.Add(cart);
        return cart;
    }

    protected override void Update()
    {
        if (!_isMoving) return;
        var step = World.Time.DeltaTime * MineCart.RailSpeed;
        for (var i = 0; i < mineCarts.Count; i++) mineCarts[i].RailProgress += step;
    }

    public void OnMineCartStartLoading(MineCart cart)
    {
        _isMoving = false;
        loadingMineCarts.Add(cart);
    }

    public void OnMineCartDoneLoading(MineCart cart)
    {
        loadingMineCarts.Remove(cart);
        if (loadingMineCarts.Count == 0) _isMoving = true;
    }
}
