using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Bot;

/// <summary>
/// Plays the bonus level through the pointer for "--autoplay", as the tower bot plays the tower
/// levels: it aims at an ordinary balloon that can be hit, leading it by its rise during the
/// throw, prefers one with neighbours to chain, never aims where the aiming ray or the ball's arc
/// would come near a skull balloon, presses continue on the result panel and closes the interstitial that may follow. It only ever sets
/// the world's pointer.
/// </summary>
public sealed class BonusBot : Component
{
    /// <summary>Seconds the bot looks at a new ball before it aims.</summary>
    internal float thinkSeconds = 0.15f;

    /// <summary>Seconds between looks while no balloon is safe to aim at.</summary>
    internal float lookAgainSeconds = 0.1f;

    /// <summary>Seconds the bot waits before pressing a button.</summary>
    internal float buttonDelaySeconds = 0.6f;

    /// <summary>Frames the pointer stays down for one throw.</summary>
    internal int holdFrames = 3;

    /// <summary>Least clearance between the ball's arc and a skull balloon's skin, world units.</summary>
    internal float skullClearance = 0.9f;

    /// <summary>Seconds without a target before the first throw, after which the bot throws into the sky to start play.</summary>
    internal float startAnywaySeconds = 2f;

    /// <summary>Points sampled along each leg of the arc for the skull test.</summary>
    private const int SamplesPerLeg = 6;

    private readonly AdOverlayPilot _ads = new();
    private readonly List<Balloon> _balloons = new();
    private Vector3[] _arc = new Vector3[16];
    private float _wait;
    private float _patience;
    private readonly BotFinger _finger = new();
    private Bomb? _aimedBall;
    private GameState _lastState = GameState.LOADING;
    private int _walletAtStart = -1;
    private int _rewardingPops;

    protected override void Start() => Balloon.OnExplode.AddListener(OnPop, this);

    private void OnPop(Balloon balloon)
    {
        if (!balloon.IsSkullBalloon && balloon.GiveCoinReward) _rewardingPops++;
    }

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (manager == null || manager.CurrentLevelManager is not BonusLevelManager level || level.IsDestroyed) return;
        if (_walletAtStart < 0) _walletAtStart = manager.Coins;
        NoteState(manager, level);

