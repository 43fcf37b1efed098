namespace Orbfall.Engine.Entities;

/// <summary>
/// A factory that builds one entity (and its children) with its components and authored values.
/// The world runs the components' creation steps once the factory returns, so they see the
/// authored values.
/// </summary>
public delegate Entity Template(Runtime.World world);
