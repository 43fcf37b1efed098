using System.Collections;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Bonus;

/// <summary>
/// Releases balloons of one kind at random intervals on a ring around the scene's centre while
/// the bonus game is being played. The cycle starts once, when play begins or when the bonus
/// level calls <see cref="OnGameStart"/>, and runs at all only if its chance draw allows.
/// Deactivating the spawner's entity ends its cycle.
/// </summary>
public sealed class BalloonSpawner : Component
{
    /// <summary>The kind of balloon released.</summary>
    internal Template? _balloon;

    /// <summary>The spawning cycle has been started.</summary>
    internal bool _isTriggered;

    public float MinDistanceFromTower = 3f;
    public float MaxDistanceFromTower = 3f;

    /// <summary>Chance, 0..1, that the cycle runs at all.</summary>
    public float ChangeOfSpawning = 0.5f;

    /// <summary>Least wait between two balloons, seconds; the bonus level shrinks it during play.</summary>
    public float MinIntervalTimeToSpawn = 0.5f;

    /// <summary>Longest wait between two balloons, seconds; the bonus level shrinks it during play.</summary>
    public float MaxIntervalTimeToSpawn = 0.5f;

    /// <summary>Balloons still to release.</summary>
    public int NumberOfBalloonsToSpawn = 1;

    /// <summary>Angle range of the left side, in half-turns.</summary>
    public float LeftAngleSpawnMin = 0.2f;
    public float LeftAngleSpawnMax = 0.7f;

    /// <summary>Angle range of the right side, in half-turns.</summary>
    public float RightAngleSpawnMin = -0.2f;
    public float RightAngleSpawnMax = -0.7f;

    public float MinFlySpeed = 1f;
    public float MaxFlySpeed = 1f;

    /// <summary>Copied into each released balloon's <see cref="Balloon.GiveCoinReward"/>.</summary>
    public bool BalloonMustReward = true;

    private Sequence? _cycle;

    /// <summary>True while the spawning cycle runs.</summary>
    public bool IsSpawning => _cycle is { IsRunning: true };

    protected override void Start() => GameManager.Instance?.OnGameStateChanged.AddListener(OnStateChange, this);

    public void OnStateChange()
    {
        if (GameManager.Instance?.CurrentState == GameState.PLAYING) OnGameStart();
    }

    /// <summary>Starts the spawning cycle, once; an inactive spawner ignores it.</summary>
    public void OnGameStart()
    {
        if (_isTriggered || !IsActiveAndEnabled) return;
        _isTriggered = true;
        _cycle = StartSequence(StartSpawningCycle());
    }

    /// <summary>
    /// The chance draw, then one balloon per random wait while balloons remain. A wait that ends
    /// outside play releases nothing and keeps the count. The waits are read afresh each time.
    /// </summary>
    public IEnumerator StartSpawningCycle()
    {
        var r = World.Random.Value;
        if (!(r > 1f - ChangeOfSpawning)) yield break;
        while (NumberOfBalloonsToSpawn > 0)
        {
            yield return Wait.Seconds(Draw(MinIntervalTimeToSpawn, MaxIntervalTimeToSpawn));
            if (GameManager.Instance?.CurrentState != GameState.PLAYING) continue;
            SpawnBalloon();
            NumberOfBalloonsToSpawn--;
        }
    }

    /// <summary>Releases one balloon at a random point of the ring, outside play nothing.</summary>
    public Balloon? SpawnBalloon()
    {
        if (GameManager.Instance?.CurrentState != GameState.PLAYING || _balloon == null) return null;
        var entity = Instantiate(_balloon);
        var balloon = entity.GetComponent<Balloon>();
        if (balloon == null)
        {
            World.Log.Error($"{nameof(BalloonSpawner)} on '{Name}': the balloon template has no {nameof(Balloon)}.");
            Destroy(entity);
            return null;
        }
        balloon.FlySpeed = Draw(MinFlySpeed, MaxFlySpeed);
        balloon.GiveCoinReward = BalloonMustReward;
        var left = World.Random.Value > 0.5f;
        var a = left ? Draw(LeftAngleSpawnMin, LeftAngleSpawnMax) : Draw(RightAngleSpawnMin, RightAngleSpawnMax);
        var d1 = Draw(MinDistanceFromTower, MaxDistanceFromTower);
        var d2 = Draw(MinDistanceFromTower, MaxDistanceFromTower);
        entity.Transform.Position = RingPoint(a, d1, d2);
        return balloon;
    }

    /// <summary>The ground point at <paramref name="halfTurns"/> round the ring: θ = π·a + π, at (sin θ · d1, 0, cos θ · d2).</summary>
    public static Vector3 RingPoint(float halfTurns, float d1, float d2)
    {
        var theta = MathF.PI * halfTurns + MathF.PI;
        return new Vector3(MathF.Sin(theta) * d1, 0f, MathF.Cos(theta) * d2);
    }

    /// <summary>A uniform draw between two bounds, whichever is larger.</summary>
    private float Draw(float a, float b) => World.Random.Range(Math.Min(a, b), Math.Max(a, b));
}
