using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Physics;

/// <summary>A collision shape on an entity. Without a rigid body it follows its entity's transform.</summary>
public abstract class Collider : Component
{
    /// <summary>Reports contacts without pushing.</summary>
    public bool IsTrigger { get; set; }
}
