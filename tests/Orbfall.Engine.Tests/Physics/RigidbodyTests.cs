/*
 * Checks how bodies answer to forces, impulses, gravity, mass and moved transforms. Each test
 * builds its own World, attaches bodies to the fixture's shapes, and advances time in frames of
 * 1/60 s, which are shorter than the 0.02 s physics step, so a frame may pass without one.
 * Expected values follow from plain mechanics, with gravity switched off where it would disturb
 * them.
 */
using System.Numerics;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using static Orbfall.Engine.Tests.Physics.PhysicsFixture;

namespace Orbfall.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(4f, 500f)]
    [InlineData(0.25f, 2000f)]
    public void AForceActsOverOnePhysicsStepAndAnImpulseAtOnce(float mass, float strength)
    {
        using var world = new World();
        var rb = Dynamic(Sphere(world, Vector3.Zero), mass, gravity: false);
        world.Step(Frame); // first frame: creation steps, no physics step yet at 1/60 s

        rb.AddForce(new Vector3(strength, 0f, 0f));
        StepOnePhysicsStep(world);
        // Velocity gained is force times step length over mass: 500 * 0.02 / 4 = 2.5 in the second
        // case.
        Assert.Equal(strength * 0.02f / mass, rb.Velocity.X, 3);

        // The force is spent: further steps keep the velocity.
        StepOnePhysicsStep(world);
        Assert.Equal(strength * 0.02f / mass, rb.Velocity.X, 3);

        // An impulse changes the velocity by strength / mass without a step, so it is read back
        // directly.
        rb.AddImpulse(new Vector3(0f, strength, 0f));
        Assert.Equal(strength / mass, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// Runs frames until FixedTime moves, since one frame alone may not reach the next physics
    /// step. As a frame is shorter than a step, the loop stops after just one.
    /// </summary>
    private static void StepOnePhysicsStep(World world)
    {
        var steps = world.Time.FixedTime;
        while (world.Time.FixedTime == steps) world.Step(Frame);
    }

    [Fact]
    public void KinematicAndStaticBodiesIgnoreForcesAndGravityAndTheGravitySwitchHoldsABody()
    {
        using var world = new World();
        var kinematic = Sphere(world, new Vector3(0f, 5f, 0f)).AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        var floating = Dynamic(Sphere(world, new Vector3(5f, 5f, 0f)), gravity: false);
        var falling = Dynamic(Sphere(world, new Vector3(-5f, 5f, 0f)));

        kinematic.AddForce(new Vector3(0f, 1000f, 0f));
        kinematic.AddImpulse(new Vector3(0f, 1000f, 0f));
        Run(world, 1f);

        Assert.Equal(5f, kinematic.Entity.Position.Y, 4);
        Assert.Equal(5f, floating.Entity.Position.Y, 4);
        Assert.InRange(falling.Entity.Position.Y, -0.5f, 0.9f); // 5 − g/2 = 0.095 after 1 s

        // Switching the gravity on, and a kinematic body to dynamic, lets both fall.
        floating.UseGravity = true;
        kinematic.IsKinematic = false;
        // Half a second of free fall covers about 1.2, taking both from 5 to roughly 3.8, below
        // the limit of 4.
        Run(world, 0.5f);
        Assert.True(floating.Entity.Position.Y < 4f);
        Assert.True(kinematic.Entity.Position.Y < 4f);
    }

    [Fact]
    public void SettingTheTransformOfAKinematicBodyMovesItAndPushesDynamicBodies()
    {
        using var world = new World();
        var pusher = Box(world, new Vector3(-3f, 0f, 0f), Vector3.One);
        var body = pusher.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Kinematic);
        var ball = Sphere(world, Vector3.Zero);
        Dynamic(ball, gravity: false);

        for (var i = 0; i < 120; i++)
        {
            pusher.Position += new Vector3(0.05f, 0f, 0f);
            world.Step(Frame);
        }

        // 120 moves of 0.05 add 6 to the start at -3.
        Assert.Equal(3f, pusher.Position.X, 3);
        // The ray from above shows that the collider followed the transform. The pusher's front
        // face ends at 3.5, so the ball's centre must lie beyond that.
        Assert.Same(pusher, world.Physics.PickFront(new Ray(new Vector3(3f, 5f, 0f), -Vector3.UnitY)));
        Assert.True(ball.Position.X > 3.5f, $"ball at {ball.Position}");
        Assert.Equal(RigidbodyType.Kinematic, body.BodyType);
    }

    [Fact]
    public void ANonPositiveMassIsRefusedWithALogLine()
    {
        using var world = new World();
        var rb = Dynamic(Sphere(world, Vector3.Zero), mass: 2f);
        // A refused value must leave the earlier mass of 2 in place.
        rb.Mass = 0f;
        Assert.Equal(2f, rb.Mass);
        Assert.Contains(world.Log.Lines, l => l.Contains("Rigidbody.Mass"));
    }
}
