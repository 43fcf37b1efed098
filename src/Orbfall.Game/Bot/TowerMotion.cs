using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Bot;

using Orbfall.Game.Towers;

/// <summary>
/// How the tower and its shield turn, as the bot sees them: each about its own upright axis at a
/// steady rate. With it the bot leads a turning target and replays a flight against the tower and
/// the shield as they will stand when the ball gets there, instead of as they stand now.
/// </summary>
internal readonly struct TowerMotion
{
    private readonly Vector3 _axis;
    private readonly float _degreesPerSecond;
    private readonly Vector3 _shieldAxis;
    private readonly float _shieldDegreesPerSecond;
    private readonly bool _hasShield;
    private readonly float _delay;

    private TowerMotion(Vector3 axis, float degreesPerSecond, bool hasShield, Vector3 shieldAxis, float shieldDegreesPerSecond, float delay)
    {
        _axis = axis;
        _degreesPerSecond = degreesPerSecond;
        _hasShield = hasShield;
        _shieldAxis = shieldAxis;
        _shieldDegreesPerSecond = shieldDegreesPerSecond;
        _delay = delay;
    }

    /// <summary>Longest run of things a sweep looks past (a plate in the tower's frame, a bubble in the shield's).</summary>
    private const int LookPast = 4;

    /// <summary>
    /// The motion of <paramref name="tower"/> and of the scene's shield, for a ball that leaves
    /// <paramref name="delay"/> seconds from now.
    /// </summary>
    public static TowerMotion Watch(World world, Tower tower, float delay)
    {
        // Rates in one sense: the turn seen from above, measured the way the rotations are built.
        var towerRate = tower.rotationSpeed * 360f * SenseOf(Orientation.Euler(0f, 1f, 0f));
        var shield = world.GetService<IPlayView>()?.Shield;
        var hasShield = shield != null;
        var shieldRate = hasShield ? shield!.SpinSpeed * SenseOf(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f)) : 0f;
        return new TowerMotion(tower.Transform.Position, towerRate, hasShield, hasShield ? shield!.Transform.Position : Vector3.Zero, shieldRate, delay);
    }

    /// <summary>The turn about the upright axis that <paramref name="oneDegree"/> makes, in degrees (±1).</summary>
    private static float SenseOf(Quaternion oneDegree)
    {
        var v = Vector3.Transform(Vector3.UnitZ, oneDegree);
        return MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    }

    /// <summary>Where a point of the tower now at <paramref name="point"/> will be once the ball has flown <paramref name="flightSeconds"/>.</summary>
    public Vector3 Ahead(Vector3 point, float flightSeconds) => Turn(point, _axis, _degreesPerSecond * (_delay + flightSeconds));

    /// <summary>
    /// The ball's look-ahead sweep from <paramref name="origin"/> along <paramref name="direction"/>,
    /// <paramref name="seconds"/> after it left, against the tower and the shield as they will
    /// stand then. True when it meets something; <paramref name="bubble"/> is the bubble it meets
    /// first, or null when a plate or anything else comes first.
    /// </summary>
    public bool Sweep(World world, Vector3 origin, float radius, Vector3 direction, float reach, int layers, float seconds, out Bubble? bubble)
    {
        bubble = null;
        var towerTurn = -_degreesPerSecond * (_delay + seconds);
        var towerHit = First(world, Turn(origin, _axis, towerTurn), radius, Turn(direction, Vector3.Zero, towerTurn), reach, layers, wantShield: false, out var hitTower);
        var shieldHit = false;
        var hitShield = default(RaycastHit);
        if (_hasShield)
        {
            var shieldTurn = -_shieldDegreesPerSecond * (_delay + seconds);
            shieldHit = First(world, Turn(origin, _shieldAxis, shieldTurn), radius, Turn(direction, Vector3.Zero, shieldTurn), reach, layers, wantShield: true, out hitShield);
        }
        if (shieldHit && (!towerHit || hitShield.Distance <= hitTower.Distance)) return true;
        if (!towerHit) return false;
        bubble = hitTower.Entity.GetComponent<Bubble>();
        return true;
    }

    /// <summary>The first hit along the sweep that is a plate (<paramref name="wantShield"/>) or that is not one.</summary>
    private static bool First(World world, Vector3 origin, float radius, Vector3 direction, float reach, int layers, bool wantShield, out RaycastHit hit)
    {
        var dir = Vector3.Normalize(direction);
        var passed = 0f;
        for (var i = 0; i < LookPast; i++)
        {
            if (!world.Physics.SphereCast(origin + dir * passed, radius, dir, out hit, reach - passed, layers)) return false;
            if (hit.Entity.CompareTag("Shield") == wantShield)
            {
                hit = hit with { Distance = hit.Distance + passed };
                return true;
            }
            passed += hit.Distance + 0.05f;
            if (passed >= reach) return false;
        }
        hit = default;
        return false;
    }

    /// <summary><paramref name="point"/> turned about the upright axis through <paramref name="axis"/> by <paramref name="degrees"/> (in <see cref="SenseOf"/>'s sense).</summary>
    private static Vector3 Turn(Vector3 point, Vector3 axis, float degrees)
    {
        if (degrees == 0f) return point;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var x = point.X - axis.X;
        var z = point.Z - axis.Z;
        return new Vector3(axis.X + x * cos + z * sin, point.Y, axis.Z + z * cos - x * sin);
    }
}
