using System.Collections;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Results;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Bonus;

/// <summary>
/// The coin burst of a popped balloon: ten HUD coins appear over the spot where the balloon
/// was and fly one after another into the HUD coin counter, which shows while they fly. Each
/// burst credits exactly its own ten coins, one as each arrives, however many bursts fly at once,
/// and the counter stays shown until the last running burst is done.
/// </summary>
public sealed class CoinReward : Component
{
    public const int CoinCount = 10;
    public const float FirstCoinDelay = 0.3f;
    public const float CoinInterval = 0.1f;
    public const float CoinScale = 0.4f;

    /// <summary>Seconds the burst keeps crediting and showing the counter after its last coin.</summary>
    public const float LingerSeconds = 3f;

    /// <summary>How far in front of the interface plane the coins fly, so they pass over the HUD.</summary>
    public const float InFrontOfInterface = 1f;

    /// <summary>The coin that flies (a HUD coin).</summary>
    internal Template? coinTemplate;

    private bool _running;
    private bool _crediting;
    private int _sent;
    private int _credited;
    private int _unshown;

    /// <summary>True from the first coin until the burst has finished.</summary>
    public bool IsRunning => _running;

    public int CoinsSent => _sent;

    /// <summary>Coins of this burst that arrived while it was crediting; each showed one of its paid coins.</summary>
    public int CoinsCredited => _credited;

    protected override void Awake() => LiveSet<CoinReward>.Of(World).Join(this);

    /// <summary>
    /// The burst's ten coins are paid when it starts, stored in that frame; its flying coins show
    /// them one by one, and what has not flown in when the burst ends shows then.
    /// </summary>
    protected override void Start()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.Wallet.Credit(CoinCount, showLater: true);
            _unshown = CoinCount;
        }
        StartSequence(PlayCoinAnimation());
    }

    protected override void OnDestroy()
    {
        LiveSet<CoinReward>.Of(World).Leave(this);
        ShowTheRest();
    }

    private void ShowTheRest()
    {
        if (_unshown > 0 && GameManager.Instance is { } manager) manager.Wallet.RevealCoins(_unshown);
        _unshown = 0;
    }

    public IEnumerator PlayCoinAnimation()
    {
        yield return Wait.Seconds(FirstCoinDelay);
        var ui = GameManager.Instance?.CurrentLevelManager?.UIManager;
        _running = true;
        _crediting = true;
        if (ui != null) ui.ForceDisplayCoinCounter = true;

        // The burst's spot as a fraction of the screen, and the HUD's view in world units.
        var main = Camera.Main(World);
        var uiCamera = ui?.UICamera;
        float fx = 0.5f, fy = 0.5f;
        if (main != null)
        {
            var s = main.WorldToScreenPoint(Transform.Position);
            fx = s.X / Math.Max(1f, World.Input.ScreenWidth);
            fy = s.Y / Math.Max(1f, World.Input.ScreenHeight);
        }
        var w = uiCamera != null ? 2f * uiCamera.OrthographicSize * uiCamera.Aspect : 0f;
        var h = uiCamera != null ? 2f * uiCamera.OrthographicSize : 0f;
        // The HUD lives in front of its own camera, wherever that camera floats.
        var origin = uiCamera != null
            ? uiCamera.Transform.Position + uiCamera.Transform.Forward * (Scenes.MainSceneHud.Plane - InFrontOfInterface)
            : new Vector3(0f, 0f, 3f);

        for (var i = 0; i < CoinCount; i++)
        {
            if (i > 0) yield return Wait.Seconds(CoinInterval);
            _sent++;
            if (coinTemplate == null)
            {
                OnCoinArrived(null);
                continue;
            }
            var e = Instantiate(coinTemplate);
            Utils.SetLayerRecursively(e, Engine.Entities.Layers.UI);
            e.Transform.LocalScale = new Vector3(CoinScale);
            e.Transform.Position = origin + new Vector3(w * (fx - 0.5f), h * (fy - 0.5f), 0f);
            var coin = e.GetComponent<Coin>();
            if (coin == null)
            {
                Destroy(e);
                OnCoinArrived(null);
                continue;
            }
            coin.OnArrived.AddListener(OnCoinArrived, this);
            coin.PlayCollect();
        }

        yield return Wait.Seconds(LingerSeconds);
        ShowTheRest();
        _crediting = false;
        _running = false;
        if (ui is { IsDestroyed: false } && !AnotherBurstRuns()) ui.ForceDisplayCoinCounter = false;
    }

    /// <summary>One of this burst's coins arrived: one more of its paid coins shows in the counter.</summary>
    private void OnCoinArrived(Coin? coin)
    {
        if (!_crediting || _unshown <= 0) return;
        _credited++;
        _unshown--;
        GameManager.Instance?.Wallet.RevealCoins(1);
    }

    private bool AnotherBurstRuns()
    {
        foreach (var other in LiveSet<CoinReward>.Of(World).Snapshot())
            if (other != this && other.IsRunning) return true;
        return false;
    }
}
