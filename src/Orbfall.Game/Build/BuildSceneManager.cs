using System.Collections;
using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Build;

/// <summary>
/// The controller of the build scene: sets the scene up from the saved state (carts, totem),
/// turns the time away into totem progress, sells new carts with a camera sequence onto the spot
/// where they appear, and keeps the pile in step with the shard balance.
/// </summary>
public sealed class BuildSceneManager : Component
{
    /// <summary>Seconds away that make one cube of the catch-up.</summary>
    public const int SecondsPerCube = 20;

    /// <summary>Shards that make one cube of the catch-up.</summary>
    public const int ShardsPerCube = 23;

    /// <summary>Seconds before a bought cart is placed, once the camera has arrived.</summary>
    public const float PauseBeforeCart = 0.3f;

    /// <summary>Seconds the camera stays on a bought cart before it returns.</summary>
    public const float PauseAfterCart = 1f;

    internal Camera? _mainCamera;

    /// <summary>The normal view.</summary>
    internal Entity? cameraMainPos;

    /// <summary>The view onto the spot where new carts appear.</summary>
    internal Entity? cameraSpawnPos;

    internal MineCartController? _mineCartController;

    /// <summary>Easing of the camera moves over a clock of 0..1 s.</summary>
    internal Func<float, float> cameraAnimation = static t => Easing.Evaluate(Ease.InOutCubic, Math.Clamp(t, 0f, 1f));

    /// <summary>The scene's buttons and counters, hidden during the camera sequence.</summary>
    internal Entity? _uiControlPanel;

    internal DebrisMountain? _debrisMountain;

    /// <summary>The factory, whose held pieces are shards off the pile.</summary>
    internal CubeFactory? _cubeFactory;

    internal TotemBuilder? _totemBuilder;

    /// <summary>Coins for one more cart.</summary>
    public int NewCartPrice = 10;

    /// <summary>Coins shown on the factory button.</summary>
    public int NewFactoryPrice = 100;

    /// <summary>The UTC clock a bought cart's record is stamped with: the app's unless a test sets one.</summary>
    public Func<DateTime>? UtcClock;

    /// <summary>Dresses the scene in the theme of the player's current level.</summary>
    internal ThemeController? themeController;

    private Sequence? _cameraSequence;

    public TotemBuilder? TotemBuilder => _totemBuilder;

    /// <summary>The camera sequence of a bought cart is running.</summary>
    public bool IsPlayingSpawnAnimation => _cameraSequence is { IsRunning: true };

