using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Results;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Bot;

using Orbfall.Game.Towers;

/// <summary>
/// Plays the level through the pointer, as a person would (the "--autoplay" flag): accepts the
/// consent notice, presses where a visible bubble of the ball's colour will be when the ball
/// arrives (the tower turns meanwhile), found through the main camera, releases to throw, presses continue after a win and restart after a loss. It only
/// ever sets the world's pointer, so every rule of the game applies to it. One per level scene.
/// </summary>
public sealed class PlayerBot : Component
{
    /// <summary>The command-line switch that adds the bot to a level scene.</summary>
    public const string OptionName = "autoplay";

    /// <summary>Seconds the bot looks at a new ball before it aims, like a player would.</summary>
    internal float thinkSeconds = 0.25f;

    /// <summary>Seconds the bot waits before pressing a button that has just appeared.</summary>
    internal float buttonDelaySeconds = 0.6f;

    /// <summary>Frames the pointer stays down for one press.</summary>
    internal int holdFrames = 3;

    /// <summary>Seconds between looks while the bot waits for the tower to turn.</summary>
    internal float lookAgainSeconds = 0.2f;

    /// <summary>Seconds the bot waits for a bigger chain on the far side before taking what it sees.</summary>
    internal float betterSpotSeconds = 4f;

    /// <summary>Seconds the bot waits for any bubble of its colour before throwing blind (the tower turns a third of the way round meanwhile).</summary>
    internal float blindThrowSeconds = 8f;

    /// <summary>Seconds of waiting after which the bot also takes targets on the tower's flanks.</summary>
    internal float glancingAfterSeconds = 2f;

    /// <summary>Least cosine between a target's outward side and the camera, so it is met squarely.</summary>
    internal float minFacing = 0.45f;

    // Added to the choice of a target that stays on its section while the tower turns: worth
    // more than a squarer face, less than one more section cleared.
    private const float SafeMargin = 600f;

    private Vector3[] _arc = new Vector3[16];
    private TowerMotion _motion;

    // Seconds a throw may leave early or late and still count as safe.
    private const float TimingSlack = 0.1f;

    private readonly ShotPlanner _planner = new();
    private readonly Dictionary<int, ShotPlanner.Gain> _sectionGain = new();
    private float _patience;
    private GameState _lastState = GameState.LOADING;
    private float _wait;
    private readonly BotFinger _finger = new();
    private Bomb? _aimedBall;
    private readonly AdOverlayPilot _ads = new();
    private bool _usedVideoRefill;
    private bool _rewardChoiceMade;
    private bool _switchingTool;
    private Bomb? _swappedBall;

    /// <summary>Share of the reward offers the bot claims with a rewarded video.</summary>
    internal float claimRewardChance = 0.5f;

    /// <summary>How the bot throws ("--player"): the perfect planner, or a person of some skill.</summary>
    internal PlayerModel model = PlayerModel.Perfect;

    private HumanThrow? _human;

    /// <summary>What the bot reads of the game: the world's play view.</summary>
    private IPlayView? View => World.GetService<IPlayView>();

    /// <summary>The human model's thrower; null for the perfect planner. Its stream is seeded from the run's seed.</summary>
    internal HumanThrow? Human
    {
        get
        {
            if (model.IsPerfect) return null;
            if (_human?.Model != model) _human = new HumanThrow(model, unchecked(World.Random.Seed * 7919 + 17));
            return _human;
        }
    }

