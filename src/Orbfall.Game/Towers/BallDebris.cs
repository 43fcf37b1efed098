using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;

namespace Orbfall.Game.Towers;

/// <summary>
/// What an exploded bubble leaves: a small cluster of fragments in its colour. In its first
/// frame about 30 % of the fragments are removed at random, the level counts one shard, and
/// the cluster is removed 4 s later.
/// </summary>
public sealed class BallDebris : Component
{
    /// <summary>Seconds the cluster stays.</summary>
    public const float Lifetime = 4f;

    /// <summary>The fragments, each on its own child entity (authored by the template).</summary>
    internal List<MeshRenderer> _rends = new();

    private Material? _mat;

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

    protected override void Start()
    {
        ApplyMaterial();
        for (var i = _rends.Count - 1; i >= 0; i--)
        {
            var u = World.Random.Value;
            if (u > 0.7f && _rends[i] is { IsDestroyed: false } piece) Destroy(piece.Entity);
        }
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level != null) level.LevelShardsCollected += 1;
        Destroy(Entity, Lifetime);
    }

    private void ApplyMaterial()
    {
        for (var i = 0; i < _rends.Count; i++)
            if (_rends[i] is { IsDestroyed: false } r) r.Material = _mat;
    }
}
