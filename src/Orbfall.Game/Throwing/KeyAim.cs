using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Towers;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Throwing;

/// <summary>
/// Aiming and throwing without a mouse. The arrows (or the gamepad's left stick) move an aim point
/// over the tower: a tap of an arrow steps to the next visible bubble of the ball's colour that
/// way (the aim then follows it as the tower turns), holding it glides with a growing speed.
/// Space, Enter or the pad's A throw; Tab or a shoulder button take the next ball. All of it moves
/// the one pointer the mouse moves: the first aim key presses it (the arc shows, as under a
/// finger), each frame puts it where the finger tool (<see cref="Fingershot.PointerForAim"/>)
/// aims at the point, the throw lets it go; the slingshot is pulled the same way, the pointer
/// gliding from the ball. So every rule of the tools holds, and a recording of the input sees it.
/// </summary>
public sealed class KeyAim : Component
{
    /// <summary>Glide speed when a key is first held, its growth per second held, and its top, pixels per second.</summary>
    public const float GlideSpeed = 260f;

    public const float GlideAcceleration = 900f;

    public const float GlideTopSpeed = 1500f;

    /// <summary>A key held longer than this glides; a shorter press is a step to the next bubble.</summary>
    public const float HoldBeforeGlide = 0.22f;

    /// <summary>After a glide, a bubble of the ball's colour this close (pixels) takes the aim.</summary>
    public const float SnapRadius = 48f;

    /// <summary>With no bubble that way, a step moves the aim by this many pixels.</summary>
    public const float NudgeStep = 40f;

    private const float StickDeadZone = 0.2f;

    private readonly List<(float Cost, Bubble Bubble)> _candidates = [];
    private Vector2 _aim = new(-1f, -1f);
    private Bubble? _target;
    private float _heldFor;
    private bool _gliding;
    private int _framesHeld;
    private bool _throwPending;
    private Bomb? _aimedBall;

    /// <summary>The live instance, or null.</summary>
    public static KeyAim? Instance => SingleInstance<KeyAim>();

    /// <summary>The aim point on the screen (pixels, origin bottom-left), where the keys aim the ball.</summary>
    public Vector2 AimPoint => _aim;

    /// <summary>The bubble the aim follows, or null while it glides free.</summary>
    public Bubble? Target => _target is { IsInPlay: true } t ? t : null;

    private KeyPointer? Pointer => KeyNavigator.Instance?.Pointer;

    protected override void Awake() => ClaimSingleInstance<KeyAim>();

    protected override void OnDestroy() => ReleaseSingleInstance<KeyAim>();

    private static LevelManager? Level => GameManager.Instance?.CurrentLevelManager is { IsDestroyed: false } l ? l : null;

    /// <summary>
    /// True when the keys may aim: a ball is loaded in the active tool, at the level's title or in
    /// play, with input allowed, and no pause, consent notice or open settings drawer over it.
    /// </summary>
    public bool CanAim
    {
        get
        {
            var gm = GameManager.Instance;
            var level = Level;
            if (gm == null || level == null || World.Time.Paused) return false;
            if (gm.CurrentState is not (GameState.TITLE_SCREEN or GameState.PLAYING) || !level.InputIsAllowed) return false;
            if (level.ActiveTool?.Bomb == null) return false;
            if (level.gdprManager is { IsOpen: true }) return false;
            if (level.UIManager?._settingsMenu is { Expanded: true }) return false;
            return true;
        }
    }

    protected override void Update()
    {
        var pointer = Pointer;
        var input = World.Input;
        if (pointer == null || !input.KeysMovePointer) return;
        if (pointer.Holding && !input.PointerFromKeys && _aimedBall != null)
        {
            // The mouse took the pointer over in the middle of an aim of the keys: the aim ends unthrown.
            Drop(pointer);
            return;
        }
        var navigator = KeyNavigator.Instance;
        if (!CanAim || navigator?.Focused != null || navigator?.FocusMovedFrame == World.Time.FrameCount)
        {
            // Aim keys while a control has the focus, or nothing to aim: an aim of the keys ends unthrown.
            if (pointer.Holding && _aimedBall != null) Drop(pointer);
            _throwPending = false;
            return;
        }
        var level = Level!;
        var tool = level.ActiveTool!;
        if (pointer.Holding && !input.PointerHeld && _framesHeld > 1)
        {
            // The mouse let go of it (or something else did): the keys start over.
            pointer.Forget();
        }
        if (_aimedBall != null && _aimedBall != tool.Bomb)
        {
            // The ball was thrown or swapped: the next aim starts from the last point, on a fresh target.
            _aimedBall = null;
            _target = null;
        }

        var dir = Direction(input, out var tapped, out var stick);
        var throwKey = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA);
        var nextBall = (input.GetKeyDown(Key.Tab) && !input.GetKey(Key.Shift))
            || input.GetKeyDown(Key.PadLeftShoulder) || input.GetKeyDown(Key.PadRightShoulder);

