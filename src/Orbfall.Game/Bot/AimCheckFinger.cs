using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Bot;

/// <summary>
/// The scripted finger of the aim-check scenes: once the level takes input it presses where the
/// finger tool aims at the chosen kind of point and holds there, following that point while the
/// tower turns. At the end of every frame it logs the look the aim shows ("Aim check: ...") with
/// window pixels (origin top-left), so a window test can find it in the screenshot.
/// </summary>
public sealed class AimCheckFinger : Component
{
    public enum AimKind
    {
        Sky,
        Gap,
        Bubble,
    }

    /// <summary>What the finger aims at.</summary>
    public AimKind Aim { get; set; }

    private bool _down;
    private bool _windowCut;
    private float _pressAfter;
    private Bubble? _bubble;

    protected override void Start() => World.FrameEnding += Report;

    protected override void OnDestroy() => World.FrameEnding -= Report;

    protected override void Update()
    {
        // The host leaves the pointer to this finger.
        World.Input.Scripted = true;
        var level = GameManager.Instance?.CurrentLevelManager;
        var camera = Camera.Main(World);
        if (level?.Tower == null || camera == null || level.fingershot is not { } finger || level.ActiveTool != finger) return;
        if (!_down && (!level.InputIsAllowed || level.CurrentBomb == null)) return;
        if (Aim == AimKind.Gap && !_windowCut)
        {
            CutWindow(level.Tower, camera);
            _pressAfter = World.Time.Time + 2f; // the window's bubbles drop away first
        }
        if (World.Time.Time < _pressAfter) return;
        if (AimPoint(level.Tower, camera, level.CurrentBomb) is not { } a) return;
        var press = new Vector2(a.X, a.Y - finger._fingerDownYOffset * World.Input.ScreenHeight);
        World.Input.SetPointer(press, true, pressed: !_down);
        _down = true;
    }

    /// <summary>The screen point to aim at now, or null when none is found this frame.</summary>
    private Vector2? AimPoint(Tower tower, Camera camera, Bomb? ball)
    {
        var w = World.Input.ScreenWidth;
        var h = World.Input.ScreenHeight;
        switch (Aim)
        {
            case AimKind.Sky:
                // Beside the tower's top, clear of the HUD's counters.
                for (var y = 0.7f; y > 0.5f; y -= 0.02f)
                    if (!MeetsAnything(camera, new Vector2(0.16f * w, y * h))) return new Vector2(0.16f * w, y * h);
                return null;
            case AimKind.Bubble:
                if (_bubble is not { IsInPlay: true } || !Meets(camera, _bubble)) _bubble = PickBubble(tower, camera, ball);
                if (_bubble == null) return null;
                var s = camera.WorldToScreenPoint(_bubble.Transform.Position);
                return new Vector2(s.X, s.Y);
            default:
                return FindGap(tower, camera);
        }
    }

