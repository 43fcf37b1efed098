/*
 * Plays short physics scenes and reads from ContactRecorder components which contact and trigger
 * starts both sides heard. A collider without a Rigidbody is static, and a pair reports only if at
 * least one side has a body. Solid pairs end up in Contacts, while pairs with a trigger end up in
 * Triggers and do not push. The recorders are added before the run so that they hear the first
 * touch.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using static Orbfall.Engine.Tests.Physics.PhysicsFixture;

namespace Orbfall.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void DynamicSphereLandingOnGroundRaisesOneContactStartOnEachSide()
    {
        using var world = new World();
        var ground = Ground(world);
        var groundLog = ground.AddComponent<ContactRecorder>();
        var ball = Sphere(world, new Vector3(0f, 2f, 0f), radius: 0.5f);
        var ballLog = ball.AddComponent<ContactRecorder>();
        Dynamic(ball);

        Run(world, 3f); // lands after about 0.5 s, then rests

        // The ball rests for over two seconds after landing, so a single entry proves that a
        // lasting touch is reported at its start and not again at later steps.
        var contact = Assert.Single(ballLog.Contacts);
        Assert.Single(groundLog.Contacts);
        // Each side gets the contact from its own view: Collider is its own, Other is the one it
        // met, and the normal points towards the receiver. That makes it +Y for the ball and -Y
        // for the ground.
        Assert.Same(ball.GetComponent<Collider>(), contact.Collider);
        Assert.Same(ground.GetComponent<Collider>(), contact.Other);
        Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.99f, $"normal {contact.Normal}");
        Assert.True(contact.RelativeVelocity.Y < -2f, $"relative velocity {contact.RelativeVelocity}");
        Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        // The ball's underside starts 1.5 above the ground; at 9.81 units/s² that takes sqrt(2 *
        // 1.5 / 9.81), about 0.55 s.
        Assert.InRange(ballLog.ContactTimes[0], 0.45f, 0.75f);
        Assert.True(Vector3.Dot(groundLog.Contacts[0].Normal, Vector3.UnitY) < -0.99f);

        // The transform follows the body and rests on top of the ground.
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(ball.Position.X) + MathF.Abs(ball.Position.Z), 0f, 0.01f);
    }

    [Fact]
    public void LayersThatDoNotMeetPassThroughEachOther()
    {
        using var world = new World();
        world.Physics.IgnoreLayerCollision(Layers.Debris, Layers.Default);
        Ground(world);
        var ball = Sphere(world, new Vector3(0f, 1f, 0f), layer: Layers.Debris);
        var log = ball.AddComponent<ContactRecorder>();
        Dynamic(ball);

        Run(world, 1.5f);

        Assert.Empty(log.Contacts);
        Assert.True(ball.Position.Y < -3f);
        // Asked with the layers the other way round from the call above, since the rule holds for
        // the pair in either order. Debris still meets Debris.
        Assert.True(world.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.Debris));
        Assert.True(world.Physics.LayersCollide(Layers.Debris, Layers.Debris));
    }

    [Fact]
    public void FallingThroughATriggerReportsOneTriggerStartEachSideAndDoesNotPush()
    {
        using var world = new World();
        var zone = Box(world, new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true, name: "zone");
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = Sphere(world, new Vector3(0f, 2f, 0f), name: "ball");
        var ballLog = ball.AddComponent<ContactRecorder>();
        Dynamic(ball);

        Run(world, 1.5f);

        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(zoneLog.Triggers));
        Assert.Same(zone.GetComponent<Collider>(), Assert.Single(ballLog.Triggers));
        Assert.Empty(ballLog.Contacts);
        Assert.True(ball.Position.Y < -5f, $"ball at {ball.Position}");
    }

    [Fact]
    public void KinematicTriggerMovedByItsTransformMeetsStaticColliderAndTriggersAgainAfterLeaving()
    {
        using var world = new World();
        var station = Box(world, new Vector3(5f, 0f, 0f), Vector3.One, name: "station");
        var stationLog = station.AddComponent<ContactRecorder>();
        var cart = Sphere(world, Vector3.Zero, trigger: true, name: "cart");
        var cartLog = cart.AddComponent<ContactRecorder>();
        // Without a body both sides would be static and report nothing. Being kinematic, the cart
        // goes only where the loop puts it.
        cart.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Kinematic);

        // Moves of 0.1 are small against the station's width of 1, so the cart can't jump over it.
        // It overlaps for many steps but starts only one trigger.
        for (var x = 0f; x <= 10f; x += 0.1f)
        {
            cart.Position = new Vector3(x, 0f, 0f);
            world.Step(Frame);
        }
        Assert.Same(station.GetComponent<Collider>(), Assert.Single(cartLog.Triggers));
        Assert.Single(stationLog.Triggers);

        // The cart had left the station by x = 10, so meeting it on the way back is a new start,
        // the second in all.
        for (var x = 10f; x >= 0f; x -= 0.1f)
        {
            cart.Position = new Vector3(x, 0f, 0f);
            world.Step(Frame);
        }
        Assert.Equal(2, cartLog.Triggers.Count);
        Assert.Empty(cartLog.Contacts);
    }

    [Fact]
    public void TwoStaticCollidersReportNothing()
    {
        using var world = new World();
        var a = Sphere(world, Vector3.Zero, trigger: true);
        var log = a.AddComponent<ContactRecorder>();
        // Two spheres of radius 0.5 with centres 0.5 apart overlap from the start, so the silence
        // comes from neither having a body and not from a miss.
        Sphere(world, new Vector3(0.5f, 0f, 0f));

        Run(world, 0.5f);

        Assert.Empty(log.Triggers);
        Assert.Empty(log.Contacts);
    }

    [Fact]
    public void AHandlerMayDestroyEitherEntityWhileContactsAreDelivered()
    {
        using var world = new World();
        var ground = Ground(world);
        ground.AddComponent<ContactRecorder>();
        var ball = Sphere(world, new Vector3(0f, 1f, 0f));
        var log = ball.AddComponent<ContactRecorder>();
        // In the ball's own contact Collider is the ball itself, so the receiver is destroyed in
        // the middle of its own notification.
        log.OnContact = c => world.Destroy(c.Collider.Entity);
        Dynamic(ball);

        Run(world, 1.5f);

        Assert.Single(log.Contacts);
        Assert.True(ball.IsDestroyed);
        // The ground still hears of the touch, from a ball that is gone by then.
        Assert.True(Assert.Single(ground.GetComponent<ContactRecorder>()!.Contacts).Other.IsDestroyed);
        // Only the ground's collider is left, and it never had a Rigidbody to count.
        Assert.Equal(1, world.Physics.ColliderCount);
        Assert.Equal(0, world.Physics.BodyCount);
    }
}
