using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;
using Orbfall.Game.Templates;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Throwing;

/// <summary>
/// The usual aiming tool: press and drag to aim at a point of the tower along the dotted arc,
/// release to throw. The aim point sits a little above the finger so the finger does not hide
/// it; upward drags move it faster. Reacts to input only while it holds a ball.
/// </summary>
public sealed class Fingershot : ThrowingTool
{
    /// <summary>Flight time of a finger throw, seconds.</summary>
    public const float ThrowDuration = 0.4f;

    private const float AimOutsideDepth = 30f;

    /// <summary>Added to the point the aim ray meets, so the arc ends a little inside what it aims at.</summary>
    internal static readonly Vector3 HitOffset = new(0f, 0f, 0.2f);

    private int _childCount = -1;
    private Vector2 _mouseDownPos;
    private Vector3[] _arc = [];
    private Vector3 _arcFrom;
    private Vector3 _arcTo;
    private Vector3 _restScale = Vector3.One;

    /// <summary>The dotted aiming arc.</summary>
    internal TrajectoryPath? _trajectoryPath;

    /// <summary>The rings that show what the aim meets (beside the arc's mark); optional.</summary>
    internal AimPreview? _aimPreview;

    /// <summary>Height of the aiming arc, world units.</summary>
    internal float _curveFactor = 1f;

    /// <summary>The camera that draws the controls (the pointer dispatcher's UI camera finds what a press lands on).</summary>
    internal Camera? _uiCamera;

    /// <summary>The aim point sits this fraction of the screen height above the finger.</summary>
    internal float _fingerDownYOffset = 0.1f;

    /// <summary>Its y part amplifies upward drags; its x part has no effect.</summary>
    internal Vector2 _fingerMoveOffsetMultiply = Vector2.One;

    /// <summary>Screen position of the accepted press; zero while no press is in progress.</summary>
    public Vector2 MouseDownPos => _mouseDownPos;

    protected override void Start()
    {
        InputManager.InputDownEvent.AddListener(OnFingerDown, this);
        InputManager.InputUpEvent.AddListener(OnFingerUp, this);
        InputManager.InputMoveEvent.AddListener(OnFingerMove, this);
        GameManager.Instance?.OnGameStateChanged.AddListener(OnGameStateChanged, this);
    }

    protected override void OnAssignBomb()
    {
        if (Bomb != null) Bomb.Transform.Position = Transform.Position;
    }

