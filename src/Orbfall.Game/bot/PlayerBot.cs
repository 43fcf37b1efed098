using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Bot;

using Bubble = Orbfall.Game.Tower.Bubble;

/// <summary>
/// Plays the level through the pointer, as a person would (the "--autoplay" flag): accepts the
/// consent notice, presses on a visible bubble of the ball's colour found through the main
/// camera, releases to throw, presses continue after a win and restart after a loss. It only
/// ever sets the world's pointer, so every rule of the game applies to it. One per level scene.
/// </summary>
public sealed class PlayerBot : Component
{
    /// <summary>The command-line switch that adds the bot to a level scene.</summary>
    public const string OptionName = "autoplay";

    /// <summary>Seconds the bot looks at a new ball before it aims, like a player would.</summary>
    public float thinkSeconds = 0.25f;

    /// <summary>Seconds the bot waits before pressing a button that has just appeared.</summary>
    public float buttonDelaySeconds = 0.6f;

    /// <summary>Frames the pointer stays down for one press.</summary>
    public int holdFrames = 3;

    private readonly List<Candidate> _candidates = new();
    private GameState _lastState = GameState.LOADING;
    private float _wait;
    private int _heldFor = -1;
    private Vector2 _pointer;
    private Bomb? _aimedBall;

    private readonly record struct Candidate(Vector2 Screen, float Score);

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var manager = GameManager.Instance;
        var level = manager?.CurrentLevelManager;
        if (manager == null || level == null || level.IsDestroyed) return;

        NoteState(manager, level);

        if (_heldFor >= 0)
        {
            ContinuePress();
            return;
        }
        if (_wait > 0f)
        {
            _wait -= dt;
            return;
        }

        if (level.gdprManager is { IsDestroyed: false, IsOpen: true } gdpr && gdpr.Entity.ActiveInHierarchy)
        {
            PressButton(FindButton(gdpr.Entity, "continue"));
            return;
        }