        if (_finger.IsDown)
        {
            if (_finger.Hold(World, holdFrames)) _wait = Math.Max(_wait, 0.05f);
            return;
        }
        if (_wait > 0f)
        {
            _wait -= World.Time.DeltaTime;
            return;
        }
        // An ad overlay takes the pointer: close it as a person would.
        if (_ads.IsUp(World, out var adControl))
        {
            PressButton(adControl);
            return;
        }
        switch (manager.CurrentState)
        {
            case GameState.TITLE_SCREEN:
            case GameState.PLAYING:
                Aim(level);
                break;
            case GameState.FAIL:
                PressButton(level._continueButton);
                break;
        }
    }

    private void NoteState(GameManager manager, BonusLevelManager level)
    {
        var state = manager.CurrentState;
        if (state == _lastState) return;
        _lastState = state;
        if (state == GameState.FAIL) _wait = Math.Max(_wait, buttonDelaySeconds);
        if (state is not (GameState.FAIL or GameState.LOADING)) return;
        var index = manager.LevelIndex.ToString(CultureInfo.InvariantCulture);
        var what = state == GameState.FAIL ? "over" : "left";
        World.Log.Info($"Bot: bonus level {index} {what}: {level.Score} points, {_rewardingPops} balloons popped, wallet {_walletAtStart} -> {manager.Coins}");
    }

    private void Aim(BonusLevelManager level)
    {
        var ball = level.CurrentBomb;
        var tool = level.fingershot;
        if (ball == null || tool == null || tool.Bomb != ball || !level.InputIsAllowed) return;
        if (_aimedBall != ball)
        {
            _aimedBall = ball;
            _wait = thinkSeconds;
            return;
        }
        var camera = Camera.Main(World);
        if (camera != null && ChooseTarget(tool, camera, out var press))
        {
            _patience = 0f;
            StartPress(press);
            return;
        }
        _wait = lookAgainSeconds;
        _patience += lookAgainSeconds;
        // Nothing to aim at before play has begun: a throw into the open sky starts the clock.
        if (GameManager.Instance?.CurrentState == GameState.TITLE_SCREEN && _patience >= startAnywaySeconds)
        {
            _patience = 0f;
            StartPress(new Vector2(World.Input.ScreenWidth * 0.5f, World.Input.ScreenHeight * 0.6f));
        }
    }

    /// <summary>
    /// The press point for the best safe balloon: the aim ray through it meets that balloon,
    /// and no point of the arc to it (nor of the overshoot beyond) passes near a skull balloon.
    /// </summary>
    private bool ChooseTarget(Fingershot tool, Camera camera, out Vector2 press)
    {
        press = default;
        _balloons.Clear();
        _balloons.AddRange(World.FindObjectsOfType<Balloon>());
        var width = World.Input.ScreenWidth;
        var height = World.Input.ScreenHeight;
        var offset = tool._fingerDownYOffset * height;
        var lead = holdFrames * World.Time.DeltaTime + Fingershot.ThrowDuration;
        var bestKey = float.NegativeInfinity;
        var found = false;
        for (var i = 0; i < _balloons.Count; i++)
        {
            var b = _balloons[i];
            if (b.IsSkullBalloon || !b.CanBeHit) continue;
            var centre = b.Transform.Position;
            // Aim above the centre by most of the rise during the throw, staying on the balloon.
            var rise = b.FlySpeed * lead;
            var aim = centre + new Vector3(0f, Math.Clamp(rise - 0.15f, 0f, 0.55f), 0f);
            var s = camera.WorldToScreenPoint(aim);
            if (s.Z <= 0f || s.X < 20f || s.X > width - 20f || s.Y - offset < 2f || s.Y > height * 0.85f) continue;
            var key = Neighbours(b) * 10f - centre.Y;
            if (key <= bestKey) continue;
            if (!AimMeets(camera, new Vector2(s.X, s.Y), b, out var hitPoint)) continue;
            if (!ArcIsClearOfSkulls(tool, hitPoint, lead)) continue;
            found = true;
            bestKey = key;
            press = new Vector2(s.X, s.Y - offset);
        }
        return found;
    }

    private int Neighbours(Balloon target)
    {
        var n = 0;
        var p = target.Transform.Position;
        for (var i = 0; i < _balloons.Count; i++)
        {
            var b = _balloons[i];
            if (b != target && !b.IsSkullBalloon && Vector3.Distance(b.Transform.Position, p) < BonusLevelManager.ChainRadius + 0.5f) n++;
        }
        return n;
    }

    /// <summary>The finger tool's aim ray through <paramref name="screen"/> meets <paramref name="target"/> first.</summary>
    private bool AimMeets(Camera camera, Vector2 screen, Balloon target, out Vector3 point)
    {
        point = default;
        var far = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.FarClipPlane));
        var origin = camera.Transform.Position;
        if (!World.Physics.Raycast(new Ray(origin, far - origin), out var hit)) return false;
        point = hit.Point;
        return hit.Entity == target.Entity;
    }

    /// <summary>The arc the finger tool draws to <paramref name="hitPoint"/>, with its overshoot, keeps clear of every skull balloon as it rises.</summary>
    private bool ArcIsClearOfSkulls(Fingershot tool, Vector3 hitPoint, float lead)
    {
        // The path the finger tool would throw along (at least its two ends, without a dotted path).
        var count = Math.Max(tool.FlightPointCount, 2);
        if (_arc.Length < count) _arc = new Vector3[count];
        tool.FlightPath(hitPoint, _arc.AsSpan(0, count));

        var reach = Templates.BalloonTemplate.Radius + 0.5f + skullClearance;
        for (var i = 0; i < _balloons.Count; i++)
        {
            var skull = _balloons[i];
            if (!skull.IsSkullBalloon || skull.IsDisappearing) continue;
            var centre = skull.Transform.Position;
            var rise = new Vector3(0f, skull.FlySpeed * lead, 0f);
            for (var k = 1; k < count; k++)
            {
                for (var j = 0; j <= SamplesPerLeg; j++)
                {
                    var p = Vector3.Lerp(_arc[k - 1], _arc[k], j / (float)SamplesPerLeg);
                    // The skull rises while the ball flies: test against both ends of its climb.
                    if (Vector3.Distance(p, centre) < reach || Vector3.Distance(p, centre + rise) < reach) return false;
                }
            }
        }
        return true;
    }

    private void PressButton(Component? button)
    {
        if (_finger.PressControl(World, button)) _wait = buttonDelaySeconds;
    }

    private void StartPress(Vector2 at) => _finger.Press(World, at);
}