    protected override void Start()
    {
        if (!model.IsPerfect) World.Log.Info("Bot: plays as " + model.Name);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var manager = GameManager.Instance;
        var level = View?.Level;
        if (manager == null || level == null) return;

        NoteState(manager, level);

        if (Human is { IsDragging: true } human)
        {
            Drag(human, manager, level);
            return;
        }
        if (_finger.IsDown)
        {
            ContinuePress();
            return;
        }
        if (_wait > 0f)
        {
            _wait -= dt;
            return;
        }

        if (_ads.IsUp(World, out var adControl))
        {
            PressButton(adControl);
            return;
        }

        if (level.gdprManager is { IsDestroyed: false, IsOpen: true } gdpr && gdpr.Entity.ActiveInHierarchy)
        {
            PressButton(FindButton(gdpr.Entity, "accept"));
            return;
        }

        switch (manager.CurrentState)
        {
            case GameState.WIN:
                OnWinScreen(level.UIManager?.WinScreen);
                break;
            case GameState.FAIL:
                OnFailScreen(level.UIManager?._failScreen);
                break;
            case GameState.TITLE_SCREEN when VisitBuildScene(manager):
                break;
            case GameState.TITLE_SCREEN when ChooseFingerTool(level):
                break;
            case GameState.TITLE_SCREEN:
            case GameState.PLAYING:
                Aim(level);
                break;
        }
    }

    /// <summary>Every few levels won, before the next level's first throw, the bot goes to the build scene through the main bar's build tab.</summary>
    private bool VisitBuildScene(GameManager manager)
    {
        var journal = BotJournal.Of(World);
        if (!journal.ShouldVisitBuildScene) return false;
        var tab = View?.BuildTab;
        if (tab == null || !tab.Entity.ActiveInHierarchy) return false;
        var level = manager.LevelIndex.ToString(CultureInfo.InvariantCulture);
        if (journal.BuildTabPresses >= BotJournal.BuildTabAttempts)
        {
            // The tab never took: play on, and try again after the next few levels.
            World.Log.Info("Bot: the build tab did not open the build scene; playing level " + level);
            journal.StartCountingAgain();
            return false;
        }
        // Pressed again (after the button delay) until the scene opens: a press can land on an
        // ad that is just closing over the bar.
        if (journal.BuildTabPresses++ == 0) World.Log.Info("Bot: visiting the build scene before level " + level);
        PressButton(tab);
        return true;
    }

    /// <summary>
    /// The bot aims with the finger tool. With the slingshot chosen it opens the settings drawer
    /// with the gear, presses the aiming row and closes the drawer again, as a player would; true
    /// while it is doing so.
    /// </summary>
    private bool ChooseFingerTool(LevelManager level)
    {
        var menu = level.UIManager?._settingsMenu;
        if (menu == null || level.slingshot == null) return false;
        var sling = level.ActiveTool == level.slingshot;
        if (!sling && !_switchingTool) return false;
        if (sling && !menu.Expanded)
        {
            if (!_switchingTool) World.Log.Info("Bot: switches the aiming tool to the finger");
            _switchingTool = true;
            PressButton(menu.settingsButton);
        }
        else if (sling)
        {
            PressButton(menu.Entity.Transform.Find("AimingChoice")?.Entity.GetComponent<SettingsButton>());
        }
        else
        {
            _switchingTool = false;
            if (menu.Expanded) PressButton(menu.settingsButton);
        }
        return true;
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
            BotJournal.Of(World).LevelsWonSinceVisit++;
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
        var tool = level._throwingTool as Fingershot;
        if (ball == null || tool == null || tool.Bomb != ball || !level.InputIsAllowed) return;
        if (_aimedBall != ball)
        {
            // A new ball: look at it a moment first.
            _aimedBall = ball;
            _patience = 0f;
            _wait = model.IsPerfect ? thinkSeconds : model.LookSeconds;
            return;
        }
        var camera = Camera.Main(World);
        if (camera == null || level.Tower == null) return;
        if (Human is { } human)
        {
            AimAsPerson(human, level, ball, tool, camera);
            return;
        }
        if (ChooseTarget(level, ball, ball.BombColor, tool, camera, out var press, out var worthWaiting) && !worthWaiting)
        {
            StartPress(press);
            return;
        }
        if (!worthWaiting && TakeNextBall(level, ball, c => ChooseTarget(level, ball, c, tool, camera, out _, out _))) return;
        // Nothing good in sight: let the tower bring a bubble of the ball's colour round, as a
        // careful player would, and only throw blind once it has turned all the way.
        _patience += lookAgainSeconds;
        _wait = lookAgainSeconds;
        if (worthWaiting && _patience >= betterSpotSeconds && ChooseTarget(level, ball, ball.BombColor, tool, camera, out press, out _))
            StartPress(press);
        else if (!worthWaiting && _patience >= blindThrowSeconds)
            StartPress(FallbackPress(tool, camera, level));
    }