    /// <summary>The scene is the build tab's, and it wears the theme of the level the player is on.</summary>
    protected override void Awake()
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.CurrentMenu = GameMenu.BUILD;
        themeController?.LoadTheme(LevelManager.ThemeIndexFor(gm?.LevelIndex ?? 0));
    }

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            World.Log.Error("BuildSceneManager: no game manager; the scene stays empty.");
            return;
        }
        gm.BuildSceneManager = this;
        AdManager.Instance?.HideBanner();
        gm.OnShardsUpdate.AddListener(OnShardUpdate, this);
        OnShardUpdate();
        gm.LoadPlayerProgress();
        GenerateScene();
        gm.SavePlayerProgress();
        if (_mineCartController != null)
        {
            var carts = _mineCartController.MineCarts;
            for (var k = 0; k < carts.Count; k++) carts[k].RailProgress = k / (float)carts.Count;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // Development shortcuts.
        if (World.Input.GetDevKeyDown(Key.P)) gm.Wallet.Credit(10);
        else if (World.Input.GetDevKeyDown(Key.O)) gm.Wallet.Credit(0, 10);
    }

    /// <summary>The pile shows the shards that lie on it: the balance less those riding in carts and held by the factory.</summary>
    public void OnShardUpdate()
    {
        if (_debrisMountain != null && GameManager.Instance is { } gm) _debrisMountain.PileAmount = ShardsOnPile(gm);
    }

    /// <summary>The balance less the shards in carts and in the factory, never below 0.</summary>
    public int ShardsOnPile(GameManager gm)
    {
        long off = (_mineCartController?.CarriedShards ?? 0) + (_cubeFactory?.HeldShards ?? 0);
        return (int)Math.Max(0, gm.Shards - off);
    }

    /// <summary>The rail holds no more carts.</summary>
    public bool CartsAreFull => GameManager.Instance is { } gm && _mineCartController != null && gm.MineCartsData.Count >= _mineCartController.MaxCarts;

    /// <summary>
    /// One cart per saved record, then the totem from its saved progress, then the catch-up for
    /// the time away (<see cref="CatchUpTimeAway"/>).
    /// </summary>
    public void GenerateScene()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (_mineCartController != null)
        {
            // A rail bought full before carts had a limit shows as many as it holds; the records stay.
            var carts = Math.Min(gm.MineCartsData.Count, _mineCartController.MaxCarts);
            for (var i = 0; i < carts; i++) _mineCartController.SpawnCart(false);
        }

        // The cubes built on earlier visits come back before the time away adds to them.
        if (_totemBuilder != null) _totemBuilder.BuildProgress = gm.TotemProgress;
        CatchUpTimeAway(gm);
    }

    /// <summary>Cubes the time away added on the last opening (0 when it added none).</summary>
    public int CubesWhileAway { get; private set; }

    /// <summary>
    /// The carts kept working while the player was away: one cube for every 20 s, each using 23
    /// shards, as long as the shards last and the totem has room. Only what the cubes used is
    /// charged; with no cart nothing was carried. The time away is measured in UTC, so a clock
    /// change or a new time zone is no time away.
    /// </summary>
    private void CatchUpTimeAway(GameManager gm)
    {
        CubesWhileAway = 0;
        if (gm.MineCartsData.Count == 0 || gm.LastSaveUtc < 1) return;
        var elapsed = PlayerProgress.UnixSeconds(gm.UtcNow()) - gm.LastSaveUtc;
        if (elapsed < SecondsPerCube) return;
        var cubes = Math.Min(elapsed / SecondsPerCube, (long)Math.Max(0, gm.Shards) / ShardsPerCube);
        if (_totemBuilder != null) cubes = Math.Min(cubes, Math.Max(0, (long)_totemBuilder.totemHeight * TotemBuilder.CubesPerLayer - _totemBuilder.BuildProgress));
        if (cubes <= 0) return;
        gm.Wallet.TakeShards((int)(cubes * ShardsPerCube));
        if (_totemBuilder != null)
        {
            _totemBuilder.BuildProgress += (int)cubes;
            gm.TotemProgress = _totemBuilder.BuildProgress;
        }
        CubesWhileAway = (int)cubes;
        World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"While away ({elapsed} s): {cubes} cubes, {cubes * ShardsPerCube} shards"));
    }

    /// <summary>Buys a cart when the coins allow: pays, plays the camera sequence, records and saves the cart.</summary>
    public void OnClickSpawnNewCartButton()
    {
        var gm = GameManager.Instance;
        if (gm == null || CartsAreFull) return;
        // The price and the cart's record are stored in the same frame: bought whole or not at all.
        if (!gm.Wallet.TrySpend(NewCartPrice, alongside: () => RecordNewCart(gm))) return;
        _cameraSequence = StartSequence(PlayCartSpawnAnimation());
    }

    private void RecordNewCart(GameManager gm)
    {
        var t = MineCart.UnixSeconds((UtcClock ?? World.App.UtcClock)());
        World.Log.Info("Current date in seconds since Unix epoch: " + t.ToString(CultureInfo.InvariantCulture));
        gm.MineCartsData.Add(new MineCartData { SpawnTime = t });
        gm.SavePlayerProgress();
    }

    /// <summary>Places a cart without charging or recording it: at once, or with the camera sequence.</summary>
    public void SpawnNewCart(bool immediate)
    {
        if (immediate) _mineCartController?.SpawnCart(false);
        else _cameraSequence = StartSequence(PlayCartSpawnAnimation());
    }

    /// <summary>Camera out to the rail's start, a new cart arriving and filling, camera back; the panel hidden meanwhile.</summary>
    public IEnumerator PlayCartSpawnAnimation()
    {
        _uiControlPanel?.SetActive(false);
        yield return MoveCamera(cameraMainPos, cameraSpawnPos);
        yield return Wait.Seconds(PauseBeforeCart);
        _mineCartController?.SpawnCart(true);
        yield return Wait.Seconds(PauseAfterCart);
        yield return MoveCamera(cameraSpawnPos, cameraMainPos);
        _uiControlPanel?.SetActive(true);
    }

    private IEnumerator MoveCamera(Entity? from, Entity? to)
    {
        if (_mainCamera == null || from == null || to == null) yield break;
        var camera = _mainCamera.Transform;
        var c = 0f;
        while (true)
        {
            c += World.Time.DeltaTime;
            var f = Math.Clamp(cameraAnimation(c), 0f, 1f);
            camera.Position = Vector3.Lerp(from.Transform.Position, to.Transform.Position, f);
            var forward = Vector3.Lerp(from.Transform.Forward, to.Transform.Forward, f);
            if (forward.LengthSquared() > 1e-8f) camera.Forward = Vector3.Normalize(forward);
            if (c >= 1f) yield break;
            yield return null;
        }
    }
}
