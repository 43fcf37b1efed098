using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Core;

namespace Orbfall.Game.Towers;

/// <summary>
/// What an exploded bubble leaves: a small cluster of fragments in its colour. The fragments burst
/// out from the centre and drop a little; in the cluster's first frame about 30 % of them are
/// removed at random, the level counts one shard, and the cluster is removed 4 s later. Each
/// fragment waits 1 s and then shrinks away (<see cref="ShrinkingDebrisPiece"/>'s rule). The
/// fragments are drawn as copies of one mesh (<see cref="MeshInstances"/>), not as entities; a
/// cluster taken from a pool goes back to it when it is removed and starts afresh when taken again.
/// </summary>
public sealed class BallDebris : Component
{
    /// <summary>Seconds the cluster stays.</summary>
    public const float Lifetime = 4f;

    /// <summary>Distance of a fragment from the centre when it appears.</summary>
    public const float BurstStartRadius = 0.2f;

    /// <summary>Range of the distance a fragment flies out to, along its own direction.</summary>
    public const float BurstMinDistance = 0.6f;

    public const float BurstMaxDistance = 1.1f;

    /// <summary>How far below its flight a fragment ends.</summary>
    public const float BurstDrop = 0.35f;

    /// <summary>Seconds of the burst, eased out.</summary>
    public const float BurstSeconds = 0.45f;

    /// <summary>Fragments of the cluster (authored by the template).</summary>
    internal int _fragmentCount = 6;

    /// <summary>Edge of one fragment cube (authored by the template).</summary>
    internal float _fragmentSize = 0.24f;

    /// <summary>The fragments; removed ones stay in the list, marked destroyed.</summary>
    internal List<DebrisFragment> _rends = new();

    private Material? _mat;
    private MeshInstances? _instances;
    private double _burstElapsed;
    private double _releaseAt = double.PositiveInfinity;

    /// <summary>The material of every fragment. Setting a different one applies it to them all; the same one changes nothing.</summary>
    public Material? Mat
    {
        get => _mat;
        set
        {
            if (ReferenceEquals(value, _mat)) return;
            _mat = value;
            ApplyMaterial();
        }
    }

    protected override void Awake()
    {
        _instances = GetComponent<MeshInstances>() ?? AddComponent<MeshInstances>();
        _instances.Shape = MeshShape.Cube;
        for (var i = _rends.Count; i < _fragmentCount; i++) _rends.Add(new DebrisFragment());
    }

    /// <summary>Each time the cluster appears (made, or taken from its pool) its fragments are thrown anew.</summary>
    protected override void OnEnable()
    {
        _mat = null;
        _burstElapsed = 0;
        _releaseAt = double.PositiveInfinity;
        var random = World.Random;
        for (var i = 0; i < _rends.Count; i++)
        {
            var f = _rends[i];
            var dir = random.OnUnitSphere;
            f.IsDestroyed = false;
            f._mustShrink = false;
            f.ShrinkAt = double.PositiveInfinity;
            f.Material = null;
            f.LocalPosition = f.BurstFrom = dir * BurstStartRadius;
            f.LocalScale = new Vector3(_fragmentSize);
            f.LocalRotation = Orientation.Euler(random.Range(0f, 360f), random.Range(0f, 360f), 0f);
            f.BurstTo = dir * random.Range(BurstMinDistance, BurstMaxDistance) + new Vector3(0f, -BurstDrop, 0f);
        }
        WriteInstances();
    }

    protected override void Start()
    {
        ApplyMaterial();
        for (var i = _rends.Count - 1; i >= 0; i--)
        {
            var u = World.Random.Value;
            if (u > 0.7f) _rends[i].IsDestroyed = true;
        }
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level != null) level.LevelShardsCollected += 1;
        var now = World.Time.TimeAsDouble;
        _releaseAt = now + Lifetime;
        for (var i = 0; i < _rends.Count; i++) _rends[i].ShrinkAt = now + ShrinkingDebrisPiece.ShrinkDelay;
        WriteInstances();
    }

    protected override void Update()
    {
        var now = World.Time.TimeAsDouble;
        if (now >= _releaseAt - 1e-5)
        {
            for (var i = 0; i < _rends.Count; i++) _rends[i].IsDestroyed = true;
            _instances?.Clear();
            World.Release(Entity);
            return;
        }
        // The burst is eased over its seconds from the frame after the cluster appeared.
        _burstElapsed += World.Time.DeltaTime;
        var bursting = _burstElapsed < BurstSeconds - 1e-6;
        var eased = bursting ? Easing.Evaluate(Ease.OutQuad, (float)(_burstElapsed / BurstSeconds)) : 1f;
        for (var i = 0; i < _rends.Count; i++)
        {
            var f = _rends[i];
            if (f.IsDestroyed) continue;
            f.LocalPosition = bursting ? Vector3.Lerp(f.BurstFrom, f.BurstTo, eased) : f.BurstTo;
            if (ShrinkingDebrisPiece.Step(ref f._mustShrink, f.ShrinkAt, now, ref f.LocalScale)) f.IsDestroyed = true;
        }
        WriteInstances();
    }

    private void ApplyMaterial()
    {
        for (var i = 0; i < _rends.Count; i++)
            if (!_rends[i].IsDestroyed) _rends[i].Material = _mat;
        WriteInstances();
    }

    /// <summary>Hands the live fragments to the cluster's instanced drawing.</summary>
    private void WriteInstances()
    {
        if (_instances == null) return;
        _instances.Clear();
        for (var i = 0; i < _rends.Count; i++)
        {
            var f = _rends[i];
            if (!f.IsDestroyed && f.Material != null) _instances.Add(f.Local, f.Material);
        }
    }
}