        if (nextBall)
        {
            TakeNextBall(pointer);
            return;
        }

        if (dir != Vector2.Zero || throwKey)
        {
            if (!pointer.Holding) Begin(pointer, tool);
            if (tapped) Step(dir, tool);
        }
        if (!pointer.Holding) return;
        _framesHeld++;

        // Held keys and the stick glide the aim, faster the longer they are held.
        var dt = World.Time.MenuDeltaTime;
        if (dir != Vector2.Zero && !tapped || stick != Vector2.Zero)
        {
            _heldFor += dt;
            var push = stick != Vector2.Zero ? stick : dir;
            if (stick != Vector2.Zero || _heldFor >= HoldBeforeGlide)
            {
                _gliding = true;
                _target = null;
                var speed = MathF.Min(GlideTopSpeed, GlideSpeed + GlideAcceleration * _heldFor);
                _aim += push * speed * dt;
                ClampAim();
            }
        }
        else
        {
            _heldFor = 0f;
            if (_gliding && tool is Fingershot)
            {
                _gliding = false;
                if (NearestMatch(_aim, SnapRadius) is { } near) _target = near;
            }
        }
        if (throwKey) _throwPending = true;

        if (Target is { } followed)
        {
            // The tower turns: the aim follows its bubble, and when the bubble turns out of sight
            // (or another hides it) it takes the nearest visible one of the colour instead.
            if (ScreenOf(followed) is { } s) _aim = s;
            else if (tool is Fingershot)
            {
                _target = NearestMatch(_aim, float.MaxValue);
                if (Target is { } other && ScreenOf(other) is { } at) _aim = at;
            }
        }
        pointer.MoveTo(PointerFor(tool, _aim));

