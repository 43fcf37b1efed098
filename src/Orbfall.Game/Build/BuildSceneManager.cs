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
    /// <summary>Shards the carts would have hauled in each 20 s away.</summary>
    public const int ShardsPerTwentySeconds = 23;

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
        if (World.Input.GetDevKeyDown(Key.P)) gm.Coins += 10;
        else if (World.Input.GetDevKeyDown(Key.O)) gm.Shards += 10;
    }

    /// <summary>The pile shows the shard balance.</summary>
    public void OnShardUpdate()
    {
        if (_debrisMountain != null && GameManager.Instance is { } gm) _debrisMountain.PileAmount = gm.Shards;
    }

    /// <summary>
    /// One cart per saved record, then the totem from its saved progress, then the catch-up for
    /// the time away: 23 shards per 20 s are used, one cube per 23 of them is added to the totem
    /// whatever the balance was, and the balance is never left below 0.
    /// </summary>
    public void GenerateScene()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (_mineCartController != null)
            for (var i = 0; i < gm.MineCartsData.Count; i++) _mineCartController.SpawnCart(false);

        // The cubes built on earlier visits come back before the time away adds to them.
        if (_totemBuilder != null) _totemBuilder.BuildProgress = gm.TotemProgress;

        // The same clock that stamps the save time, so the two always agree.
        var now = PlayerProgress.SaveTimeOf(gm.LocalClock());
        var elapsed = (long)now - gm.LastSaveTime;
        if (elapsed < 1 || gm.LastSaveTime < 1) return;
        var used = (int)Math.Min(int.MaxValue, Math.Truncate(elapsed / 20.0 * ShardsPerTwentySeconds));
        gm.Shards -= used;
        if (_totemBuilder != null)
        {
            // A totem holds no more than its cubes; progress past them would only be lost later.
            var full = _totemBuilder.totemHeight * TotemBuilder.CubesPerLayer;
            _totemBuilder.BuildProgress = (int)Math.Min(full, (long)_totemBuilder.BuildProgress + used / ShardsPerCube);
            gm.TotemProgress = _totemBuilder.BuildProgress;
        }
        if (gm.Shards < 0) gm.Shards = 0;
    }

    /// <summary>Buys a cart when the coins allow: pays, plays the camera sequence, records and saves the cart.</summary>
    public void OnClickSpawnNewCartButton()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.Coins < NewCartPrice) return;
        gm.Coins -= NewCartPrice;
        _cameraSequence = StartSequence(PlayCartSpawnAnimation());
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