    private void OnFingerDown(Vector2 p)
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level == null || level.IsDestroyed || !level.InputIsAllowed || IsControl(World.Pointer.PressedEntity)) return;

        _mouseDownPos = p;
        var bomb = Bomb;
        if (bomb == null) return;

        OnInput.Invoke();
        _restScale = bomb.Transform.LocalScale;
        level.CurrentBomb?.Transform.TweenScale(2f, 0.1f);
        GameManager.Instance?.OnPlayerStartAiming.Invoke();
        ShowPath(true);

        var a = new Vector2(p.X, p.Y + _fingerDownYOffset * World.Input.ScreenHeight);
        if (CameraRay(a, out var hit) && hit.Entity.GetComponent<Bubble>() is { } bubble)
        {
            DrawPath(hit.Point + HitOffset);
            if (_trajectoryPath != null) _trajectoryPath.CorrectThrow = ColorMatch.IsSameColor(bubble.BubbleColor, bomb.BombColor);
            PreviewTarget(hit, bomb);
        }
        else
        {
            AimOutside(a);
        }
    }

    private void OnFingerMove(Vector2 p)
    {
        var bomb = Bomb;
        if (bomb == null || _mouseDownPos.LengthSquared() < 1e-10f) return;
        ShowPath(true);

        var a = AimPoint(p);

        if (!CameraRay(a, out var hit))
        {
            AimOutside(a);
            return;
        }
        var target = hit.Entity;
        if (!AimsAt(target))
        {
            AimOutside(a);
            return;
        }
        DrawPath(hit.Point + HitOffset);
        PreviewTarget(hit, bomb);
        if (_trajectoryPath == null) return;
        if (target.GetComponent<Bubble>() is { } bubble) _trajectoryPath.CorrectThrow = ColorMatch.IsSameColor(bubble.BubbleColor, bomb.BombColor);
        else if (target.CompareTag("Balloon")) _trajectoryPath.CorrectThrow = true;
    }

    /// <summary>A drag's aim ray ends on a bubble, a shield plate or a balloon; on anything else the arc aims past it.</summary>
    private static bool AimsAt(Entity target) => target.GetComponent<Bubble>() != null || target.CompareTag("Shield") || target.CompareTag("Balloon");

    /// <summary>
    /// Where the arc goes for a held aim at screen point <paramref name="a"/>: a little inside what
    /// the aim ray meets, or far along the ray when that is nothing to aim at (the bot plans with it).
    /// </summary>
    internal Vector3 AimDestination(Vector2 a)
    {
        if (CameraRay(a, out var hit) && AimsAt(hit.Entity)) return hit.Point + HitOffset;
        var camera = Camera.Main(World);
        return camera == null ? Transform.Position : camera.ScreenToWorldPoint(new Vector3(a.X, a.Y, AimOutsideDepth));
    }

    /// <summary>
    /// The aim point of a drag at <paramref name="p"/>: a downward drag aims exactly above the
    /// finger, an upward one moves the aim up faster by the y multiplier.
    /// </summary>
    public Vector2 AimPoint(Vector2 p)
    {
        var dy = _mouseDownPos.Y - p.Y;
        if (p.Y > _mouseDownPos.Y) dy *= _fingerMoveOffsetMultiply.Y;
        return new Vector2(p.X, _mouseDownPos.Y - dy + _fingerDownYOffset * World.Input.ScreenHeight);
    }

    /// <summary>
    /// Where the pointer goes for the aim point <paramref name="aim"/>: the inverse of the press
    /// (before one is accepted) and of <see cref="AimPoint"/> (during it). The keys and the gamepad
    /// aim through this, so they move the same pointer a finger does.
    /// </summary>
    public Vector2 PointerForAim(Vector2 aim)
    {
        var y = aim.Y - _fingerDownYOffset * World.Input.ScreenHeight;
        if (_mouseDownPos.LengthSquared() < 1e-10f || y <= _mouseDownPos.Y) return new Vector2(aim.X, y);
        var m = MathF.Abs(_fingerMoveOffsetMultiply.Y) > 1e-6f ? _fingerMoveOffsetMultiply.Y : 1f;
        return new Vector2(aim.X, _mouseDownPos.Y + (y - _mouseDownPos.Y) / m);
    }

    private void OnFingerUp(Vector2 p)
    {
        var bomb = Bomb;
        if (bomb == null || _mouseDownPos.LengthSquared() < 1e-10f) return;
        var path = _trajectoryPath;
        if (path == null)
        {
            World.Log.Warning($"{nameof(Fingershot)} on '{Name}': no trajectory path, nothing thrown.");
            return;
        }

        // The flight follows the dots as last drawn, its last point overshooting the aim.
        var points = new Vector3[Math.Min(path.NumberOfPoints, path.Transform.ChildCount)];
        ThrowArc.Fill(_arcFrom, _arcTo, _curveFactor, ArcDivisions, points, overshoot: true);

        bomb.Throw(points, ThrowDuration);
        Bomb = null;
        _mouseDownPos = Vector2.Zero;
        ShowPath(false);
    }

    public override void CancelAim()
    {
        if (_mouseDownPos.LengthSquared() < 1e-10f) return;
        _mouseDownPos = Vector2.Zero;
        ShowPath(false);
        if (Bomb is { } bomb)
        {
            World.Tweens.Kill(bomb.Transform);
            bomb.Transform.LocalScale = _restScale;
        }
    }

    private void OnGameStateChanged()
    {
        if (GameManager.Instance?.CurrentState != GameState.PLAYING) ShowPath(false);
    }

    private void ShowPath(bool show)
    {
        var path = _trajectoryPath;
        if (path == null) return;
        path.Entity.SetActive(show);
        if (_aimPreview != null)
        {
            if (!show) _aimPreview.Clear();
            _aimPreview.Entity.SetActive(show);
        }
        // The arc carries the ball's colour-assist symbol, so it shows which colour it aims.
        if (show) path.Symbol = Bomb?.Symbol ?? MaterialSymbol.None;
    }

    /// <summary>
    /// A ray from the main camera through screen point <paramref name="a"/>, unlimited, on the
    /// default layers. A thin ray passes the slit between two bubbles of a single shell and meets
    /// one behind them, where the ball, which is wider, would never get: when the ball's own width
    /// swept along the ray meets a bubble in front of the ray's, that nearer bubble is the aim.
    /// </summary>
    private bool CameraRay(Vector2 a, out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.Main(World);
        if (camera == null) return false;
        var far = camera.ScreenToWorldPoint(new Vector3(a.X, a.Y, camera.FarClipPlane));
        var origin = camera.Transform.Position;
        if (!World.Physics.Raycast(new Ray(origin, far - origin), out hit)) return false;
        if (hit.Entity.GetComponent<Bubble>() == null) return true;
        var width = Bomb?.LookAheadRadius ?? 0.25f;
        if (World.Physics.SphereCast(origin, width, far - origin, out var swept, hit.Distance)
            && swept.Distance < hit.Distance - BubbleTemplate.AimRadius && swept.Entity.GetComponent<Bubble>() != null)
            hit = swept;
        return true;
    }

    private void AimOutside(Vector2 a)
    {
        var camera = Camera.Main(World);
        if (camera == null) return;
        DrawPath(camera.ScreenToWorldPoint(new Vector3(a.X, a.Y, AimOutsideDepth)));
        if (_arc.Length > 0) _aimPreview?.ShowNothing(_arc[^1]);
    }

    /// <summary>
    /// Rings what the aim ray met; a bubble that the ball would explode (its own colour, or any
    /// colour for a rainbow ball) also has its chain marked.
    /// </summary>
    private void PreviewTarget(RaycastHit hit, Bomb bomb)
    {
        if (_aimPreview == null) return;
        var bubble = hit.Entity.GetComponent<Bubble>();
        var explodes = bubble != null && (bomb.BombType == SpecialBombType.ALL_COLORS || ColorMatch.IsSameColor(bubble.BubbleColor, bomb.BombColor));
        _aimPreview.ShowTarget(hit.Entity, hit.Point, explodes ? bubble : null);
    }

    /// <summary>The arc's divisions: the path's dot count, taken when it is first drawn.</summary>
    private int ArcDivisions => _childCount >= 0 ? _childCount : _trajectoryPath?.Transform.ChildCount ?? 0;

    /// <summary>Places the arc from the tool to <paramref name="destination"/>; the last point falls short of it.</summary>
    private void DrawPath(Vector3 destination)
    {
        var path = _trajectoryPath;
        if (path == null) return;
        if (_childCount < 0) _childCount = path.Transform.ChildCount;
        if (_arc.Length != path.NumberOfPoints) _arc = new Vector3[path.NumberOfPoints];
        _arcFrom = Transform.Position;
        _arcTo = destination;
        ThrowArc.Fill(_arcFrom, _arcTo, _curveFactor, ArcDivisions, _arc, overshoot: false);
        for (var i = 0; i < _arc.Length; i++) path.SetPointPos(i, _arc[i]);
        // The ball in hand (twice its size while aiming) hides the first dots: their rims go too.
        path.HideRimsNear(_arcFrom, Bomb is { } ball ? ball.Transform.LossyScale.X * 0.55f : 1.1f);
    }

    /// <summary>
    /// The points a throw from here at the aim ray's hit <paramref name="aimHit"/> would fly
    /// through, into <paramref name="points"/> (sized <see cref="FlightPointCount"/>); the bot
    /// replays its throws with these.
    /// </summary>
    internal void FlightPath(Vector3 aimHit, Span<Vector3> points) => FlightPathTo(aimHit + HitOffset, points);

    /// <summary>The points a throw from here would fly through for an arc drawn to <paramref name="destination"/> (see <see cref="AimDestination"/>).</summary>
    internal void FlightPathTo(Vector3 destination, Span<Vector3> points) =>
        ThrowArc.Fill(Transform.Position, destination, _curveFactor, ArcDivisions, points, overshoot: true);

    /// <summary>How many points a throw flies through.</summary>
    internal int FlightPointCount => _trajectoryPath == null ? 0 : Math.Min(_trajectoryPath.NumberOfPoints, _trajectoryPath.Transform.ChildCount);
}
