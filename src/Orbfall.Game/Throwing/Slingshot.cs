using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Physics;
using Orbfall.Game.Core;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Throwing;

/// <summary>
/// The second aiming tool: the player pulls the ball back from its rest point (at most
/// <see cref="_maximumStretch"/> away) and releases it along a curved line; pulling down raises the
/// target point and the arc. Reacts to input only while it holds a ball.
/// </summary>
public sealed class Slingshot : ThrowingTool
{
    /// <summary>Flight time of a slingshot throw, seconds.</summary>
    public const float ThrowDuration = 0.8f;

    private Vector3 _initPos;
    private bool _hasInitPos;
    private Vector3 _slingshotModelPosition;
    private bool _pressAccepted;
    private bool _pulled;

    /// <summary>A pull begins once the ball is this fraction of the maximum stretch away from its rest point.</summary>
    public const float PullStartFraction = 0.1f;

    /// <summary>Marks the ball's rest position.</summary>
    internal Entity? _initPosAnchor;

    /// <summary>The point the ball is thrown towards; its height follows the pull.</summary>
    internal Entity? _targetThrowAnchor;

    /// <summary>Its children are the points of the slingshot's line.</summary>
    internal Entity? _slingshotTrajectory;

    /// <summary>The visible slingshot.</summary>
    internal Entity? _slingshotModel;

    /// <summary>Farthest pull from the rest position, world units.</summary>
    internal float _maximumStretch = 2f;

    /// <summary>Reach of the line beyond the slingshot, world units.</summary>
    internal float _length = 10f;

    /// <summary>Height of the target point with no downward pull.</summary>
    internal float _initTargetThrowYPos = 0.1f;

    /// <summary>Rise of the target point per unit of stretch factor.</summary>
    internal float _initTargetThrowYMultiply = 1f;

    /// <summary>A full pull, as a share of the screen's height (0: the maximum stretch is the full pull).</summary>
    internal float _fullPullScreenFraction = 0.2f;

    /// <summary>Height of the line's arc per unit of stretch factor.</summary>
    internal float _curveFactor = 1f;

    private readonly List<Vector3> _points = new();

    /// <summary>The rings that show what the line meets (shared with the finger tool); optional.</summary>
    internal AimPreview? _aimPreview;

    /// <summary>Where the shown line first meets a bubble, a plate or a balloon; null while it meets nothing or no pull is held.</summary>
    public Vector3? Landing { get; private set; }

    /// <summary>The points of the slingshot's line as now placed, ball first.</summary>
    public IReadOnlyList<Vector3> LinePoints()
    {
        var points = new List<Vector3>();
        if (_slingshotTrajectory == null) return points;
        var line = _slingshotTrajectory.Transform;
        for (var i = 0; i < line.ChildCount; i++) points.Add(line.GetChild(i).Position);
        return points;
    }

    /// <summary>The ball's rest position (taken from the anchor before the first frame).</summary>
    public Vector3 InitPos => _initPos;

    protected override void Start()
    {
        TakeInitPos();
        InputManager.InputDownEvent.AddListener(OnDown, this);
        InputManager.InputUpEvent.AddListener(OnUp, this);
        InputManager.InputMoveEvent.AddListener(OnMove, this);
    }

    private void TakeInitPos()
    {
        if (_hasInitPos) return;
        _hasInitPos = true;
        _initPos = _initPosAnchor?.Transform.Position ?? Transform.Position;
        if (_slingshotModel != null) _slingshotModelPosition = _slingshotModel.Transform.Position - _initPos;
    }

    protected override void OnAssignBomb()
    {
        // A ball loaded before the first frame still goes to the anchor.
        TakeInitPos();
        if (Bomb != null) Bomb.Transform.Position = _initPos;
        // The sling stays where the last pull let go of it; the new ball finds it back at rest.
        PlaceModel(Transform.Forward, _initPos);
    }

    /// <summary>
    /// A press counts as the start of a pull only while a ball is loaded, the level allows input
    /// and the press is not on the on-screen controls (the settings drawer, the next-ball
    /// control): a tap on a button must not pull and throw the ball.
    /// </summary>
    private void OnDown(Vector2 p)
    {
        _pressAccepted = false;
        _pulled = false;
        var level = GameManager.Instance?.CurrentLevelManager;
        if (Bomb == null || level == null || level.IsDestroyed || !level.InputIsAllowed || IsControl(World.Pointer.PressedEntity)) return;
        _pressAccepted = true;
    }