    /// <summary>
    /// With no bubble of the ball's colour in reach for a while, a player taps the next-ball
    /// preview when its colour has one: once per ball, through the preview's ring. True when the
    /// bot pressed it.
    /// </summary>
    private bool TakeNextBall(LevelManager level, Bomb ball, Func<Color, bool> inSight)
    {
        if (_swappedBall == ball || _patience < glancingAfterSeconds || ball.BombType != SpecialBombType.NONE) return false;
        var preview = level.nextBomb;
        var ring = View?.NextBallRing;
        if (preview is not { IsDestroyed: false } || ring == null) return false;
        if (ColorMatch.IsSimilarColor(preview.BombColor, ball.BombColor)) return false;
        if (!inSight(preview.BombColor)) return false;
        _swappedBall = ball;
        World.Log.Info("Bot: takes the next ball's colour");
        PressButton(ring);
        return true;
    }

    /// <summary>
    /// A person's throw: at a bubble of the ball's colour in plain view on the near side; with none
    /// in sight, the next ball's colour when the model swaps and that one is in sight; after the
    /// model's wait, at one of the ball's colour towards the flanks; after twice the wait, at the
    /// biggest patch of any colour in view (or the tower's middle).
    /// </summary>
    private void AimAsPerson(HumanThrow human, LevelManager level, Bomb ball, Fingershot tool, Camera camera)
    {
        var tower = level.Tower!;
        var any = ball.BombType == SpecialBombType.ALL_COLORS;
        var margin = tool._fingerDownYOffset * World.Input.ScreenHeight;
        if (human.FindTarget(World, tower, camera, ball.BombColor, any, margin) is { } target
            && human.Begin(World, _finger, tool, camera, tower, target.Transform.Position, target))
            return;
        if (model.Swaps && TakeNextBall(level, ball, c => human.FindTarget(World, tower, camera, c, false, margin) != null)) return;
        // After a while a bubble of the colour towards the flanks will do; after twice as long the
        // player throws at whatever of the tower is in view.
        if (_patience >= model.WaitSeconds && human.FindTarget(World, tower, camera, ball.BombColor, any, margin, HumanThrow.Flank) is { } flank
            && human.Begin(World, _finger, tool, camera, tower, flank.Transform.Position, flank))
            return;
        _patience += lookAgainSeconds;
        _wait = lookAgainSeconds;
        if (_patience >= 2f * model.WaitSeconds)
        {
            var seen = human.FindTarget(World, tower, camera, ball.BombColor, true, margin, HumanThrow.Flank);
            human.Begin(World, _finger, tool, camera, tower, seen?.Transform.Position ?? TowerMiddle(tower), seen);
        }
    }

    /// <summary>A drag under way: goes on while the ball is in hand and input is allowed, else the finger lifts.</summary>
    private void Drag(HumanThrow human, GameManager manager, LevelManager level)
    {
        var tool = level._throwingTool as Fingershot;
        var playing = manager.CurrentState is GameState.PLAYING or GameState.TITLE_SCREEN;
        if (tool == null || !playing || level.CurrentBomb == null || tool.Bomb != level.CurrentBomb)
        {
            human.Cancel(World, _finger);
            return;
        }
        human.Step(World, _finger, tool, Camera.Main(World));
    }

