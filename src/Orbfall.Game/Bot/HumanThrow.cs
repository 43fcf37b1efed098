using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Level;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Bot;

using Orbfall.Game.Towers;

/// <summary>
/// One throw of a human-like <see cref="PlayerModel"/>: picks a bubble of the ball's colour among
/// those in plain view on the tower's near side, presses, drags the pointer after it for the
/// model's drag time (keeping up with the turn by its follow share, aiming ahead of it by its lead
/// share), with a release error drawn once per aim from the bot's seeded stream, re-aims when the
/// arc shows faint at the moment of letting go (as many times as the model does), and releases.
/// It knows nothing the screen does not show: no hidden bubbles, no flight replay.
/// </summary>
internal sealed class HumanThrow
{
    /// <summary>Least cosine between a bubble's outward side and the camera for it to count as on the near side.</summary>
    public const float NearSide = 0.6f;

    /// <summary>The same, for a player who has waited long enough to take a bubble towards the tower's flanks.</summary>
    public const float Flank = 0.15f;

    private readonly PlayerModel _model;
    private readonly GameRandom _random;
    private readonly ShotPlanner _planner = new();
    private readonly Dictionary<int, (int Count, Vector2 Sum)> _patches = new();
    private readonly List<(Bubble Bubble, Vector2 Screen)> _seen = new();

    private Vector3 _start;
    private Vector2 _error;
    private float _elapsed;
    private float _duration;
    private int _reAimsLeft;
    private TowerMotion _motion;
    private Vector2 _pointer;
    private Vector3[] _arc = new Vector3[16];
    private Bomb? _ball;

    public HumanThrow(PlayerModel model, int seed)
    {
        _model = model;
        _random = new GameRandom(seed);
    }

    /// <summary>The model this thrower plays.</summary>
    public PlayerModel Model => _model;

    /// <summary>A drag is under way: the finger is down until <see cref="Step"/> lifts it.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The bubble the last drag aimed at; null for a throw at the tower's middle.</summary>
    public Bubble? Target { get; private set; }

