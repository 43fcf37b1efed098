using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>Removes its entity after a lifetime drawn uniformly from <see cref="minTime"/>..<see cref="maxTime"/> seconds.</summary>
public sealed class Autodestroy : Component
{
    internal float minTime = 1f;
    internal float maxTime = 1f;

    protected override void Start() => Destroy(Entity, World.Random.Range(minTime, maxTime));
}
