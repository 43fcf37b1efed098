using System.Numerics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>
/// One fragment of a debris cluster: a small cube placed relative to the cluster, with its own
/// material, drawn through the cluster's <see cref="MeshInstances"/> rather than an entity of its
/// own. It bursts out, then shrinks away by the rule of <see cref="ShrinkingDebrisPiece"/>.
/// </summary>
public sealed class DebrisFragment
{
    public Vector3 LocalPosition;

    public Quaternion LocalRotation = Quaternion.Identity;

    public Vector3 LocalScale = Vector3.One;

    /// <summary>The look of the fragment; null draws nothing.</summary>
    public Material? Material { get; set; }

    /// <summary>Removed: thinned out, shrunk away, or its cluster is gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether shrinking has started.</summary>
    public bool MustShrink => _mustShrink;

    internal Vector3 BurstFrom;
    internal Vector3 BurstTo;
    internal double ShrinkAt;
    internal bool _mustShrink;

    /// <summary>Model matrix relative to the cluster.</summary>
    internal Matrix4x4 Local =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
}