    /// <summary>The middle of what stands of the tower, on its axis: a throw at the tower with nothing better in sight.</summary>
    private static Vector3 TowerMiddle(Tower tower)
    {
        var top = 0f;
        foreach (var b in tower.Bubbles)
            if (b.IsInPlay) top = Math.Max(top, b.Transform.Position.Y);
        return tower.Transform.Position + new Vector3(0f, top * 0.5f, 0f);
    }

    /// <summary>
    /// The press point for the best bubble of <paramref name="color"/> that the camera sees and the arc
    /// reaches without meeting anything else first: the one whose hit clears the most colour
    /// sections (its chain plus what falls for want of support), then the most bubbles, then the
    /// one facing the thrower most squarely. <paramref name="worthWaiting"/> is set when a larger
    /// gain of that colour is on the far side of the tower.
    /// </summary>
    private bool ChooseTarget(LevelManager level, Bomb ball, Color color, Fingershot tool, Camera camera, out Vector2 press, out bool worthWaiting)
    {
        press = default;
        worthWaiting = false;
        var tower = level.Tower!;
        var width = World.Input.ScreenWidth;
        var height = World.Input.ScreenHeight;
        var offset = tool._fingerDownYOffset * height;
        var any = ball.BombType == SpecialBombType.ALL_COLORS;
        var axis = tower.Transform.Position;
        var toCamera = Flat(camera.Transform.Position - axis);
        // After a while without a square target, glancing ones will do: the flight replay below
        // still makes sure the ball meets them.
        var floor = _patience >= glancingAfterSeconds ? 0f : minFacing;
        _planner.Prepare(tower);
        _sectionGain.Clear();
        _motion = TowerMotion.Watch(World, tower, holdFrames * World.Time.DeltaTime);

        var found = false;
        var bestKey = float.NegativeInfinity;
        var bestValue = 0f;
        var bestAnywhere = 0f;
        var bubbles = tower.Bubbles;
        for (var i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            if (!b.IsInPlay) continue;
            if (!any && !ColorMatch.IsSimilarColor(b.BubbleColor, color)) continue;
            var gain = GainOf(b);
            var value = gain.SectionsCleared * 1000f + gain.BubblesRemoved;
            bestAnywhere = Math.Max(bestAnywhere, value);

            // The tower turns while the ball flies, so the bot aims where the bubble will be when
            // the ball gets there, as a player leads a moving target.
            var now = b.Transform.Position;
            var lead = _motion.Ahead(now, Fingershot.ThrowDuration);
            var facing = Vector3.Dot(Flat(lead - axis), toCamera);
            if (facing < floor) continue;
            var key = value + facing + SafeMargin;
            if (key <= bestKey) continue;
            // The bubble is in plain view now (nothing in front of it).
            var seen = camera.WorldToScreenPoint(now);
            if (!OnScreen(seen, width, height, offset) || !RayMeets(camera, new Vector2(seen.X, seen.Y), out var standing) || standing != b) continue;
            if (!PlanAim(camera, tool, ball, b, lead, now, color, any, width, height, offset, out var pressAt, out var safe)) continue;
            if (!safe)
            {
                key -= SafeMargin;
                if (key <= bestKey) continue;
            }
            found = true;
            bestKey = key;
            bestValue = value;
            press = pressAt;
        }
        if (!found) return false;
        worthWaiting = bestAnywhere > bestValue;
        return true;
    }