    private void OnMove(Vector2 p)
    {
        var bomb = Bomb;
        var camera = Camera.Main(World);
        if (bomb == null || camera == null || !_pressAccepted) return;

        var f = camera.Transform.Forward;
        var toSling = Transform.Position - camera.Transform.Position;
        var u = toSling.Length() > 1e-5f ? Vector3.Normalize(toSling) : Vector3.Zero;
        var k = Vector3.Dot(f, u);
        var depth = k * Vector3.Distance(camera.Transform.Position, _initPos);

        var w = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
        var ball = PullWithinStretch(w);
        bomb.Transform.Position = ball;
        // A ball held at its rest point is no pull yet: a tap there throws nothing.
        if (!_pulled && Vector3.Distance(ball, _initPos) >= PullStartFraction * _maximumStretch)
        {
            _pulled = true;
            OnInput.Invoke();
            GameManager.Instance?.OnPlayerStartAiming.Invoke();
        }

        var target = _targetThrowAnchor?.Transform.Position ?? Transform.Position + Transform.Forward * _length;
        var toTarget = target - ball;
        var dir = toTarget.Length() > 1e-5f ? Vector3.Normalize(toTarget) : Vector3.Zero;

        // Positive when pulled down; 1 at a full pull. A full pull is a share of the screen's
        // height, measured at the finger: the ball stops at the maximum stretch, but the pull
        // goes on, so a longer pull always throws higher, however far the camera stands back.
        var fullPull = _maximumStretch;
        var ppu = camera.PixelsPerUnit(depth);
        if (_fullPullScreenFraction > 0f && ppu > 1e-3f) fullPull = MathF.Max(fullPull, _fullPullScreenFraction * World.Input.ScreenHeight / ppu);
        var y = MathF.Abs(k) > 1e-6f ? MathF.Min(1f, (w.Y - _initPos.Y) / k / -fullPull) : 0f;

        if (_targetThrowAnchor != null)
        {
            var t = _targetThrowAnchor.Transform.Position;
            _targetThrowAnchor.Transform.Position = new Vector3(t.X, _initTargetThrowYPos + MathF.Max(y, 0f) * _initTargetThrowYMultiply, t.Z);
        }

        if (_slingshotTrajectory != null)
        {
            var line = _slingshotTrajectory.Transform;
            var end = Transform.Position + dir * _length;
            var m = line.ChildCount;
            for (var i = 0; i < m; i++)
            {
                var t = i / (float)m;
                line.GetChild(i).Position = ball + Math.Clamp(t, 0f, 1f) * (end - ball) + new Vector3(0f, MathF.Sin(t * MathF.PI) * _curveFactor * y, 0f);
            }
            _slingshotTrajectory.SetActive(true);
            ShowLanding(line);
        }

        PlaceModel(dir, ball);
    }

    /// <summary>
    /// Follows the line from the ball, segment by segment, to the first bubble, plate or balloon
    /// it meets, and rings it; a line that meets nothing ends in the "nothing there" ring.
    /// </summary>
    private void ShowLanding(Transform line)
    {
        Landing = null;
        var m = line.ChildCount;
        if (m < 2) return;
        _aimPreview?.Entity.SetActive(true);
        for (var i = 1; i < m; i++)
        {
            var a = line.GetChild(i - 1).Position;
            var b = line.GetChild(i).Position;
            var along = b - a;
            var length = along.Length();
            if (length < 1e-5f) continue;
            // Swept with the ball's own look-ahead radius: a thin ray slips between two bubbles the ball would meet.
            if (!World.Physics.SphereCast(a, Bomb?.LookAheadRadius ?? 0.25f, along / length, out var hit, length)) continue;
            var target = hit.Entity;
            var bubble = target.GetComponent<Bubble>();
            if (bubble == null && !target.CompareTag("Shield") && !target.CompareTag("Balloon")) continue;
            Landing = hit.Point;
            var explodes = bubble != null && Bomb is { } ball && (ball.BombType == SpecialBombType.ALL_COLORS || ColorMatch.IsSameColor(bubble.BubbleColor, ball.BombColor));
            _aimPreview?.ShowTarget(target, hit.Point, explodes ? bubble : null);
            return;
        }
        _aimPreview?.ShowNothing(line.GetChild(m - 1).Position);
    }

    private void HideLanding()
    {
        Landing = null;
        if (_aimPreview == null) return;
        _aimPreview.Clear();
        _aimPreview.Entity.SetActive(false);
    }

    /// <summary><paramref name="w"/> pulled back to within <see cref="_maximumStretch"/> of the rest position.</summary>
    public Vector3 PullWithinStretch(Vector3 w)
    {
        var o = _initPos - w;
        if (o.Length() > _maximumStretch) o = Vector3.Normalize(o) * _maximumStretch;
        return _initPos - o;
    }

    private void OnUp(Vector2 p)
    {
        var bomb = Bomb;
        var pulled = _pressAccepted && _pulled;
        _pressAccepted = false;
        _pulled = false;
        if (bomb == null) return;
        if (!pulled)
        {
            // Only a pull throws: without one the ball goes back to its rest point.
            bomb.Transform.Position = _initPos;
            _slingshotTrajectory?.SetActive(false);
            HideLanding();
            PlaceModel(Transform.Forward, _initPos);
            return;
        }
        HideLanding();
        PlaceModel(Transform.Forward, bomb.Transform.Position);
        _points.Clear();
        if (_slingshotTrajectory != null)
        {
            _slingshotTrajectory.SetActive(false);
            var line = _slingshotTrajectory.Transform;
            for (var i = 0; i < line.ChildCount; i++) _points.Add(line.GetChild(i).Position);
        }
        bomb.Throw(_points.ToArray(), ThrowDuration);
        Bomb = null;
    }

    public override void CancelAim()
    {
        if (!_pressAccepted) return;
        _pressAccepted = false;
        _pulled = false;
        if (Bomb is { } bomb) bomb.Transform.Position = _initPos;
        _slingshotTrajectory?.SetActive(false);
        HideLanding();
        PlaceModel(Transform.Forward, _initPos);
    }

    private void PlaceModel(Vector3 dir, Vector3 ball)
    {
        if (_slingshotModel == null) return;
        _slingshotModel.Transform.Position = dir + ball + _slingshotModelPosition;
        if (dir.LengthSquared() > 1e-10f) _slingshotModel.Transform.Forward = dir;
    }
}
