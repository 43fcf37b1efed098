namespace Orbfall.Engine.Physics;

/// <summary>How a <see cref="Rigidbody"/> moves.</summary>
public enum RigidbodyType
{
    /// <summary>Never moves by itself; its colliders follow the entity's transform.</summary>
    Static,

    /// <summary>Moved by its transform or its velocity; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Moved by the simulation: gravity, forces, impulses and contacts.</summary>
    Dynamic,
}
