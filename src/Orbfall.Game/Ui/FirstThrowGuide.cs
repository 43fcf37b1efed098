using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Ui;

using Orbfall.Game.Towers;

/// <summary>
/// The first level's guide: on the first level of a fresh progress, while a ball is in hand, a
/// hand puts its finger down by the ball, drags to where the finger aims at a bubble of the
/// ball's colour (a ring marks that bubble) and lets go, over and over, with a line of text,
/// until the player's first hit. Then it records itself as seen in the settings store and never
/// shows again. It has no collider, so every press goes through it to the game; while the player
/// holds the pointer it steps aside.
/// </summary>
public sealed class FirstThrowGuide : Component
{
    /// <summary>The settings-store key that records the guide as done (1).</summary>
    public const string SeenKey = "FirstThrowGuideSeen";

    /// <summary>Seconds of one showing: press by the ball, drag, hold, let go, pause.</summary>
    internal float period = 2.4f;

    /// <summary>The hand (its fingertip at its origin), on the interface plane.</summary>
    internal Entity? hand;

    /// <summary>The ring round the fingertip that shows the press and the release.</summary>
    internal Arc? pressRing;

    /// <summary>The ring over the bubble the drag aims at.</summary>
    internal Entity? targetRing;

    /// <summary>The line of text, shown once the title prompt has gone.</summary>
    internal Entity? text;

    /// <summary>Depth of the interface plane in front of the UI camera.</summary>
    internal float planeZ = 10f;

    private float _clock;
    private Bubble? _target;
    private bool _done;

    /// <summary>The guide is showing its hand this frame.</summary>
    public bool Showing { get; private set; }

    /// <summary>The bubble the guide drags onto; null while it shows nothing.</summary>
    public Bubble? Target => Showing ? _target : null;

    protected override void Start()
    {
        _done = World.Store.GetInt(SeenKey) == 1;
        Show(false);
    }

    protected override void Update()
    {
        if (_done) return;
        var manager = GameManager.Instance;
        var level = manager?.CurrentLevelManager;
        if (manager == null || level == null || level.IsDestroyed || manager.LevelIndex != 0)
        {
            Show(false);
            return;
        }
        if (level.BallsHitCounter > 0)
        {
            // The player has made a hit: the guide has done its job, for good.
            World.Store.SetInt(SeenKey, 1);
            World.Store.Save();
            _done = true;
            Show(false);
            return;
        }
        var state = manager.CurrentState;
        var ball = level.CurrentBomb;
        var main = Camera.Main(World);
        var ui = Camera.UI(World);
        var tool = level.ActiveTool as Fingershot;
        var ready = state is GameState.TITLE_SCREEN or GameState.PLAYING && level.InputIsAllowed && ball != null && tool != null
            && tool.Bomb == ball && main != null && ui != null && level.Tower != null && !World.Input.PointerHeld;
        if (!ready)
        {
            Show(false);
            return;
        }

        var phase = _clock / period;
        _clock += World.Time.DeltaTime;
        if (_clock >= period || _target is not { IsInPlay: true })
        {
            // A new showing, at a bubble of the ball's colour in plain view now.
            _clock = 0f;
            phase = 0f;
            _target = FindTarget(level.Tower!, main!, ball!);
        }
        if (_target == null)
        {
            Show(false);
            return;
        }
        Show(true);
        if (text != null) text.SetActive(state == GameState.PLAYING);
        Pose(phase, main!, ui!, tool!, ball!, _target);
    }

    /// <summary>Places the hand, its press ring and the target ring for <paramref name="phase"/> (0..1) of a showing.</summary>
    private void Pose(float phase, Camera main, Camera ui, Fingershot tool, Bomb ball, Bubble target)
    {
        var height = World.Input.ScreenHeight;
        var from = ToPlane(ui, main.WorldToScreenPoint(ball.Transform.Position));
        var aim = main.WorldToScreenPoint(target.Transform.Position);
        // The finger sits below the point it aims at by the tool's offset.
        var to = ToPlane(ui, aim with { Y = aim.Y - tool._fingerDownYOffset * height });
        var move = Smooth(Math.Clamp((phase - 0.15f) / 0.45f, 0f, 1f));
        var down = phase is >= 0.1f and < 0.72f;
        if (hand != null)
        {
            hand.Transform.LocalPosition = Vector3.Lerp(from, to, move);
            var lift = down ? 1f : 1.12f;
            hand.Transform.LocalScale = new Vector3(lift);
        }
        if (pressRing != null)
        {
            // The ring closes on the press and opens and fades on the release.
            var release = Math.Clamp((phase - 0.72f) / 0.2f, 0f, 1f);
            pressRing.Radius = down ? 0.32f : 0.32f + release * 0.45f;
            pressRing.Color = pressRing.Color.WithAlpha(down ? 0.9f : 0.9f * (1f - release));
        }
        if (targetRing != null)
        {
            targetRing.Transform.LocalPosition = ToPlane(ui, aim);
            var pulse = 1f + 0.12f * MathF.Sin(phase * MathF.Tau * 2f);
            targetRing.Transform.LocalScale = new Vector3(pulse);
        }
    }

    /// <summary>A bubble of the ball's colour on the tower's near side with nothing in front of it, most squarely facing the camera.</summary>
    private Bubble? FindTarget(Tower tower, Camera main, Bomb ball)
    {
        var width = World.Input.ScreenWidth;
        var height = World.Input.ScreenHeight;
        var axis = tower.Transform.Position;
        var toCamera = main.Transform.Position - axis;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() < 1e-8f) return null;
        toCamera = Vector3.Normalize(toCamera);
        Bubble? best = null;
        var bestFacing = 0.3f;
        foreach (var b in tower.Bubbles)
        {
            if (!b.IsInPlay || !ColorMatch.IsSimilarColor(b.BubbleColor, ball.BombColor)) continue;
            var outward = b.Transform.Position - axis;
            outward.Y = 0f;
            if (outward.LengthSquared() < 1e-8f) continue;
            var facing = Vector3.Dot(Vector3.Normalize(outward), toCamera);
            if (facing <= bestFacing) continue;
            var s = main.WorldToScreenPoint(b.Transform.Position);
            if (s.Z <= 0f || s.X < 0f || s.X > width || s.Y > height || s.Y < 0f) continue;
            var far = main.ScreenToWorldPoint(new Vector3(s.X, s.Y, main.FarClipPlane));
            var origin = main.Transform.Position;
            if (!World.Physics.Raycast(new Ray(origin, far - origin), out var hit) || hit.Entity.GetComponent<Bubble>() != b) continue;
            best = b;
            bestFacing = facing;
        }
        return best;
    }

    private Vector3 ToPlane(Camera ui, Vector3 screen)
    {
        var world = ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, planeZ));
        var parent = Transform.Parent;
        return parent == null ? world : parent.InverseTransformPoint(world);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private void Show(bool show)
    {
        Showing = show;
        hand?.SetActive(show);
        targetRing?.SetActive(show);
        if (!show) text?.SetActive(false);
    }
}