    /// <summary>A bubble of the ball's colour that the aim ray meets, the nearest to the middle of the screen.</summary>
    private Bubble? PickBubble(Tower tower, Camera camera, Bomb? ball)
    {
        if (ball == null) return null;
        var middle = new Vector2(0.5f * World.Input.ScreenWidth, 0.55f * World.Input.ScreenHeight);
        Bubble? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in tower.Bubbles)
        {
            if (!b.IsInPlay || !ColorMatch.IsSameColor(b.BubbleColor, ball.BombColor) || !Meets(camera, b)) continue;
            var s = camera.WorldToScreenPoint(b.Transform.Position);
            var d = Vector2.Distance(new Vector2(s.X, s.Y), middle);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = b;
        }
        return best;
    }

    /// <summary>
    /// A fresh tower has no see-through gap (its bubbles touch), so the gap check first lets fall
    /// a window through both walls in the middle of the tower, as throws open one in play: the bubbles
    /// within a unit of the view line through the axis, from 0.4 to 0.62 of its height.
    /// </summary>
    private void CutWindow(Tower tower, Camera camera)
    {
        _windowCut = true;
        var axis = tower.Transform.Position;
        var right = camera.Transform.Right;
        float top = 0f;
        foreach (var b in tower.Bubbles) top = MathF.Max(top, b.Transform.Position.Y - axis.Y);
        var cut = 0;
        foreach (var b in tower.Bubbles)
        {
            var p = b.Transform.Position - axis;
            if (!b.IsInPlay || MathF.Abs(Vector3.Dot(p, right)) > 1f || p.Y < 0.4f * top || p.Y > 0.62f * top) continue;
            b.Fall();
            cut++;
        }
        World.Log.Info($"Aim check: a window of {cut} bubbles cut through the tower");
    }

    /// <summary>A point inside the tower's outline on screen where the aim meets nothing, the nearest to the outline's middle.</summary>
    private Vector2? FindGap(Tower tower, Camera camera)
    {
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var b in tower.Bubbles)
        {
            if (!b.IsInPlay) continue;
            var s = camera.WorldToScreenPoint(b.Transform.Position);
            left = MathF.Min(left, s.X);
            right = MathF.Max(right, s.X);
            bottom = MathF.Min(bottom, s.Y);
            top = MathF.Max(top, s.Y);
        }
        if (left >= right) return null;
        var centre = new Vector2((left + right) * 0.5f, (bottom + top) * 0.5f);
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        const float step = 10f;
        for (var y = bottom + step; y < top - step; y += step)
            for (var x = left + step; x < right - step; x += step)
            {
                var p = new Vector2(x, y);
                // Inside the outline: bubbles are met on either side along the row, and above it.
                if (MeetsAnything(camera, p) || !MeetsAnything(camera, p - new Vector2(6f * step, 0f)) || !MeetsAnything(camera, p + new Vector2(6f * step, 0f))
                    || !MeetsAnything(camera, p + new Vector2(0f, 6f * step))) continue;
                // Clear of the bubbles around it, so a small turn of the tower keeps it a gap.
                if (MeetsAnything(camera, p + new Vector2(2f * step, 0f)) || MeetsAnything(camera, p - new Vector2(2f * step, 0f))
                    || MeetsAnything(camera, p + new Vector2(0f, 2f * step)) || MeetsAnything(camera, p - new Vector2(0f, 2f * step))) continue;
                var d = Vector2.Distance(p, centre);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = p;
            }
        return best;
    }

    private bool MeetsAnything(Camera camera, Vector2 screen) =>
        World.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) && (hit.Entity.GetComponent<Bubble>() != null || hit.Entity.CompareTag("Shield"));

    private bool Meets(Camera camera, Bubble b)
    {
        var s = camera.WorldToScreenPoint(b.Transform.Position);
        return s.Z > 0f && World.Physics.Raycast(camera.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit) && hit.Entity == b.Entity;
    }

    /// <summary>Logs what the aim shows this frame, in window pixels from the top-left.</summary>
    private void Report()
    {
        if (!_down || IsDestroyed) return;
        var preview = World.FindObjectOfType<AimPreview>();
        var camera = Camera.Main(World);
        if (preview == null || camera == null) return;
        var (x, y, r) = preview.Current switch
        {
            AimPreview.Look.Target => OnScreen(camera, preview.TargetPosition, AimPreview.TargetRadius),
            AimPreview.Look.Nothing => OnScreen(camera, preview.NothingPosition, AimPreview.NothingRadius * preview.NothingScale),
            _ => (0f, 0f, 0f),
        };
        var chain = preview.MarkedChain;
        var (cx, cy, cr) = chain.Count > 0 ? OnScreen(camera, chain[0].Transform.Position, AimPreview.ChainRadius) : (0f, 0f, 0f);
        World.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Aim check: {Aim} shows {preview.Current} at {x:F0},{y:F0} radius {r:F1} px, chain {chain.Count} first at {cx:F0},{cy:F0} radius {cr:F1} px{BallsIcon()}"));
    }

    /// <summary>Where the balls-left icon is drawn and the colour of the ball in hand, for a check of the icon's colour.</summary>
    private string BallsIcon()
    {
        var ui = Camera.UI(World);
        var counter = World.FindObjectOfType<Ui.BallCounter>();
        var ball = GameManager.Instance?.CurrentLevelManager?.CurrentBomb;
        if (ui == null || counter?._icon is not { Enabled: true } icon || ball == null) return "";
        var s = ui.WorldToScreenPoint(icon.Transform.Position);
        var c = ball.BombColor;
        return string.Create(CultureInfo.InvariantCulture,
            $", balls icon at {s.X:F0},{World.Input.ScreenHeight - s.Y:F0} hand {(int)(c.R * 255f + 0.5f)},{(int)(c.G * 255f + 0.5f)},{(int)(c.B * 255f + 0.5f)}");
    }

    private (float X, float Y, float Radius) OnScreen(Camera camera, Vector3 at, float radius)
    {
        var s = camera.WorldToScreenPoint(at);
        return (s.X, World.Input.ScreenHeight - s.Y, radius * camera.PixelsPerUnit(s.Z));
    }
}