    /// <summary>
    /// Finds a press that throws the ball onto <paramref name="target"/>'s section: aimed at the
    /// middle of the bubble standing where the target will be, else at that spot itself, else at
    /// the target where it stands now, the first whose replayed flight meets the section. A press
    /// on a control is no throw. <paramref name="safe"/>: the throw still meets a bubble of the
    /// ball's colour when the ball leaves a little early or late.
    /// </summary>
    private bool PlanAim(Camera camera, Fingershot tool, Bomb ball, Bubble target, Vector3 lead, Vector3 now, Color color, bool any,
        int width, int height, float offset, out Vector2 press, out bool safe)
    {
        press = default;
        safe = false;
        var section = _planner.SectionOf(target);
        var leadScreen = camera.WorldToScreenPoint(lead);
        Span<Vector3> aims = stackalloc Vector3[3];
        var n = 0;
        if (OnScreen(leadScreen, width, height, offset) && RayMeets(camera, new Vector2(leadScreen.X, leadScreen.Y), out var anchor) && anchor != null)
            aims[n++] = anchor.Transform.Position;
        aims[n++] = lead;
        aims[n++] = now;
        for (var i = 0; i < n; i++)
        {
            var s = camera.WorldToScreenPoint(aims[i]);
            if (!OnScreen(s, width, height, offset)) continue;
            var at = new Vector2(s.X, s.Y - offset);
            // The same answer the finger tool will get from the pointer dispatcher for this press.
            if (tool.IsControl(World.Pointer.Resolver?.PickFront(at))) continue;
            var destination = tool.AimDestination(new Vector2(s.X, s.Y));
            if (!ArcReaches(tool, ball, destination, color, any, section, 0f)) continue;
            press = at;
            safe = ArcReaches(tool, ball, destination, color, any, -1, -TimingSlack) && ArcReaches(tool, ball, destination, color, any, -1, TimingSlack);
            return true;
        }
        return false;
    }

    private static bool OnScreen(Vector3 s, int width, int height, float offset) =>
        s.Z > 0f && s.X >= 0f && s.X <= width && s.Y - offset >= 2f && s.Y <= height;

