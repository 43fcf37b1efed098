using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Orbfall.Bench.Simulation;

/// <summary>
/// Jitter2 alone with the same spheres as the game's tower: two static spheres per bubble (the
/// solid one and the aim one) standing still, the same turning every step as a tower whose
/// colliders follow its turn, and every bubble falling as a dynamic sphere onto a ground box. The
/// solver runs in the same deterministic mode as the game's, so the two compare like for like.
/// </summary>
public static class BareJitterBaseline
{
    private const float Step = 0.02f;

    public static void Run(List<Vector3> positions, int bubbles)
    {
        Console.WriteLine($"Bare Jitter2, {bubbles} bubbles ({2 * bubbles} static spheres), one step per frame:");
        Console.WriteLine($"  standing still:      {Standing(positions, turn: false):0.000} ms per step");
        Console.WriteLine($"  turning every step:  {Standing(positions, turn: true):0.000} ms per step");
        var (mean, peak) = Falling(positions);
        Console.WriteLine($"  all falling:         {mean:0.000} ms per step over 5 s, peak second {peak:0.000} ms per step");
    }

    private static double Standing(List<Vector3> positions, bool turn)
    {
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var bodies = new List<(RigidBody Body, Vector3 Place)>();
        foreach (var p in positions)
        {
            foreach (var r in new[] { 0.3f, 0.5f })
            {
                var b = world.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.AddShape(new SphereShape(r), MassInertiaUpdateMode.Preserve);
                b.Position = p;
                bodies.Add((b, p));
            }
        }
        var angle = 0f;
        for (var i = 0; i < 30; i++) world.Step(Step, false);
        var sw = Stopwatch.StartNew();
        const int steps = 300;
        for (var i = 0; i < steps; i++)
        {
            if (turn)
            {
                angle += 0.04f * 2f * MathF.PI * Step;
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
                foreach (var (b, p) in bodies)
                {
                    b.Position = Vector3.Transform(p, q);
                    b.Orientation = q;
                }
            }
            world.Step(Step, false);
        }
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    private static (double Mean, double Peak) Falling(List<Vector3> positions)
    {
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(300f, 1f, 300f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        foreach (var p in positions)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.3f));
            b.Position = p;
        }
        const int steps = 250;
        var perStep = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            var t = Stopwatch.GetTimestamp();
            world.Step(Step, false);
            perStep[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        var peak = 0.0;
        for (var i = 0; i + 50 <= steps; i++) peak = Math.Max(peak, perStep.Skip(i).Take(50).Average());
        return (perStep.Average(), peak);
    }
}
