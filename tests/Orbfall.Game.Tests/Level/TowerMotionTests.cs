using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Game.Bot;
using Orbfall.Game.Tests.Towers;

namespace Orbfall.Game.Tests.Level;

/// <summary>The bot's reading of the turning tower: where a bubble will be, and what a flight will meet there.</summary>
public sealed class TowerMotionTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ABubbleIsWhereTheBotExpectsItOnceTheTowerHasTurned(float seconds)
    {
        using var game = TowerGame.Start(3);
        var tower = TowerGame.TowerOf(game)!;
        var bubble = tower.Bubbles.First(b => b.IsInPlay && b.Transform.Position.Y > 2f);
        var now = bubble.Transform.Position;
        var expected = TowerMotion.Watch(game.World, tower, 0f).Ahead(now, seconds);

        game.Advance(seconds);

        Assert.True(Vector3.Distance(now, bubble.Transform.Position) > 0.1f, "the tower did not turn");
        Assert.True(Vector3.Distance(expected, bubble.Transform.Position) < 0.05f, $"expected {expected}, it is at {bubble.Transform.Position}");
    }

    [Fact]
    public void ASweepLaterMeetsTheBubbleThatWillStandThereNotTheOneThatStandsThereNow()
    {
        using var game = TowerGame.Start(3);
        var tower = TowerGame.TowerOf(game)!;
        var axis = tower.Transform.Position;
        var bubble = tower.Bubbles.First(b => b.IsInPlay && b.Transform.Position.Y > 2f);
        var motion = TowerMotion.Watch(game.World, tower, 0f);
        // Two seconds on, the bubble has moved on by several of its own widths: the tower's own
        // turn, worked out from its rotation and speed.
        var e = tower.Transform.LocalEulerAngles;
        var turned = Orientation.Euler(e.X, e.Y + tower.rotationSpeed * 360f * 2f, e.Z);
        var later = axis + Vector3.Transform(bubble.Transform.LocalPosition * tower.Transform.LocalScale, turned);
        var outward = Vector3.Normalize(new Vector3(later.X - axis.X, 0f, later.Z - axis.Z));
        var from = later + outward * 1.5f;

        Assert.True(motion.Sweep(game.World, from, 0.1f, -outward, 3f, PhysicsWorld.DefaultRaycastLayers, 2f, out var met));
        Assert.Same(bubble, met);
        Assert.True(game.World.Physics.SphereCast(from, 0.1f, -outward, out var hit, 3f));
        Assert.NotSame(bubble.Entity, hit.Entity);
    }
}
