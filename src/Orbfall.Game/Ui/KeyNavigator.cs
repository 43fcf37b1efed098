using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Ui;

/// <summary>
/// Every button of every screen by keys or gamepad: the arrows (the d-pad, a push of the left
/// stick) move a visible focus ring to the nearest control in that direction, Tab and Shift+Tab
/// step through them in reading order, and Space, Enter or the pad's A press the focused one, as a
/// tap of the pointer at its centre (so the control, and anything that records the input, sees a
/// press like a finger's). Where a ball can be aimed (the level's title and play) the tower is a
/// stop of its own, first in the order: there the keys aim (see <see cref="KeyAim"/>), and
/// Shift+Tab or the pad's Y step out to the buttons. The ring shows from the first key on and goes
/// when the mouse moves. One instance lives for the whole run.
/// </summary>
public sealed class KeyNavigator : Component
{
    /// <summary>Thickness of the focus ring's sides and its gap around the control, interface units.</summary>
    private const float RingWidth = 0.14f;

    private const float RingGap = 0.18f;

    /// <summary>A push of the stick past this (after coming back under <see cref="StickRest"/>) steps the focus once.</summary>
    private const float StickPush = 0.6f;

    private const float StickRest = 0.3f;

    private readonly List<Entity> _controls = [];
    private readonly List<Vector2> _centres = [];
    private readonly List<int> _order = [];
    private KeyPointer? _pointer;
    private Entity? _focus;
    private Entity? _ring;
    private readonly RoundedRectangle?[] _sides = new RoundedRectangle?[4];
    private bool _stickAtRest = true;
    private bool _chosen;
    private Vector2 _lastPointer;

    /// <summary>The live instance, or null.</summary>
    public static KeyNavigator? Instance => SingleInstance<KeyNavigator>();

    /// <summary>The control with the focus, or null (the tower, where one can be aimed at, or nothing yet).</summary>
    public Entity? Focused => _focus is { IsDestroyed: false } f && f.ActiveInHierarchy ? f : null;

    /// <summary>True from the first key or pad button on, until the mouse moves: the focus ring is shown.</summary>
    public bool KeyMode { get; private set; }

    /// <summary>The frame in which the focus last moved (its keys are spent on that move), or -1.</summary>
    public int FocusMovedFrame { get; private set; } = -1;

    /// <summary>The controls a key can reach this frame, in reading order (refreshed while <see cref="KeyMode"/>).</summary>
    public IReadOnlyList<Entity> Controls => _controls;

    internal KeyPointer Pointer => _pointer ??= new KeyPointer(World.Input);

    protected override void Awake() => ClaimSingleInstance<KeyNavigator>();

    protected override void OnDestroy() => ReleaseSingleInstance<KeyNavigator>();

    protected override void Update()
    {
        var input = World.Input;
        if (!input.KeysMovePointer) return;
        // The mouse moved on its own: it has the pointer, and the ring goes.
        if (input.PointerPosition != _lastPointer && !input.PointerFromKeys)
        {
            KeyMode = false;
            // An aim the keys hold is the aim's to drop (so its release throws nothing).
            if (!Pointer.Holding) Pointer.Forget();
        }

        var step = DirectionPressed(input);
        var next = input.GetKeyDown(Key.Tab) && !input.GetKey(Key.Shift);
        var back = (input.GetKeyDown(Key.Tab) && input.GetKey(Key.Shift)) || input.GetKeyDown(Key.PadY);
        var press = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA);
        var any = step != Vector2.Zero || next || back || press || AnyPlayKey(input);
        if (any) KeyMode = true;

        if (KeyMode) Refresh();
        var aim = KeyAim.Instance is { CanAim: true };
        if (_focus != null && !_controls.Contains(_focus)) _focus = null;
        if (_focus == null) _chosen = false;
        // A screen's main control that comes up later (Continue, after the win's coins) takes a
        // focus the player has not moved yet.
        if (_focus != null && !_chosen && MainControl() is { } main && main != _focus) _focus = main;

