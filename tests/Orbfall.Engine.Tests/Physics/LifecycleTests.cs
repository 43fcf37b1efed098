/*
 * Checks when colliders and bodies enter and leave the physics world as entities are created,
 * switched off, brought back or destroyed. Queries and the counts on world.Physics show the state
 * right after a change, often with no step between. Other tests cover the reuse of solver bodies,
 * where a later body must behave like a new one, whatever its predecessor was.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using static Orbfall.Engine.Tests.Physics.PhysicsFixture;

namespace Orbfall.Engine.Tests.Physics;

public class LifecycleTests
{
    /// <summary>
    /// Each text picks a case in the switch below. "disable collider" is handled by the default
    /// branch, so a new text without a case of its own would silently repeat that one.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy", "deactivate", "deactivate parent", "disable collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void AColliderLeavesTheWorldInTheSameFrame(string how)
    {
        using var world = new World();
        var parent = world.CreateEntity("parent");
        var e = Sphere(world, Vector3.Zero, parent: parent.Transform);
        // Without gravity the sphere stays at the origin through the step, where the queries look
        // for it.
        Dynamic(e, gravity: false);
        world.Step(Frame);
        Assert.Single(world.Physics.OverlapSphere(Vector3.Zero, 1f));

        switch (how)
        {
            case "destroy": world.Destroy(e); break;
            case "deactivate": e.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: e.GetComponent<SphereCollider>()!.Enabled = false; break;
        }

        // No step runs between the removal and these queries, so a removal put off until the next
        // step would fail here.
        Assert.Empty(world.Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out _));
        Assert.Equal(0, world.Physics.ColliderCount);
    }

    [Fact]
    public void SpareBodiesMadeAheadAreUsedByTheNextBodiesAndMeetNothingMeanwhile()
    {
        using var world = new World();
        Ground(world);
        var sparesBefore = world.Physics.SpareBodyCount;
        // The first argument is the total wanted and atMost limits how many one call may make; the
        // result tells whether the total is reached. From 0 extra the calls give 3 (false), then 5
        // (true), then make nothing more (true).
        Assert.False(world.Physics.KeepSpareBodies(sparesBefore + 5, atMost: 3));
        Assert.Equal(sparesBefore + 3, world.Physics.SpareBodyCount);
        Assert.True(world.Physics.KeepSpareBodies(sparesBefore + 5, atMost: 3));
        Assert.Equal(sparesBefore + 5, world.Physics.SpareBodyCount);
        Assert.True(world.Physics.KeepSpareBodies(sparesBefore + 5, atMost: 3));
        Assert.Equal(sparesBefore + 5, world.Physics.SpareBodyCount);
        // Spares are not counted as bodies until something uses them.
        Assert.Equal(0, world.Physics.BodyCount);

        // A falling ball takes one, lands on the ground as ever, and the spares stay out of its way.
        var ball = Sphere(world, new Vector3(0f, 2f, 0f));
        var log = ball.AddComponent<ContactRecorder>();
        Dynamic(ball);
        // Collider and Rigidbody together use up one spare: 5 - 1 = 4.
        Assert.Equal(sparesBefore + 4, world.Physics.SpareBodyCount);
        Run(world, 1.5f);
        Assert.Single(log.Contacts);
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void ReactivationBringsCollidersAndBodiesBackAndANewTouchStartsAgain()
    {
        using var world = new World();
        Ground(world);
        var ball = Sphere(world, new Vector3(0f, 0.6f, 0f));
        var log = ball.AddComponent<ContactRecorder>();
        var rb = Dynamic(ball);
        Run(world, 1f);
        Assert.Single(log.Contacts);

        ball.SetActive(false);
        Assert.Equal(0, world.Physics.BodyCount);
        Run(world, 0.5f);
        // Placed 0.5 above its resting height while inactive, so it has to fall again and make a
        // touch of its own. The recorder keeps its list through the pause, hence 2 in the end.
        ball.Position = new Vector3(0f, 1f, 0f);
        ball.SetActive(true);

        Assert.Equal(1, world.Physics.BodyCount);
        // The same Rigidbody component is attached again, so references held by callers stay good.
        Assert.Same(rb, ball.GetComponent<Collider>()!.AttachedRigidbody);
        Run(world, 1.5f);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void DestroyingTheWorldFreesPhysics()
    {
        // Disposed by hand and not through using, because physics is questioned afterwards: it
        // must answer with nothing instead of throwing.
        var world = new World();
        Sphere(world, Vector3.Zero);
        world.Dispose();
        Assert.Equal(0, world.Physics.ColliderCount);
        Assert.Empty(world.Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void TemplateBuiltEntitiesRegisterAtTheirFinalPosition()
    {
        using var world = new World();
        // Adds the collider while the entity has not yet been given its place. The query at x = 7,
        // with no step before it, finds it only if it was registered where Instantiate put it.
        Template bubble = w =>
        {
            var e = w.CreateEntity("bubble");
            e.AddComponent<SphereCollider>();
            return e;
        };
        world.Instantiate(bubble, new Vector3(7f, 0f, 0f), Quaternion.Identity);

        var hit = Assert.Single(world.Physics.OverlapSphere(new Vector3(7f, 0f, 0f), 0.1f));
        Assert.Equal("bubble", hit.Name);
    }

    [Fact]
    public void BodiesMadeAfterOthersHaveLeftFallLandAndStopThingsLikeNewOnes()
    {
        using var world = new World();
        Ground(world);
        // Solver bodies of removed colliders and rigid bodies are used again by later ones.
        for (var round = 0; round < 3; round++)
        {
            var ball = Sphere(world, new Vector3(0f, 3f, 0f), name: "ball" + round);
            Dynamic(ball);
            // A new recorder in each round, so the single contact can't be one left from an
            // earlier ball.
            var heard = ball.AddComponent<ContactRecorder>();
            Run(world, 2f);
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
            Assert.Single(heard.Contacts);
            world.Destroy(ball);
            world.Step(Frame);
        }

        // A collider alone takes a body that was dynamic: it stays put and holds what lands on it.
        var block = Box(world, new Vector3(0f, 0.5f, 0f), Vector3.One);
        var last = Sphere(world, new Vector3(0f, 4f, 0f), name: "last");
        Dynamic(last);
        Run(world, 2.5f);
        // Compared exactly: a static block must not move at all, even when hit.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), block.Transform.Position);
        // The block's top is at y = 1 and the ball's radius is 0.5, so it rests at 1.5.
        Assert.InRange(last.Transform.Position.Y, 1.45f, 1.55f);
    }
}
