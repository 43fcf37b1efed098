using System.Collections;
using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Build;

/// <summary>
/// The station that turns debris into totem cubes. Carts empty into it; it burns its resource at
/// 2 pieces a second into 0.1 cube of progress a second (20 pieces a cube), and for every whole
/// cube sends one tumbling out and hopping onto its place on the totem. A circular gauge shows
/// how full it is. The shards of the pieces it holds, burnt or not, stay in the wallet until
/// their cube is made: then the cube's shards are taken, in the frame the cube's progress is
/// stored. Leaving the scene with pieces in it loses none of them.
/// </summary>
public sealed class CubeFactory : Component
{
    /// <summary>Animator trigger fired when a piece of debris lands.</summary>
    public const string BounceTrigger = "Bounce";

    /// <summary>Pieces burnt per second.</summary>
    public const float BurnRate = 2f;

    /// <summary>Cubes of progress per second while any resource is held.</summary>
    public const float BuildRate = 0.1f;

    /// <summary>Pieces of debris, and so shards, that one cube is made of.</summary>
    public const int PiecesPerCube = (int)(BurnRate / BuildRate);

    /// <summary>Where a new cube starts, in front of the factory, world units.</summary>
    public const float CubeLaunchDistance = 2f;

    /// <summary>The push given to a new cube along its forward axis.</summary>
    public const float CubeLaunchForce = 100f;

    /// <summary>Seconds a new cube tumbles under physics.</summary>
    public const float TumbleSeconds = 1f;

    /// <summary>Seconds of the cube's hop onto its place.</summary>
    public const float FlightSeconds = 0.4f;

    // Float sums of 0.1 × frame time drift a hair either side of a whole cube; this much short
    // of 1 still counts as a whole cube, so 20 pieces always make exactly one.
    private const float WholeCubeSlack = 1e-4f;

    /// <summary>The cart emptying into the factory, if any; set and cleared by the cart.</summary>
    public MineCart? LoadingMinecart;

    /// <summary>Where arriving debris lands.</summary>
    public Entity? LoadingAnchor;

    /// <summary>Plays "Bounce" when a piece lands.</summary>
    internal Animator? _animator;

    /// <summary>The cube that flies to the totem; it carries a rigid body.</summary>
    internal Template? _totemCube;

    /// <summary>The totem being built.</summary>
    public TotemBuilder? TotemBuilder;

    /// <summary>The circular gauge.</summary>
    internal Arc? _guage;

    private float _buildCubeProgress;
    private float _maxDebrisResource = 20f;
    private float _debrisResource;
    private bool _reportedComplete;

    /// <summary>Pieces a cart has sent that are still in the air; they count against the room left.</summary>
    public int PiecesInFlight { get; set; }

    /// <summary>The factory takes debris: it has a totem with room for another cube (or no totem to tell).</summary>
    public bool AcceptsDebris => TotemBuilder is not { } totem || totem.CubeCount == 0 || totem.BuildProgress < totem.CubeCount;

    /// <summary>A whole piece more fits, counting those in the air.</summary>
    public bool HasRoomForAPiece => AcceptsDebris && _debrisResource + PiecesInFlight + 1f <= _maxDebrisResource + 1e-4f;

    /// <summary>Shards the factory holds: its unburnt pieces and those burnt into the next cube's progress.</summary>
    public int HeldShards => (int)MathF.Round(_debrisResource + _buildCubeProgress * PiecesPerCube);

    /// <summary>Progress towards the next cube, in cubes; setting it refreshes the gauge.</summary>
    public float BuildCubeProgress
    {
        get => _buildCubeProgress;
        set
        {
            _buildCubeProgress = value;
            UpdateState();
        }
    }

    /// <summary>Capacity, in pieces of debris.</summary>
    public float MaxDebrisResource
    {
        get => _maxDebrisResource;
        set
        {
            _maxDebrisResource = value;
            UpdateState();
        }
    }

    /// <summary>Debris held, in pieces; setting it refreshes the gauge.</summary>
    public float DebrisResource
    {
        get => _debrisResource;
        set
        {
            _debrisResource = value;
            UpdateState();
        }
    }

    protected override void Start() => UpdateState();