        var before = _focus;
        if (any && _controls.Count > 0)
        {
            if (_focus == null)
            {
                // The tower keeps the keys where it can be aimed at; elsewhere the first key shows the focus.
                if (!aim) _focus = FirstStop();
                else if (back) _focus = _controls[_order[^1]];
            }
            else if (press) Press(_focus);
            else if (next) (_focus, _chosen) = (Cycle(+1, aim), true);
            else if (back) (_focus, _chosen) = (Cycle(-1, aim), true);
            else if (step != Vector2.Zero) (_focus, _chosen) = (Nearest(_focus, step) ?? _focus, true);
        }
        if (_focus != before)
        {
            FocusMovedFrame = World.Time.FrameCount;
            if (_focus != null) World.Log.Info($"Focus: {_focus.Name}");
        }
        ShowRing(KeyMode ? Focused : null);
        _lastPointer = input.PointerPosition;
    }

    /// <summary>The keys of play that also show the focus (Esc opening the pause, the aim's keys).</summary>
    private static bool AnyPlayKey(InputState input) =>
        input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadStart) || input.GetKeyDown(Key.PadB)
        || input.GetKeyDown(Key.PadLeftShoulder) || input.GetKeyDown(Key.PadRightShoulder);

    /// <summary>The direction of an arrow, a d-pad button or a fresh push of the stick this frame (screen axes, y up), or zero.</summary>
    private Vector2 DirectionPressed(InputState input)
    {
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PadLeft)) return -Vector2.UnitX;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PadRight)) return Vector2.UnitX;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadUp)) return Vector2.UnitY;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadDown)) return -Vector2.UnitY;
        var stick = input.Stick;
        if (stick.Length() < StickRest) _stickAtRest = true;
        if (!_stickAtRest || stick.Length() < StickPush) return Vector2.Zero;
        _stickAtRest = false;
        // The stick's main axis: menus are laid out in rows and columns.
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    /// <summary>The reachable controls and their reading order (top to bottom, then left to right).</summary>
    private void Refresh()
    {
        Pressables.Collect(World, _controls, _centres, static e => e.GetComponent<NotFocusable>() != null
            || e.GetComponent<UIButton>() is { CanClick: false });
        _order.Clear();
        for (var i = 0; i < _controls.Count; i++) _order.Add(i);
        _order.Sort(_readingOrder ??= ReadingOrder);
    }

    private Comparison<int>? _readingOrder;

    /// <summary>Top to bottom, then left to right; rows within a few pixels count as one row.</summary>
    private int ReadingOrder(int a, int b)
    {
        var pa = _centres[a];
        var pb = _centres[b];
        if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    /// <summary>Where the focus starts on a screen: its main control when it marks one, else the first in reading order.</summary>
    private Entity FirstStop() => MainControl() ?? _controls[_order[0]];

    /// <summary>The reachable control marked as its screen's main one, or null.</summary>
    private Entity? MainControl()
    {
        foreach (var c in _controls)
            if (c.GetComponent<FocusFirst>() != null) return c;
        return null;
    }

    /// <summary>The next (or previous) control in reading order; where the tower can be aimed at, it is the stop before the first.</summary>
    private Entity? Cycle(int by, bool aim)
    {
        var at = _focus == null ? -1 : _order.FindIndex(i => _controls[i] == _focus);
        var stops = _order.Count + (aim ? 1 : 0);
        var pos = (at + (aim ? 1 : 0) + by + stops) % stops;
        if (aim)
        {
            if (pos == 0) return null;
            pos--;
        }
        return _controls[_order[pos]];
    }

    /// <summary>The control nearest to <paramref name="from"/> in direction <paramref name="dir"/>: ahead of it, straight lines weigh less than side steps.</summary>
    private Entity? Nearest(Entity from, Vector2 dir)
    {
        var at = _controls.IndexOf(from);
        if (at < 0) return null;
        var c = _centres[at];
        Entity? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < _controls.Count; i++)
        {
            if (i == at) continue;
            var d = _centres[i] - c;
            var along = Vector2.Dot(d, dir);
            if (along <= 2f) continue;
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var cost = along + 2.5f * side;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = _controls[i];
            }
        }
        return best;
    }

    /// <summary>A tap at the control's centre, through the pointer.</summary>
    private void Press(Entity control)
    {
        var at = _controls.IndexOf(control);
        if (at < 0 || Pointer.Holding) return;
        Pointer.Tap(_centres[at]);
    }

    // --- The ring ---

    private void ShowRing(Entity? target)
    {
        var ui = Camera.UI(World);
        if (target == null || ui == null)
        {
            if (_ring is { IsDestroyed: false }) _ring.SetActive(false);
            return;
        }
        if (_ring is not { IsDestroyed: false } || _ring.Parent != ui.Entity) MakeRing(ui.Entity);
        var ring = _ring!;
        ring.SetActive(true);
        var collider = target.GetComponent<Collider>();
        var size = collider switch
        {
            BoxCollider box => new Vector2(box.Size.X * target.Transform.LossyScale.X, box.Size.Y * target.Transform.LossyScale.Y),
            SphereCollider sphere => new Vector2(2f * sphere.Radius * target.Transform.LossyScale.X),
            _ => Vector2.One,
        };
        var centre = collider?.WorldCenter ?? target.Transform.Position;
        // Just in front of the control, whatever depth its screen lies at.
        ring.Transform.Position = centre - 0.05f * ui.Transform.Forward;
        var w = size.X + 2f * RingGap;
        var h = size.Y + 2f * RingGap;
        Place(0, 0f, h / 2f, w + RingWidth, RingWidth);
        Place(1, 0f, -h / 2f, w + RingWidth, RingWidth);
        Place(2, -w / 2f, 0f, RingWidth, h + RingWidth);
        Place(3, w / 2f, 0f, RingWidth, h + RingWidth);
    }

    private void Place(int side, float x, float y, float w, float h)
    {
        var r = _sides[side];
        if (r == null) return;
        r.Transform.LocalPosition = new Vector3(x, y, 0f);
        r.Width = w;
        r.Height = h;
    }

    private void MakeRing(Entity uiRoot)
    {
        var ring = World.CreateEntity("FocusRing", uiRoot.Transform);
        ring.Layer = Layers.UI;
        for (var i = 0; i < 4; i++)
        {
            var side = World.CreateEntity("Side" + i, ring.Transform);
            side.Layer = Layers.UI;
            _sides[i] = side.AddComponent<RoundedRectangle>(r =>
            {
                r.Color = Color.FromHex("#FFD23F");
                r.CornerRadius = RingWidth / 2f;
                r.SortingOrder = 200;
            });
        }
        _ring = ring;
    }
}