        // The throw waits for one move after the press, so the arc is drawn where the aim is.
        if (_throwPending && _framesHeld >= 2)
        {
            _throwPending = false;
            pointer.Release();
            _framesHeld = 0;
        }
    }

    /// <summary>The pointer goes down for an aim: at the ball for the slingshot, where the finger tool aims at the point otherwise.</summary>
    private void Begin(KeyPointer pointer, ThrowingTool tool)
    {
        _aimedBall = tool.Bomb;
        _framesHeld = 0;
        _heldFor = 0f;
        _gliding = false;
        if (tool is Slingshot sling)
        {
            var main = Camera.Main(World);
            if (main == null) return;
            var s = main.WorldToScreenPoint(sling.InitPos);
            _aim = new Vector2(s.X, s.Y);
            pointer.Press(_aim);
            return;
        }
        if (_aim.X < 0f) _aim = new Vector2(World.Input.ScreenWidth / 2f, World.Input.ScreenHeight * 0.6f);
        if (Target == null && NearestMatch(_aim, float.MaxValue) is { } first) _target = first;
        if (Target is { } t && ScreenOf(t) is { } at) _aim = at;
        pointer.Press(FreePressPoint(PointerFor(tool, _aim)));
    }

    /// <summary>Where the pointer sits for the aim point: the finger tool's inverse, or the point itself for the slingshot's pull.</summary>
    private static Vector2 PointerFor(ThrowingTool tool, Vector2 aim) => tool is Fingershot finger ? finger.PointerForAim(aim) : aim;

    /// <summary>
    /// A press point with no control under it, near <paramref name="p"/>: a press on a control is a
    /// press of that control, not an aim. Looks up the screen, then down; the move that follows
    /// puts the aim where it belongs.
    /// </summary>
    private Vector2 FreePressPoint(Vector2 p)
    {
        var resolver = World.Pointer.Resolver;
        var h = World.Input.ScreenHeight;
        if (resolver == null) return p;
        p.Y = Math.Clamp(p.Y, 1f, h - 1f);
        for (var k = 0; k < 40; k++)
        {
            foreach (var sign in new[] { 1, -1 })
            {
                var q = new Vector2(p.X, p.Y + sign * k * (h / 40f));
                if (q.Y < 1f || q.Y > h - 1f) continue;
                var front = resolver.PickFront(q);
                if (front == null || front.Layer != Layers.UI) return q;
            }
        }
        return p;
    }

    /// <summary>A step of the aim: to the nearest visible bubble of the ball's colour that way, or a nudge where there is none.</summary>
    private void Step(Vector2 dir, ThrowingTool tool)
    {
        if (tool is Slingshot)
        {
            _aim += dir * NudgeStep;
            ClampAim();
            return;
        }
        var from = Target is { } t && ScreenOf(t) is { } s ? s : _aim;
        if (Ahead(from, dir) is { } next)
        {
            _target = next;
            if (ScreenOf(next) is { } at) _aim = at;
            return;
        }
        _target = null;
        _aim = from + dir * NudgeStep;
        ClampAim();
    }

    /// <summary>Ends an aim of the keys without a throw: the tool forgets the press, then the pointer lets go.</summary>
    private void Drop(KeyPointer pointer)
    {
        var level = Level;
        level?.fingershot?.CancelAim();
        level?.slingshot?.CancelAim();
        pointer.Release();
        _aimedBall = null;
    }

    /// <summary>A tap on the next-ball control, through the pointer (an aim in progress is dropped first).</summary>
    private void TakeNextBall(KeyPointer pointer)
    {
        var ring = PlayView.Of(World).NextBallRing;
        var ui = Camera.UI(World);
        if (ring == null || ui == null) return;
        var s = ui.WorldToScreenPoint(ring.Transform.Position);
        var at = new Vector2(s.X, s.Y);
        if (pointer.Holding) Drop(pointer);
        _target = null;
        pointer.Tap(at);
    }

    /// <summary>The key direction this frame (screen axes, y up): an arrow or d-pad button held, and whether one went down now; and the stick beyond its dead zone.</summary>
    private static Vector2 Direction(InputState input, out bool tapped, out Vector2 stick)
    {
        stick = input.Stick.Length() > StickDeadZone ? input.Stick : Vector2.Zero;
        tapped = false;
        var dir = Vector2.Zero;
        foreach (var (key, pad, d) in DirectionKeys)
        {
            if (input.GetKeyDown(key) || input.GetKeyDown(pad))
            {
                tapped = true;
                return d;
            }
            if (input.GetKey(key) || input.GetKey(pad)) dir += d;
        }
        return dir == Vector2.Zero ? dir : Vector2.Normalize(dir);
    }

    private static readonly (Key Key, Key Pad, Vector2 D)[] DirectionKeys =
    [
        (Key.Left, Key.PadLeft, -Vector2.UnitX), (Key.Right, Key.PadRight, Vector2.UnitX),
        (Key.Up, Key.PadUp, Vector2.UnitY), (Key.Down, Key.PadDown, -Vector2.UnitY),
    ];

    private void ClampAim() =>
        _aim = Vector2.Clamp(_aim, Vector2.Zero, new Vector2(World.Input.ScreenWidth, World.Input.ScreenHeight));

    /// <summary>The screen point of a bubble when it is on the camera's side of the tower and nothing hides it; else null.</summary>
    private Vector2? ScreenOf(Bubble bubble)
    {
        var main = Camera.Main(World);
        if (main == null || !bubble.IsInPlay) return null;
        var s = main.WorldToScreenPoint(bubble.Transform.Position);
        if (s.Z <= 0f) return null;
        var p = new Vector2(s.X, s.Y);
        if (!World.Physics.Raycast(main.ScreenPointToRay(p), out var hit) || hit.Entity != bubble.Entity) return null;
        return p;
    }

    /// <summary>True when the bubble takes the ball in hand: its colour, or any colour for the rainbow ball.</summary>
    private static bool Matches(Bubble bubble, Bomb ball) =>
        bubble.IsInPlay && (ball.BombType == SpecialBombType.ALL_COLORS || ColorMatch.IsSameColor(bubble.BubbleColor, ball.BombColor));

    /// <summary>The visible bubble of the ball's colour nearest to <paramref name="p"/>, within <paramref name="radius"/> pixels.</summary>
    private Bubble? NearestMatch(Vector2 p, float radius)
    {
        Gather(b => Vector2.Distance(b, p), radius);
        return FirstVisible();
    }

    /// <summary>The visible bubble of the ball's colour ahead of <paramref name="from"/> in <paramref name="dir"/>, straight ahead weighing less than aside.</summary>
    private Bubble? Ahead(Vector2 from, Vector2 dir)
    {
        Gather(b =>
        {
            var d = b - from;
            var along = Vector2.Dot(d, dir);
            if (along < 6f) return float.MaxValue;
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            return along + 2f * side;
        }, float.MaxValue / 2f);
        return FirstVisible();
    }

    /// <summary>The bubbles of the ball's colour with their cost below <paramref name="limit"/>, cheapest first.</summary>
    private void Gather(Func<Vector2, float> cost, float limit)
    {
        _candidates.Clear();
        var level = Level;
        var ball = level?.ActiveTool?.Bomb;
        var main = Camera.Main(World);
        if (level?.Tower == null || ball == null || main == null) return;
        foreach (var b in level.Tower.Bubbles)
        {
            if (b == null || !Matches(b, ball)) continue;
            var s = main.WorldToScreenPoint(b.Transform.Position);
            if (s.Z <= 0f) continue;
            var c = cost(new Vector2(s.X, s.Y));
            if (c < limit) _candidates.Add((c, b));
        }
        _candidates.Sort((x, y) => x.Cost.CompareTo(y.Cost));
    }

    private Bubble? FirstVisible()
    {
        foreach (var (_, b) in _candidates)
            if (ScreenOf(b) != null) return b;
        return null;
    }
}