        switch (manager.CurrentState)
        {
            case GameState.WIN:
                PressButton(level.UIManager?.WinScreen?._continueButton);
                break;
            case GameState.FAIL:
                PressButton(level.UIManager?._failScreen?.restartLevelButton);
                break;
            case GameState.TITLE_SCREEN:
            case GameState.PLAYING:
                Aim(level);
                break;
        }
    }

    /// <summary>Logs each level end once, with the balls left, for the soak record.</summary>
    private void NoteState(GameManager manager, LevelManager level)
    {
        var state = manager.CurrentState;
        if (state == _lastState) return;
        _lastState = state;
        _wait = Math.Max(_wait, buttonDelaySeconds);
        var index = manager.LevelIndex.ToString(CultureInfo.InvariantCulture);
        if (state == GameState.WIN)
        {
            World.Log.Info($"Bot: level {index} won, {level.BallsLeft} balls left, {level.Score} points");
        }
        else if (state == GameState.FAIL)
        {
            var left = level.Tower?.AvailableColors.Count ?? 0;
            World.Log.Info($"Bot: level {index} lost, {left} colours still on the tower");
        }
    }

    private void Aim(LevelManager level)
    {
        var ball = level.CurrentBomb;
        var tool = level.ThrowingTool as Fingershot;
        if (ball == null || tool == null || tool.Bomb != ball || !level.InputIsAllowed) return;
        if (_aimedBall != ball)
        {
            // A new ball: look at it a moment first.
            _aimedBall = ball;
            _wait = thinkSeconds;
            return;
        }
        var camera = Camera.Main(World);
        if (camera == null || level.Tower == null) return;
        if (!ChooseTarget(level, ball, tool, camera, out var press)) press = FallbackPress(tool, camera, level);
        StartPress(press);
    }

    /// <summary>
    /// The press point for the best visible bubble of the ball's colour: one the camera ray
    /// through it actually meets (a bubble of that colour), preferring bubbles near the middle
    /// of the tower's face, low ones, and a little chance so that runs differ by seed.
    /// </summary>
    private bool ChooseTarget(LevelManager level, Bomb ball, Fingershot tool, Camera camera, out Vector2 press)
    {
        press = default;
        var tower = level.Tower!;
        var width = World.Input.ScreenWidth;
        var height = World.Input.ScreenHeight;
        var offset = tool._fingerDownYOffset * height;
        var color = ball.BombColor;
        var any = ball.BombType == SpecialBombType.ALL_COLORS;
        _candidates.Clear();
        var bubbles = tower.Bubbles;
        for (var i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            if (b.IsDestroyed || b.HasExploded || b.HasFallen) continue;
            if (!any && !ColorMatch.SameColor(b.BubbleColor, color)) continue;
            var s = camera.WorldToScreenPoint(b.Transform.Position);
            if (s.Z <= 0f || s.X < 0f || s.X > width || s.Y - offset < 2f || s.Y > height) continue;
            var screen = new Vector2(s.X, s.Y);
            if (!RayMeets(camera, screen, color, any)) continue;
            var centre = MathF.Abs(s.X - width * 0.5f) / width;
            var low = s.Y / height;
            _candidates.Add(new Candidate(screen, centre + 0.3f * low + 0.15f * World.Random.Value));
        }
        if (_candidates.Count == 0) return false;
        var best = _candidates[0];
        for (var i = 1; i < _candidates.Count; i++)
            if (_candidates[i].Score < best.Score) best = _candidates[i];
        press = new Vector2(best.Screen.X, best.Screen.Y - offset);
        return !OnControls(press);
    }

    private bool RayMeets(Camera camera, Vector2 screen, Color color, bool any)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (!World.Physics.Raycast(ray, out var hit)) return false;
        var bubble = hit.Entity.GetComponent<Bubble>();
        return bubble != null && !bubble.HasExploded && (any || ColorMatch.SameColor(bubble.BubbleColor, color));
    }

    /// <summary>No matching bubble in sight: throw at the middle of the tower and let the tower turn.</summary>
    private Vector2 FallbackPress(Fingershot tool, Camera camera, LevelManager level)
    {
        var towerPos = level.Tower!.Transform.Position + new Vector3(0f, 4f, 0f);
        var s = camera.WorldToScreenPoint(towerPos);
        return new Vector2(s.X, s.Y - tool._fingerDownYOffset * World.Input.ScreenHeight);
    }

    private bool OnControls(Vector2 p)
    {
        var ui = Camera.UI(World);
        if (ui == null) return false;
        var origin = ui.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        return World.Physics.Raycast(new Ray(origin, ui.Transform.Forward), out _, 100f, 1 << Layers.UI);
    }

    private static UIButton? FindButton(Entity root, string nameHint)
    {
        var buttons = root.GetComponentsInChildren<UIButton>();
        foreach (var b in buttons)
            if (b.Name.Contains(nameHint, StringComparison.OrdinalIgnoreCase)) return b;
        return buttons.Count > 0 ? buttons[0] : null;
    }

    /// <summary>Presses the button where the UI camera shows it.</summary>
    private void PressButton(UIButton? button)
    {
        if (button == null || !button.Entity.ActiveInHierarchy) return;
        var ui = Camera.UI(World);
        if (ui == null) return;
        var s = ui.WorldToScreenPoint(button.Transform.Position);
        StartPress(new Vector2(s.X, s.Y));
        _wait = buttonDelaySeconds;
    }

    private void StartPress(Vector2 at)
    {
        _pointer = at;
        _heldFor = 0;
        World.Input.SetPointer(at, true, pressed: true);
    }

    private void ContinuePress()
    {
        _heldFor++;
        if (_heldFor < holdFrames)
        {
            World.Input.SetPointer(_pointer, true);
            return;
        }
        World.Input.SetPointer(_pointer, false, released: true);
        _heldFor = -1;
        _wait = Math.Max(_wait, 0.1f);
    }
}
