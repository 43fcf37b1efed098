/*
 * Compares colliders under a parent that has a PhysicsFrame with the same colliders under a plain
 * parent. Ring builds the same scene in two worlds, the same queries go to both, and AssertSameHit
 * and Names compare the answers by collider name, as the objects themselves differ. The plain
 * world serves as the reference. The other tests add or disable a frame late, move members or take
 * them out, and let bodies touch them.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;
using static Orbfall.Engine.Tests.Physics.PhysicsFixture;

namespace Orbfall.Engine.Tests.Physics;

/// <summary>Sphere colliders kept in a turning parent's frame meet queries and bodies as if they followed it.</summary>
public class PhysicsFrameTests
{
    /// <summary>A ring of spheres (solid and trigger) under a parent turned by <paramref name="turns"/>; with or without a frame.</summary>
    private static Entity Ring(World world, bool frame, float turns)
    {
        var tower = world.CreateEntity("tower");
        // Off the origin, so that an answer which forgot the parent's position would differ from
        // the plain world's.
        tower.Transform.Position = new Vector3(0.5f, 0f, -0.25f);
        if (frame) tower.AddComponent<PhysicsFrame>();
        for (var i = 0; i < 8; i++)
        {
            // Places the members on a rising spiral, 45 degrees and 0.6 units apart: i = 2 gives
            // the local place (0, 1.2, 3). A wrong angle or height therefore changes which one is
            // hit.
            var a = i * MathF.PI / 4f;
            var place = new Vector3(3f * MathF.Cos(a), 0.6f * i, 3f * MathF.Sin(a));
            Sphere(world, place, radius: 0.3f, parent: tower.Transform, name: $"solid {i}");
            // Shares its centre with the solid sphere but is larger, so a ray from outside meets
            // the trigger first. Only queries without triggers get to see the solid one.
            Sphere(world, place, radius: 0.5f, trigger: true, parent: tower.Transform, name: $"aim {i}");
        }
        // The step comes before the turn and none follows it here, so queries must find the
        // members at the new angle without waiting for a step.
        world.Step(Frame);
        tower.Transform.LocalEulerAngles = new Vector3(0f, turns * 360f, 0f);
        return tower;
    }

    /// <summary>
    /// Parts of a full circle: 0.37 becomes 133.2 degrees. With 0 the frame is checked without any
    /// turn.
    /// </summary>
    public static TheoryData<float> Turns => new() { 0f, 0.1f, 0.37f, 0.9f };

    /// <summary>
    /// Counts the casts that hit in both worlds. It is kept per thread so that tests on other
    /// threads don't add to it, and the test sets it to 0 first because the thread may have run
    /// another case before.
    /// </summary>
    [ThreadStatic] private static int _hits;

    [Theory]
    [MemberData(nameof(Turns))]
    public void QueriesSeeTheMembersWhereTheTurnHasTakenThem(float turns)
    {
        _hits = 0;
        using var plain = new World();
        using var framed = new World();
        Ring(plain, frame: false, turns);
        Ring(framed, frame: true, turns);
        // Rays and sweeps from around the ring towards its axis, and overlaps along it.
        for (var k = 0; k < 24; k++)
        {
            // Starts lie 15 degrees apart on a circle of radius 8 and rise by 0.3, up to y = 6.9
            // for k = 23. They all aim at height 2 on the tower's axis.
            var a = k * MathF.PI / 12f + 0.05f;
            var from = new Vector3(8f * MathF.Cos(a), 0.3f * k, 8f * MathF.Sin(a));
            var ray = new Ray(from, new Vector3(0.5f, 2f, -0.25f) - from);
            AssertSameHit(plain.Physics.Raycast(ray, out var p, 20f), p, framed.Physics.Raycast(ray, out var f, 20f), f);
            AssertSameHit(plain.Physics.Raycast(ray, out p, 20f, includeTriggers: false), p,
                framed.Physics.Raycast(ray, out f, 20f, includeTriggers: false), f);
            AssertSameHit(plain.Physics.SphereCast(from, 0.25f, ray.Direction, out p, 20f), p,
                framed.Physics.SphereCast(from, 0.25f, ray.Direction, out f, 20f), f);
            // Wider than the members themselves, so this sweep also catches ones that the ray
            // passes by.
            AssertSameHit(plain.Physics.SphereCast(from, 0.9f, ray.Direction, out p, 20f), p,
                framed.Physics.SphereCast(from, 0.9f, ray.Direction, out f, 20f), f);
            Assert.Equal(Names(plain.Physics.RaycastAll(ray, 20f).Select(h => h.Collider)), Names(framed.Physics.RaycastAll(ray, 20f).Select(h => h.Collider)));
            // Follows the spiral of the unturned ring, as 0.2 per 15 degrees equals 0.6 per 45: k
            // = 3 lies close to member 1. At other turns the same points fall on or between
            // members.
            var centre = new Vector3(0.5f + 3f * MathF.Cos(a), 0.2f * k, -0.25f + 3f * MathF.Sin(a));
            Assert.Equal(Names(plain.Physics.OverlapSphere(centre, 0.6f)), Names(framed.Physics.OverlapSphere(centre, 0.6f)));
            var buffer = new Collider[4];
            // Only the first n places are filled; the rest stay null and must not reach Names.
            // Neighbours are about 2.4 apart and a solid is found within 0.6 + 0.3 = 0.9, so four
            // places are plenty.
            var n = framed.Physics.OverlapSphere(centre, 0.6f, buffer, includeTriggers: false);
            Assert.Equal(Names(plain.Physics.OverlapSphere(centre, 0.6f, includeTriggers: false)), Names(buffer.Take(n)));
        }
        // Casts from anywhere, in any direction (along the axes too), short and endless.
        var random = new Random(17);
        // The generator has a fixed seed, so a failing cast comes back on the next run.
        for (var k = 0; k < 300; k++)
        {
            var from = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 12f - 3f, random.NextSingle() * 20f - 10f);
            // k = 0, 20, 40 go along +x, k = 10, 30 along -x, and k = 1, 11, 21 straight down.
            // Directions with zero components are an edge case of their own that random ones would
            // hardly produce.
            var dir = k % 10 == 0 ? Vector3.UnitX * (k % 20 == 0 ? 1f : -1f)
                : k % 10 == 1 ? -Vector3.UnitY
                : new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var ray = new Ray(from, dir);
            var length = k % 3 == 0 ? float.PositiveInfinity : random.NextSingle() * 15f;
            AssertSameHit(plain.Physics.Raycast(ray, out var p, length), p, framed.Physics.Raycast(ray, out var f, length), f);
            // Jitter's own sweep reports far-off hits when given no limit, so sweeps get one.
            var sweep = float.IsFinite(length) ? length : 40f;
            AssertSameHit(plain.Physics.SphereCast(from, 0.25f, ray.Direction, out p, sweep), p,
                framed.Physics.SphereCast(from, 0.25f, ray.Direction, out f, sweep), f);
            // More than half the gap between neighbours, so the sphere can reach several members
            // at once and both worlds must agree on the first.
            AssertSameHit(plain.Physics.SphereCast(from, 1.7f, ray.Direction, out p, sweep), p,
                framed.Physics.SphereCast(from, 1.7f, ray.Direction, out f, sweep), f);
            Assert.Equal(Names(plain.Physics.RaycastAll(ray, length).Select(h => h.Collider)), Names(framed.Physics.RaycastAll(ray, length).Select(h => h.Collider)));
        }
        // The casts meet the ring often enough to mean something.
        Assert.True(_hits > 60, $"{_hits} hits");
    }

    /// <summary>
    /// Checks first that both worlds hit or both missed, then compares the details. The message
    /// asks for a collider's name only after a hit, as a miss has none to show.
    /// </summary>
    private static void AssertSameHit(bool plainHit, RaycastHit plain, bool framedHit, RaycastHit framed)
    {
        Assert.True(plainHit == framedHit, $"plain {plainHit} {(plainHit ? plain.Collider.Name : "-")} at {plain.Distance} point {plain.Point}; framed {framedHit} {(framedHit ? framed.Collider.Name : "-")} at {framed.Distance}");
        // Both missed, so there is nothing further to compare and the hit count stays as it is.
        if (!plainHit) return;
        _hits++;
        Assert.Equal(plain.Collider.Name, framed.Collider.Name);
        // Distances, points and normals get some tolerance, since float rounding differs between
        // the two ways of placing a member. A dot product of 0.99 allows about 8 degrees.
        Assert.Equal(plain.Distance, framed.Distance, 2);
        Assert.True(Vector3.Distance(plain.Point, framed.Point) < 0.02f, $"{plain.Point} vs {framed.Point}");
        Assert.True(Vector3.Dot(plain.Normal, framed.Normal) > 0.99f, $"{plain.Normal} vs {framed.Normal}");
    }

    /// <summary>
    /// Sorted, because the order of the results is not compared. Duplicates are kept, so a collider
    /// reported twice in one world would fail.
    /// </summary>
    private static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.Name).Order().ToArray();

    [Fact]
    public void AFrameAddedOverCollidersAlreadyInTheWorldTakesThemInAndRemovingItGivesThemBack()
    {
        using var plain = new World();
        using var framed = new World();
        Ring(plain, frame: false, 0.3f);
        var tower = Ring(framed, frame: false, 0f);
        // Added once the colliders are already registered, and before the turn: the frame has to
        // take them in and then carry them to the angle the plain ring was built with.
        var frame = tower.AddComponent<PhysicsFrame>();
        tower.Transform.LocalEulerAngles = new Vector3(0f, 0.3f * 360f, 0f);
        var target = tower.Transform.Find("aim 2")!.Position;
        // Starts about 10 units from the member and points right at it, so within a length of 20 a
        // miss can only mean a lost member.
        var ray = new Ray(target + new Vector3(9f, 2f, 4f), -new Vector3(9f, 2f, 4f));
        Assert.True(framed.Physics.Raycast(ray, out var f, 20f), "the ray towards a member missed");
        AssertSameHit(plain.Physics.Raycast(ray, out var p, 20f), p, true, f);

        frame.Enabled = false;
        // Equal counts show that handing the colliders back neither lost nor doubled any.
        Assert.Equal(plain.Physics.ColliderCount, framed.Physics.ColliderCount);
        AssertSameHit(plain.Physics.Raycast(ray, out p, 20f), p, framed.Physics.Raycast(ray, out f, 20f), f);
        // Where members 0 sit after the turn, found from their local place.
        var centre = tower.Transform.TransformPoint(new Vector3(3f, 0f, 0f));
        Assert.Equal(Names(plain.Physics.OverlapSphere(centre, 0.6f)), Names(framed.Physics.OverlapSphere(centre, 0.6f)));
    }

    [Fact]
    public void AMemberMovedWithinTheFrameIsFoundAtItsNewPlaceAndOneTakenOutStaysInTheWorld()
    {
        using var world = new World();
        var tower = Ring(world, frame: true, 0.25f);
        var moved = tower.Transform.Find("solid 0")!;
        // Far above the ring, whose highest member is at 4.2, so nothing else can answer the query
        // there.
        moved.LocalPosition = new Vector3(0f, 10f, 0f);
        Assert.Contains(world.Physics.OverlapSphere(tower.Transform.TransformPoint(new Vector3(0f, 10f, 0f)), 0.1f), c => c.Name == "solid 0");

        var left = tower.Transform.Find("solid 3")!;
        var place = left.Position;
        var local = left.LocalPosition;
        // Passing true keeps the world position. The tower then turns from 90 to 200 degrees: the
        // sphere must stay at its old place and not show up where its former local place has gone.
        left.SetParent(null, true);
        tower.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        Assert.Contains(world.Physics.OverlapSphere(place, 0.1f), c => c.Name == "solid 3");
        Assert.DoesNotContain(world.Physics.OverlapSphere(tower.Transform.TransformPoint(local), 0.1f), c => c.Name == "solid 3");
    }

    [Fact]
    public void AFallingBallLandsOnAMemberOfATurningFrameAndBothHearTheContact()
    {
        using var world = new World();
        var tower = world.CreateEntity("tower");
        tower.AddComponent<PhysicsFrame>();
        var member = Sphere(world, new Vector3(2f, 1f, 0f), radius: 0.5f, parent: tower.Transform, name: "member");
        var memberLog = member.AddComponent<ContactRecorder>();
        world.Step(Frame);
        tower.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // Read after the turn, so the ball is dropped over the member's new place, and a contact
        // proves that bodies meet it there too.
        var landing = member.Transform.Position;
        var ball = Sphere(world, landing + new Vector3(0f, 3f, 0f), radius: 0.25f, name: "ball");
        var ballLog = ball.AddComponent<ContactRecorder>();
        Dynamic(ball);

        // The gap is 3 - 0.5 - 0.25 = 2.25, a fall of about 0.7 s, which leaves time to land.
        Run(world, 1.2f);

        Assert.Single(ballLog.Contacts);
        Assert.Same(member.GetComponent<Collider>(), ballLog.Contacts[0].Other);
        Assert.Single(memberLog.Contacts);
        // On touching, the centres are 0.75 apart. The limit of 0.5 leaves room for the ball to
        // begin rolling off the round top.
        Assert.True(ball.Transform.Position.Y > landing.Y + 0.5f, $"the ball fell through to {ball.Transform.Position}");
    }

    [Fact]
    public void AMovingBodyPassingThroughAMemberTriggerRaisesOneTriggerStartAndABodyMakesAMemberFall()
    {
        using var world = new World();
        var tower = world.CreateEntity("tower");
        tower.AddComponent<PhysicsFrame>();
        var aim = Sphere(world, new Vector3(0f, 1f, 3f), radius: 0.5f, trigger: true, parent: tower.Transform, name: "aim");
        var aimLog = aim.AddComponent<ContactRecorder>();
        tower.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var through = aim.Transform.Position;
        var mover = Sphere(world, through + new Vector3(-3f, 0f, 0f), radius: 0.2f, name: "mover");
        var body = Dynamic(mover, gravity: false);
        world.Step(Frame);
        // From 3 units away at 6 units/s the mover touches the trigger after about 0.4 s and is
        // out by about 0.6 s, so the run covers the whole passage.
        body.Velocity = new Vector3(6f, 0f, 0f);

        Run(world, 1f);
        Assert.Single(aimLog.Triggers);

        // A member that gets a body of its own leaves the frame and falls.
        var solid = Sphere(world, new Vector3(0f, 4f, -3f), radius: 0.3f, parent: tower.Transform, name: "solid");
        // This step lets the sphere join the frame as a member before it gets its body, so leaving
        // the frame is really tried.
        world.Step(Frame);
        Dynamic(solid);
        Run(world, 0.5f);
        // Half a second of free fall covers about 1.2 units, so from y = 4 the sphere should be
        // well below 3.5.
        Assert.True(solid.Transform.Position.Y < 3.5f, $"still at {solid.Transform.Position}");
    }
}