    /// <summary>The gauge's end angle: the share of the capacity held, as a part of the full circle.</summary>
    public void UpdateState()
    {
        if (_guage == null) return;
        var share = _maxDebrisResource > 0f ? Math.Clamp(_debrisResource / _maxDebrisResource, 0f, 1f) : 0f;
        // The arc's angles are degrees; the share of a full turn of 2π radians is the same share of 360°.
        _guage.EndAngle = _guage.StartAngle + share * 360f;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_debrisResource > 0f && AcceptsDebris)
        {
            // What burns becomes progress, piece for piece, so the held shards stay whole.
            var burnt = Math.Min(_debrisResource, BurnRate * dt);
            _debrisResource -= burnt;
            if (_debrisResource < 1e-5f) _debrisResource = 0f;
            _buildCubeProgress += burnt / PiecesPerCube;
            UpdateState();
        }
        while (_buildCubeProgress >= 1f - WholeCubeSlack)
        {
            _buildCubeProgress = Math.Max(0f, _buildCubeProgress - 1f);
            UpdateState();
            _shardsForNextCube = PiecesPerCube;
            GenerateCube();
        }
        if (World.Input.GetDevKeyDown(Key.Q)) GenerateCube();
    }

    public void PlayBounce() => _animator?.SetTrigger(BounceTrigger);

    // The shards the next cube is made of: a burnt cube's, set just before it is sent; a cube of
    // the development key costs nothing.
    private int _shardsForNextCube;
    private int ShardsForThisCube => _shardsForNextCube;

    /// <summary>
    /// Sends a cube out of the factory towards the next cube of the totem's building order. Once
    /// every cube of the totem is built there is nothing to send: the factory says so once and
    /// the progress is kept as it is.
    /// </summary>
    public void GenerateCube()
    {
        var totem = TotemBuilder;
        var target = totem?.GetCube(totem.BuildProgress);
        if (totem == null || target == null || _totemCube == null)
        {
            if (!_reportedComplete)
            {
                _reportedComplete = true;
                World.Log.Info(totem == null ? "CubeFactory: no totem to build." : "CubeFactory: the totem is complete.");
            }
            _shardsForNextCube = 0;
            return;
        }

        var forward = Transform.Forward;
        var cube = Instantiate(_totemCube, Transform.Position + CubeLaunchDistance * forward, Orientation.LookRotation(forward, Vector3.UnitY));
        var rigid = cube.GetComponent<Rigidbody>();
        if (rigid != null)
        {
            rigid.IsKinematic = false;
            rigid.AddForce(cube.Transform.Forward * CubeLaunchForce);
        }

        target.SetActive(false);
        World.Log.Info("BUILD PROGRESS " + totem.BuildProgress.ToString(CultureInfo.InvariantCulture));
        var renderer = cube.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var targetRenderer = target.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer != null && targetRenderer != null) renderer.Material = targetRenderer.Material;
        StartSequence(PlayCubeAnimation(target, cube, rigid));
        totem.BuildProgress += 1;
        // The cube and its shards are stored in this frame, so a cube still in the air when the
        // player leaves is not lost, nor paid for twice.
        if (GameManager.Instance is { } gm)
        {
            gm.Wallet.TakeShards(ShardsForThisCube);
            gm.TotemProgress = totem.BuildProgress;
        }
        _shardsForNextCube = 0;
    }

    /// <summary>The new cube tumbles for a second, then hops onto <paramref name="cube"/>'s place and becomes it.</summary>
    public IEnumerator PlayCubeAnimation(Entity cube, Entity flyingCube, Rigidbody? rigidCube)
    {
        cube.SetActive(false);
        yield return Wait.Seconds(TumbleSeconds);
        if (rigidCube != null) rigidCube.IsKinematic = true;
        var t = flyingCube.Transform;
        var start = t.Position;
        var startForward = t.Forward;
        var end = cube.Transform.Position;
        var endForward = cube.Transform.Forward;
        var c = 0f;
        while (c < FlightSeconds)
        {
            c += World.Time.DeltaTime;
            var u = Math.Clamp(c / FlightSeconds, 0f, 1f);
            t.Position = Vector3.Lerp(start, end, u) + new Vector3(0f, MathF.Sin(MathF.PI * u), 0f);
            var f = Vector3.Lerp(startForward, endForward, u);
            if (f.LengthSquared() > 1e-8f) t.Forward = Vector3.Normalize(f);
            yield return null;
        }
        Destroy(flyingCube);
        cube.SetActive(true);
        if (GameManager.Instance is { } gm)
        {
            gm.SavePlayerProgress();
            if (TotemBuilder != null) gm.TotemProgress = TotemBuilder.BuildProgress;
        }
    }
}
