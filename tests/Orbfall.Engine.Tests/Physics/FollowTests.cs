using System.Numerics;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using static Orbfall.Engine.Tests.Physics.PhysicsFixture;

namespace Orbfall.Engine.Tests.Physics;

public class FollowTests
{
    [Fact]
    public void CollidersFollowATurningAndScalingParent()
    {
        using var world = new World();
        var tower = world.CreateEntity("tower");
        var bubble = Sphere(world, new Vector3(3f, 0f, 0f), radius: 0.5f, parent: tower.Transform);
        var plate = world.CreateEntity("plate", tower.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        plate.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.2f, 0.2f));
        var buffer = new Collider[4];
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.1f, buffer));

        // A positive yaw of 90 degrees turns +x towards -z and +z towards +x.
        world.Step(Frame);
        tower.Transform.Rotate(Vector3.UnitY, 90f);
        world.Step(Frame);

        Assert.Equal(bubble, SingleAt(world, new Vector3(0f, 0f, -3f)));
        Assert.Equal(plate, SingleAt(world, new Vector3(3f, 0f, 0f))); // the bubble has left
        // The plate's long side turned with it: it now reaches along z around x = 3.
        Assert.Equal(plate, SingleAt(world, new Vector3(3f, 0f, 0.9f)));
        Assert.Null(SingleAt(world, new Vector3(3.9f, 0f, 0f)));

        tower.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(bubble, SingleAt(world, new Vector3(0f, 0f, -6.9f)));
        Assert.Null(SingleAt(world, new Vector3(0f, 0f, -3f)));
    }

    /// <summary>
    /// Null means either no collider or several at the point, so a match with an entity also proves
    /// that nothing else is there.
    /// </summary>
    private static Orbfall.Engine.Entities.Entity? SingleAt(World world, Vector3 point)
    {
        var found = world.Physics.OverlapSphere(point, 0.05f);
        return found.Count == 1 ? found[0].Entity : null;
    }

    [Fact]
    public void AChildColliderMovesWithADynamicParentBody()
    {
        using var world = new World();
        Ground(world);
        var shield = world.CreateEntity("shield");
        shield.Position = new Vector3(0f, 3f, 0f);
        // Two pieces either side keep the body's centre of mass, its origin, between them.
        var piece = world.CreateEntity("piece", shield.Transform);
        piece.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = piece.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 1f));
        var other = world.CreateEntity("other", shield.Transform);
        other.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        other.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 1f));
        var rb = Dynamic(shield);

        Assert.Same(rb, box.AttachedRigidbody);
        Run(world, 2f);

        // The child's box stops the whole body on the ground: its bottom rests at y = 0.
        Assert.InRange(piece.Position.Y, 0.4f, 0.6f);
        Assert.Same(piece, world.Physics.PickFront(new Ray(new Vector3(1f, 5f, 0f), -Vector3.UnitY)));

        world.DestroyComponent(rb);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsInPhysicsWorld);
    }

    [Fact]
    public void MovingAStaticColliderAwayWakesTheBodyThatSleptOnIt()
    {
        using var world = new World();
        var ground = Ground(world);
        var ball = Sphere(world, new Vector3(0f, 0.6f, 0f));
        Dynamic(ball);
        Run(world, 3f); // long enough to fall asleep
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        ground.Position = new Vector3(0f, -0.5f, 40f);
        Run(world, 1f);

        Assert.True(ball.Position.Y < -1f, $"ball at {ball.Position}");
    }
}
