using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tweening;

/// <summary>Advances the world's tweens once per frame, after sequences.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) => _world = world;

    internal void Advance(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