    private ShotPlanner.Gain GainOf(Bubble b)
    {
        // Every bubble of one section sets off the same chain: evaluate each section once.
        var section = _planner.SectionOf(b);
        if (_sectionGain.TryGetValue(section, out var gain)) return gain;
        gain = _planner.Evaluate(b);
        _sectionGain[section] = gain;
        return gain;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>The bubble (or null) that the finger tool's own aiming ray through <paramref name="screen"/> meets first; false when it meets nothing.</summary>
    private bool RayMeets(Camera camera, Vector2 screen, out Bubble? bubble)
    {
        bubble = null;
        var far = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.FarClipPlane));
        var origin = camera.Transform.Position;
        if (!World.Physics.Raycast(new Ray(origin, far - origin), out var hit)) return false;
        bubble = hit.Entity.GetComponent<Bubble>();
        return true;
    }

    /// <summary>
    /// Replays the ball's flight along the path the finger tool would throw it for an arc drawn to
    /// <paramref name="destination"/> (<see cref="Fingershot.FlightPathTo"/>, the arc with its
    /// overshooting last point), at the same constant speed and, at every physics step, with the
    /// ball's own look-ahead sweep along its direction of travel, against the tower and the shield
    /// as they will stand by then (the ball leaving <paramref name="late"/> seconds after the
    /// finger lifts). The first thing a sweep meets must be a bubble the ball explodes on, and of
    /// colour section <paramref name="section"/> unless that is -1 or the ball matches every colour.
    /// </summary>
    private bool ArcReaches(Fingershot tool, Bomb ball, Vector3 destination, Color color, bool any, int section, float late)
    {
        var count = tool.FlightPointCount;
        if (count < 3) return true;
        if (_arc.Length < count) _arc = new Vector3[count];
        tool.FlightPathTo(destination, _arc.AsSpan(0, count));
        var length = 0f;
        for (var i = 1; i < count; i++) length += Vector3.Distance(_arc[i - 1], _arc[i]);

        var fixedDt = World.Time.FixedDeltaTime;
        var stride = length / Fingershot.ThrowDuration * fixedDt;
        var reach = ball.LookAheadLength;
        var radius = ball.LookAheadRadius;
        var segment = 1;
        var along = 0f;
        var travelled = 0f;
        while (travelled <= length && segment < count)
        {
            var a = _arc[segment - 1];
            var b = _arc[segment];
            var span = Vector3.Distance(a, b);
            if (along > span)
            {
                along -= span;
                segment++;
                continue;
            }
            var dir = b - a;
            var at = span > 1e-6f ? a + dir * (along / span) : a;
            var seconds = late + travelled / length * Fingershot.ThrowDuration;
            if (dir.LengthSquared() > 1e-10f && _motion.Sweep(World, at, radius, dir, reach, ball.bombCollisionRaycastLayer, seconds, out var bubble))
            {
                if (bubble != null && bubble.HasExploded) { along += stride; travelled += stride; continue; }
                if (bubble == null) return false;
                return any || (ColorMatch.IsSimilarColor(bubble.BubbleColor, color) && (section < 0 || _planner.SectionOf(bubble) == section));
            }
            along += stride;
            travelled += stride;
        }
        return false;
    }

    /// <summary>No matching bubble in sight: throw at the middle of the tower and let the tower turn.</summary>
    private Vector2 FallbackPress(Fingershot tool, Camera camera, LevelManager level)
    {
        var towerPos = level.Tower!.Transform.Position + new Vector3(0f, 4f, 0f);
        var s = camera.WorldToScreenPoint(towerPos);
        return new Vector2(s.X, s.Y - tool._fingerDownYOffset * World.Input.ScreenHeight);
    }

    private static UIButton? FindButton(Entity root, string nameHint)
    {
        var buttons = root.GetComponentsInChildren<UIButton>();
        foreach (var b in buttons)
            if (b.Name.Contains(nameHint, StringComparison.OrdinalIgnoreCase)) return b;
        return buttons.Count > 0 ? buttons[0] : null;
    }

    /// <summary>
    /// On the win screen: claims the reward popup's offer (a rewarded video) some of the time and
    /// declines it otherwise, and presses continue once the sequence shows it.
    /// </summary>
    private void OnWinScreen(WinScreen? screen)
    {
        if (screen == null) return;
        var popup = screen._rewardPopup;
        // Wait until the popup has finished opening, so the press meets its buttons at full size.
        if (!_rewardChoiceMade && popup is { IsOpen: true, HasClaimed: false, _animator.IsPlaying: false } && popup._window is { ActiveInHierarchy: true })
        {
            _rewardChoiceMade = true;
            var claim = World.Random.Value < claimRewardChance;
            World.Log.Info(claim ? "Bot: claims the reward" : "Bot: declines the reward");
            PressButton(claim ? popup._claimButton : popup._noThanksButton);
            return;
        }
        PressButton(screen._continueButton);
    }

    /// <summary>On the fail screen: the coin refill when it is affordable, else the video refill once per level, else a restart.</summary>
    private void OnFailScreen(FailScreen? screen)
    {
        if (screen == null) return;
        if (screen.refill_coin is { IsAvailable: true, IsClicked: false } coin && coin.Entity.ActiveInHierarchy)
        {
            World.Log.Info("Bot: buys balls with coins");
            PressButton(coin);
            return;
        }
        if (!_usedVideoRefill && screen.refill_rv is { } rv && rv.Entity.ActiveInHierarchy)
        {
            _usedVideoRefill = true;
            World.Log.Info("Bot: watches a video for balls");
            PressButton(rv);
            return;
        }
        if (screen.restartLevelButton is { } restart && restart.Entity.ActiveInHierarchy) PressButton(restart);
    }

    /// <summary>Presses the control where the UI camera shows it.</summary>
    private void PressButton(Component? button)
    {
        if (_finger.PressControl(World, button)) _wait = buttonDelaySeconds;
    }

    private void StartPress(Vector2 at) => _finger.Press(World, at);

    private void ContinuePress()
    {
        if (_finger.Hold(World, holdFrames)) _wait = Math.Max(_wait, 0.1f);
    }
}