    /// <summary>
    /// The bubble of <paramref name="color"/> a player would aim at: of the bubbles in plain view
    /// (the camera's ray through each meets it first) on the near side and on screen, the patch
    /// with the most of them in sight, and in it the bubble nearest the middle of what is seen of
    /// it, as a person aims at the middle of a colour. Null when none is in sight.
    /// </summary>
    public Bubble? FindTarget(World world, Tower tower, Camera camera, Color color, bool anyColor, float bottomMargin, float nearSide = NearSide)
    {
        var width = world.Input.ScreenWidth;
        var height = world.Input.ScreenHeight;
        var axis = tower.Transform.Position;
        var toCamera = Flat(camera.Transform.Position - axis);
        _planner.Prepare(tower);
        _seen.Clear();
        _patches.Clear();
        var bubbles = tower.Bubbles;
        for (var i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            if (!b.IsInPlay) continue;
            if (!anyColor && !ColorMatch.IsSimilarColor(b.BubbleColor, color)) continue;
            var at = b.Transform.Position;
            if (Vector3.Dot(Flat(at - axis), toCamera) < nearSide) continue;
            var s = camera.WorldToScreenPoint(at);
            if (s.Z <= 0f || s.X < 0f || s.X > width || s.Y > height || s.Y - bottomMargin < 2f) continue;
            var screen = new Vector2(s.X, s.Y);
            if (!InPlainView(world, camera, b, screen)) continue;
            _seen.Add((b, screen));
            var section = _planner.SectionOf(b);
            var patch = _patches.GetValueOrDefault(section);
            _patches[section] = (patch.Count + 1, patch.Sum + screen);
        }
        var bestSection = -1;
        var bestCount = 0;
        foreach (var (section, patch) in _patches)
        {
            if (patch.Count <= bestCount) continue;
            bestCount = patch.Count;
            bestSection = section;
        }
        if (bestSection < 0) return null;
        var middle = _patches[bestSection].Sum / bestCount;
        Bubble? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var (b, screen) in _seen)
        {
            if (_planner.SectionOf(b) != bestSection) continue;
            var d = Vector2.DistanceSquared(screen, middle);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = b;
        }
        return best;
    }

    /// <summary>
    /// Puts the finger down to aim at the world point <paramref name="target"/> (a bubble's centre,
    /// or the tower's middle for a throw at the tower) and starts the drag. False when the press
    /// would land on a control.
    /// </summary>
    public bool Begin(World world, BotFinger finger, Fingershot tool, Camera camera, Tower tower, Vector3 target, Bubble? bubble)
    {
        Target = bubble;
        _ball = tool.Bomb;
        _start = target;
        _elapsed = 0f;
        _duration = Math.Max(_model.DragSeconds, world.Time.DeltaTime);
        _reAimsLeft = _model.ReAims;
        _error = DrawError(world.Input.ScreenHeight);
        _motion = TowerMotion.Watch(world, tower, 0f);
        var press = PointerFor(world, tool, camera, pressing: true);
        if (tool.IsControl(world.Pointer.Resolver?.PickFront(press)))
        {
            // A person presses beside a button, not on it: try without the error first.
            _error = Vector2.Zero;
            press = PointerFor(world, tool, camera, pressing: true);
            if (tool.IsControl(world.Pointer.Resolver?.PickFront(press))) return false;
        }
        _pointer = press;
        finger.Press(world, press);
        IsDragging = true;
        return true;
    }

    /// <summary>One frame of the drag; at its end, reads the arc's mark and re-aims or lets go.</summary>
    public void Step(World world, BotFinger finger, Fingershot tool, Camera? camera)
    {
        if (!IsDragging) return;
        _elapsed += world.Time.DeltaTime;
        if (camera != null) _pointer = PointerFor(world, tool, camera, pressing: false);
        if (_elapsed < _duration)
        {
            finger.Move(world, _pointer);
            return;
        }
        var faint = tool._trajectoryPath is { } path && !path.CorrectThrow;
        if (faint && _reAimsLeft > 0)
        {
            _reAimsLeft--;
            _error = DrawError(world.Input.ScreenHeight);
            _duration += PlayerModel.ReAimSeconds;
            finger.Move(world, _pointer);
            return;
        }
        finger.Lift(world, _pointer);
        IsDragging = false;
    }

    /// <summary>Ends a drag without a throw (the ball went, the level ended).</summary>
    public void Cancel(World world, BotFinger finger)
    {
        if (!IsDragging) return;
        finger.Lift(world, _pointer);
        IsDragging = false;
    }

    /// <summary>
    /// Where the pointer goes: the target followed along the turn by the model's share, aimed ahead
    /// by its lead share of the flight's turn, seen through the camera, turned into the pointer
    /// point whose aim (the tool's offset above the finger, its faster upward drag) is there, plus
    /// the release error.
    /// </summary>
    private Vector2 PointerFor(World world, Fingershot tool, Camera camera, bool pressing)
    {
        var followed = _motion.Ahead(_start, _model.Follow * _elapsed);
        var aimed = _model.Lead > 0f ? _motion.Ahead(followed, _model.Lead * SecondsToArrive(tool, camera, followed)) : followed;
        var s = camera.WorldToScreenPoint(aimed);
        var offset = tool._fingerDownYOffset * world.Input.ScreenHeight;
        var y = s.Y - offset;
        var down = tool.MouseDownPos;
        if (!pressing && down.LengthSquared() > 1e-10f && y > down.Y)
        {
            var multiply = tool._fingerMoveOffsetMultiply.Y;
            if (multiply > 1e-3f) y = down.Y + (y - down.Y) / multiply;
        }
        return new Vector2(s.X, y) + _error;
    }

    /// <summary>
    /// How long the ball takes to reach what the arc drawn at <paramref name="point"/> ends on, as
    /// a player learns it from watching throws land: the flight runs through the arc and its
    /// overshoot at one speed, and the ball meets the tower a look-ahead before the arc's end.
    /// </summary>
    private float SecondsToArrive(Fingershot tool, Camera camera, Vector3 point)
    {
        var count = tool.FlightPointCount;
        if (count < 3 || _ball is not { IsDestroyed: false } ball) return Fingershot.ThrowDuration;
        if (_arc.Length < count) _arc = new Vector3[count];
        var s = camera.WorldToScreenPoint(point);
        var destination = tool.AimDestination(new Vector2(s.X, s.Y));
        tool.FlightPathTo(destination, _arc.AsSpan(0, count));
        var total = 0f;
        for (var i = 1; i < count; i++) total += Vector3.Distance(_arc[i - 1], _arc[i]);
        if (total < 1e-4f) return Fingershot.ThrowDuration;
        var toEnd = total - Vector3.Distance(_arc[count - 2], _arc[count - 1]) + Vector3.Distance(_arc[count - 2], destination);
        var reach = Math.Clamp(toEnd - ball.LookAheadLength, 0f, total);
        return Fingershot.ThrowDuration * reach / total;
    }

    /// <summary>A release error: a Gaussian of the model's spread per axis, scaled to the window height.</summary>
    internal Vector2 DrawError(int screenHeight)
    {
        var sigma = _model.Spread * screenHeight;
        return new Vector2(Gaussian() * sigma, Gaussian() * sigma);
    }

    /// <summary>A standard normal draw (Box-Muller) from the bot's own stream.</summary>
    private float Gaussian()
    {
        var u = 1f - _random.Value;
        var v = _random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    /// <summary>
    /// The bubble shows most of itself: the camera's rays through its middle and through points
    /// most of the way to its edge, left, right, above and below, all meet it first. A bubble seen
    /// only through a slit between others does not count as in view.
    /// </summary>
    private static bool InPlainView(World world, Camera camera, Bubble bubble, Vector2 screen)
    {
        if (!Meets(world, camera, screen, bubble)) return false;
        var at = bubble.Transform.Position;
        var right = camera.WorldToScreenPoint(at + camera.Transform.Right * SeenReach);
        var up = camera.WorldToScreenPoint(at + camera.Transform.Up * SeenReach);
        var dx = new Vector2(right.X, right.Y) - screen;
        var dy = new Vector2(up.X, up.Y) - screen;
        return Meets(world, camera, screen + dx, bubble) && Meets(world, camera, screen - dx, bubble)
            && Meets(world, camera, screen + dy, bubble) && Meets(world, camera, screen - dy, bubble);
    }

    /// <summary>How far from a bubble's middle, world units, the in-view test looks: most of its drawn radius.</summary>
    private const float SeenReach = 0.35f;

    private static bool Meets(World world, Camera camera, Vector2 screen, Bubble bubble)
    {
        var far = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.FarClipPlane));
        var origin = camera.Transform.Position;
        return world.Physics.Raycast(new Ray(origin, far - origin), out var hit) && hit.Entity.GetComponent<Bubble>() == bubble;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
