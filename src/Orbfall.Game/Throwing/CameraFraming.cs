using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;

namespace Orbfall.Game.Throwing;

using Orbfall.Game.Towers;

/// <summary>
/// Places the main camera so the whole tower of the current level and the ball in hand are in
/// view, whatever the window's aspect. Once the level's tower has its bubbles it measures the
/// tower (its widest reach from the turning axis and its top), then searches the camera's pitch,
/// aim height and distance for the closest view that keeps the turning tower inside
/// <see cref="towerArea"/> and the ball in hand, at its aiming size, inside <see cref="ballArea"/>.
/// It fits again when the window's aspect changes. The camera only moves at those moments: it
/// never follows the pointer or the ball.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>Where on screen the tower must lie: left, bottom, right, top as fractions of the screen (origin bottom-left); the top keeps below the plates of the score and the combo badge.</summary>
    internal Vector4 towerArea = new(0.06f, 0.36f, 0.94f, 0.728f);

    /// <summary>Where on screen the ball in hand must lie, as fractions of the screen (origin bottom-left); its top may reach into the tower's foot.</summary>
    internal Vector4 ballArea = new(0.1f, 0.215f, 0.9f, 0.42f);

    /// <summary>The top of the ball in hand that keeps it clear below the tower, as a fraction of the screen height.</summary>
    internal float clearBallTop = 0.35f;

    /// <summary>How much farther back (a factor on the distance) the camera may go to keep the ball clear below the tower.</summary>
    internal float clearanceCost = 1.5f;

    /// <summary>Radius of the ball in hand while aiming, world units (the tool doubles its size).</summary>
    internal float ballRadius = 1f;

    /// <summary>Radius of one drawn bubble, world units; the tower's reach adds it.</summary>
    internal float bubbleRadius = 0.5f;

    /// <summary>The downward tilts the search tries, degrees.</summary>
    internal float minimumPitch = 6f, maximumPitch = 36f;

    /// <summary>The tilt preferred among views that show the tower about as large, degrees.</summary>
    internal float preferredPitch = 14f;

    private Tower? _fitted;
    private float _fittedAspect;

    /// <summary>The tower's reach from its axis, with the bubble's radius, world units; 0 before the first fit.</summary>
    public float TowerRadius { get; private set; }

    /// <summary>The height of the tower's top above its base, with the bubble's radius, world units.</summary>
    public float TowerHeight { get; private set; }

    protected override void Update()
    {
        var camera = Entity.GetComponent<Camera>();
        var level = GameManager.Instance?.CurrentLevelManager;
        var tower = level?.Tower;
        if (camera == null || level == null || tower == null || tower.IsDestroyed || tower.Bubbles.Count == 0) return;
        var aspect = camera.Aspect;
        if (ReferenceEquals(tower, _fitted) && MathF.Abs(aspect - _fittedAspect) < 1e-4f) return;

        if (!ReferenceEquals(tower, _fitted)) Measure(tower);
        _fitted = tower;
        _fittedAspect = aspect;

        var hand = level._throwingTool?.Transform.Position ?? new Vector3(0f, 3f, -17f);
        var basePoint = tower.Transform.Position;
        if (Fit(camera.FieldOfView, aspect, basePoint, TowerRadius, TowerHeight, hand, out var position, out var target))
        {
            Transform.Position = position;
            Transform.LookAt(target);
        }
        else
        {
            World.Log.Warning($"{nameof(CameraFraming)}: no view holds the tower ({TowerRadius:F1} wide, {TowerHeight:F1} high) and the ball; the camera stays.");
        }
    }

    private void Measure(Tower tower)
    {
        var axis = tower.Transform.Position;
        float reach = 0f, top = 0f;
        var bubbles = tower.Bubbles;
        for (var i = 0; i < bubbles.Count; i++)
        {
            var p = bubbles[i].Transform.Position - axis;
            reach = MathF.Max(reach, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            top = MathF.Max(top, p.Y);
        }
        TowerRadius = reach + bubbleRadius;
        TowerHeight = top + bubbleRadius;
    }

    /// <summary>
    /// The closest camera (in the vertical plane through the tower's axis, looking along +z) that
    /// keeps a cylinder of <paramref name="radius"/> and <paramref name="height"/> standing on
    /// <paramref name="basePoint"/> inside <see cref="towerArea"/>, and a ball of
    /// <see cref="ballRadius"/> at <paramref name="hand"/> inside <see cref="ballArea"/>, for a
    /// vertical field of view in degrees and a width/height aspect. False when no view tried fits.
    /// </summary>
    public bool Fit(float fieldOfView, float aspect, Vector3 basePoint, float radius, float height, Vector3 hand,
        out Vector3 position, out Vector3 target)
    {
        // The search is a pure function of its inputs and of the authored areas: a level started
        // again (a retry) asks the same question, answered once (it costs milliseconds of the start).
        var question = new FitQuestion(fieldOfView, aspect, basePoint, radius, height, hand, towerArea, ballArea,
            clearBallTop, clearanceCost, ballRadius, minimumPitch, maximumPitch, preferredPitch);
        if (_lastFit is { } last && last.Question == question)
        {
            (position, target) = (last.Position, last.Target);
            return last.Found;
        }
        var found = Search(fieldOfView, aspect, basePoint, radius, height, hand, out position, out target);
        _lastFit = new FitAnswer(question, found, position, target);
        return found;
    }

    private readonly record struct FitQuestion(float FieldOfView, float Aspect, Vector3 BasePoint, float Radius, float Height, Vector3 Hand,
        Vector4 TowerArea, Vector4 BallArea, float ClearBallTop, float ClearanceCost, float BallRadius, float MinimumPitch, float MaximumPitch, float PreferredPitch);

    private sealed record FitAnswer(FitQuestion Question, bool Found, Vector3 Position, Vector3 Target);

    // The last answer, shared by every world of the process (worlds side by side ask alike and get alike).
    private static FitAnswer? _lastFit;

    private bool Search(float fieldOfView, float aspect, Vector3 basePoint, float radius, float height, Vector3 hand,
        out Vector3 position, out Vector3 target)
    {
        var clear = ballArea with { W = MathF.Min(ballArea.W, clearBallTop) };
        var overlapFits = Search(fieldOfView, aspect, basePoint, radius, height, hand, ballArea, out position, out target);
        if (!overlapFits) return false;
        var overlapDistance = Vector3.Distance(position, target);
        if (Search(fieldOfView, aspect, basePoint, radius, height, hand, clear, out var p, out var t)
            && Vector3.Distance(p, t) <= overlapDistance * clearanceCost)
        {
            position = p;
            target = t;
        }
        return true;
    }

    private bool Search(float fieldOfView, float aspect, Vector3 basePoint, float radius, float height, Vector3 hand, Vector4 ball,
        out Vector3 position, out Vector3 target)
    {
        position = target = default;
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        var bestScore = float.NegativeInfinity;
        for (var pitch = minimumPitch; pitch <= maximumPitch + 1e-3f; pitch += 1f)
        {
            var rad = pitch * MathF.PI / 180f;
            var forward = new Vector3(0f, -MathF.Sin(rad), MathF.Cos(rad));
            for (var aim = 0f; aim <= height * 1.5f; aim += height / 16f)
            {
                var look = basePoint + new Vector3(0f, aim, 0f);
                // The nearest distance that fits is the largest view of the tower for this tilt and aim:
                // found in steps of a unit, then narrowed to a tenth inside the last step.
                var penalty = 0.05f * MathF.Abs(pitch - preferredPitch);
                for (var distance = radius + 4f; distance < radius * 12f + 80f; distance += 1f)
                {
                    if (-distance - penalty <= bestScore) break;
                    if (!Fits(look - forward * distance, forward, tan, aspect, basePoint, radius, height, hand, ball)) continue;
                    var nearest = distance;
                    for (var d = distance - 0.9f; d < distance; d += 0.1f)
                        if (Fits(look - forward * d, forward, tan, aspect, basePoint, radius, height, hand, ball)) { nearest = d; break; }
                    // Larger on screen is better; among near-equals, the authored tilt wins.
                    var score = -nearest - penalty;
                    if (score > bestScore)
                    {
                        bestScore = score;
                        position = look - forward * nearest;
                        target = look;
                    }
                    break;
                }
            }
        }
        return bestScore > float.NegativeInfinity;
    }

    private const int Samples = 48;

    /// <summary>
    /// The directions from the axis to the rim's samples (cosine, sine of each angle), in the order
    /// they are tried: the two sides and the nearest and farthest points first, where a view that
    /// does not hold the tower is nearly always found out, then the rest. The search tries tens of
    /// thousands of views when a level starts; the order changes none of its answers.
    /// </summary>
    private static readonly Vector2[] RimDirections = BuildRimDirections();

    private static Vector2[] BuildRimDirections()
    {
        int[] first = [0, Samples / 2, 3 * Samples / 4, Samples / 4];
        var order = new List<int>(first);
        for (var i = 0; i < Samples; i++)
            if (!order.Contains(i)) order.Add(i);
        var directions = new Vector2[Samples];
        for (var k = 0; k < Samples; k++)
        {
            var a = order[k] * MathF.Tau / Samples;
            directions[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return directions;
    }

    private bool Fits(Vector3 eye, Vector3 forward, float tan, float aspect, Vector3 basePoint, float radius, float height, Vector3 hand, Vector4 ball)
    {
        var up = new Vector3(0f, forward.Z, -forward.Y);
        if (!Inside(hand, eye, forward, up, tan, aspect, ball, ballRadius)) return false;
        // The turning tower: its bottom and top rims at the widest reach cover every angle it turns through.
        var directions = RimDirections;
        for (var i = 0; i < directions.Length; i++)
        {
            var rim = new Vector3(directions[i].X * radius, 0f, directions[i].Y * radius);
            if (!Inside(basePoint + rim, eye, forward, up, tan, aspect, towerArea, 0f)) return false;
            if (!Inside(basePoint + rim + new Vector3(0f, height, 0f), eye, forward, up, tan, aspect, towerArea, 0f)) return false;
        }
        return true;
    }

    /// <summary>Whether a sphere of <paramref name="r"/> at <paramref name="p"/> projects inside the screen rectangle <paramref name="area"/>.</summary>
    private static bool Inside(Vector3 p, Vector3 eye, Vector3 forward, Vector3 up, float tan, float aspect, Vector4 area, float r)
    {
        var d = p - eye;
        var z = Vector3.Dot(d, forward);
        if (z <= r + 0.5f) return false;
        var halfHeight = z * tan;
        var halfWidth = halfHeight * aspect;
        var x = 0.5f + 0.5f * d.X / halfWidth;
        var y = 0.5f + 0.5f * Vector3.Dot(d, up) / halfHeight;
        var rx = 0.5f * r / halfWidth;
        var ry = 0.5f * r / halfHeight;
        return x - rx >= area.X && x + rx <= area.Z && y - ry >= area.Y && y + ry <= area.W;
    }
}
