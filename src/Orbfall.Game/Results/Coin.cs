using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;

namespace Orbfall.Game.Results;

/// <summary>
/// One earned coin: a spinning coin that flies into the HUD's coin counter, and whose arrival is
/// what credits the wallet (through <see cref="OnCollect"/>). A coin on the layer "UI" lives in
/// the HUD and flies straight to the counter; any other coin lives in the world and flies to the
/// world point that the main camera shows on the counter, growing to full size on the way.
/// </summary>
public sealed class Coin : Component
{
    /// <summary>Tag carried by the coins of the win screen's fountain.</summary>
    public const string CoinTag = "Coin";

    /// <summary>Seconds a HUD coin takes to reach the counter (linear).</summary>
    public const float HudFlightSeconds = 0.3f;

    /// <summary>Seconds a world coin takes to reach the counter (in-quint, scaling to 1).</summary>
    public const float WorldFlightSeconds = 0.4f;

    /// <summary>Seconds a coin lingers after it has arrived.</summary>
    public const float DestroyDelay = 0.025f;

    /// <summary>Raised once for every coin that arrives at the counter, whoever sent it.</summary>
    public static GameEvent OnCollect { get; } = new();

    /// <summary>
    /// Raised once when this coin arrives, just before <see cref="OnCollect"/>: a sender that
    /// credits its own coins listens here, so bursts that fly at the same time never count each
    /// other's coins.
    /// </summary>
    public GameEvent<Coin> OnArrived { get; } = new();

    /// <summary>The visible coin, a child that spins about its own forward axis.</summary>
    internal Entity? _model;

    /// <summary>Spin rate, degrees per second.</summary>
    internal float _spinSpeed = 1f;

    /// <summary>This coin's factor on the spin rate, drawn in 0.8..1.2 before its first frame.</summary>
    internal float speedVariation = 1f;

    private bool _isAnimating;
    private bool _arrived;
    private Rigidbody? _rigid;
    private bool _rigidLooked;

    /// <summary>Whether a flight to the counter has begun.</summary>
    public bool IsAnimating => _isAnimating;

    /// <summary>The coin's rigid body, looked up on first use (null when it has none).</summary>
    public Rigidbody? Rigid
    {
        get
        {
            if (!_rigidLooked || _rigid is { IsDestroyed: true })
            {
                _rigid = GetComponent<Rigidbody>();
                _rigidLooked = true;
            }
            return _rigid;
        }
    }

    /// <summary>Whether the coin lives in the HUD (drawn by the UI camera).</summary>
    public bool IsHudCoin => Entity.Layer == Layers.UI;

    protected override void Start() => speedVariation = World.Random.Range(0.8f, 1.2f);

    protected override void Update()
    {
        if (_model == null || _model.IsDestroyed) return;
        var degrees = World.Time.DeltaTime * _spinSpeed * speedVariation;
        _model.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>
    /// Starts the flight to the HUD coin counter. A world coin flies once however often this is
    /// called; a HUD coin is sent once by whoever created it. Without a HUD the coin arrives at once.
    /// </summary>
    public void PlayCollect()
    {
        if (IsDestroyed) return;
        var counter = GameManager.Instance?.CurrentLevelManager?.UIManager?.CoinCounter;
        if (IsHudCoin)
        {
            if (Rigid != null) Rigid.IsKinematic = true;
            _isAnimating = true;
            if (counter == null)
            {
                OnAnimationDone();
                return;
            }
            var target = counter.Transform.Position;
            target.Z = Transform.Position.Z;
            Transform.TweenMove(target, HudFlightSeconds).SetEase(Ease.Linear).OnComplete(OnAnimationDone);
            return;
        }
        if (_isAnimating) return;
        if (Rigid != null) Rigid.IsKinematic = true;
        _isAnimating = true;
        var worldTarget = WorldTargetOf(counter);
        if (worldTarget == null)
        {
            OnAnimationDone();
            return;
        }
        Transform.TweenMove(worldTarget.Value, WorldFlightSeconds).SetEase(Ease.InQuint).OnComplete(OnAnimationDone);
        Transform.TweenScale(1f, WorldFlightSeconds);
    }

    /// <summary>The world point that the main camera shows where the UI camera shows the counter; null without either camera.</summary>
    private Vector3? WorldTargetOf(Ui.CoinCounter? counter)
    {
        var ui = GameManager.Instance?.CurrentLevelManager?.UIManager?.UICamera;
        var main = Camera.Main(World);
        if (counter == null || ui == null || main == null) return null;
        var lp = counter.Transform.LocalPosition;
        float w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        float a = ui.Aspect, s = ui.OrthographicSize;
        var x = w * 0.5f + lp.X / (a * s) * 0.5f * w;
        var y = h * 0.5f + lp.Y / s * 0.5f * h;
        return main.ScreenToWorldPoint(new Vector3(x, y, Transform.Position.Z - main.Transform.Position.Z));
    }

    /// <summary>Ends a flight: the coin sound, one <see cref="OnCollect"/>, and the coin gone a moment later.</summary>
    public void OnAnimationDone()
    {
        if (_arrived || IsDestroyed) return;
        _arrived = true;
        GameManager.Instance?.CurrentLevelManager?.SoundController?.PlayCoinSound();
        OnArrived.Invoke(this);
        OnCollect.Invoke();
        Destroy(Entity, DestroyDelay);
    }
}
