/*
 * Pins the conventions of Transform: forward is +z, right is +x, up is +y, and positive yaw turns
 * forward towards right. World values are checked through a scaled and turned parent, then across
 * reparenting, and finally by aiming an axis. Near compares by distance, since the results carry
 * rounding error.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Entities;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardTowardsRight()
    {
        using var world = new World();
        var t = world.CreateEntity().Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(1, 0, 0), t.Forward);
        Near(new Vector3(0, 0, -1), t.Right);
        Near(new Vector3(0, 1, 0), t.Up);
        Near(new Vector3(0, 90, 0), t.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void WorldValuesFollowTheParentChainWithNonUniformScale()
    {
        using var world = new World();
        var parent = world.CreateEntity("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 1, 1);
        parent.LocalRotation = Orientation.Yaw(90);
        var child = world.CreateEntity("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The scale touches only x, so (0, 0, 1) keeps its length, the yaw turns it to (1, 0, 0),
        // and the parent's position makes it 11.
        Near(new Vector3(11, 0, 0), child.Position);

        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale 2 along the parent's local x, which after the yaw points at world -z.
        Near(new Vector3(10, 0, -2), child.Position);

        parent.LocalRotation = Orientation.Yaw(180);
        // Scaled to (2, 0, 0), turned to (-2, 0, 0), then moved by 10. The child itself was not
        // touched, so its world position must follow the parent's change.
        Near(new Vector3(8, 0, 0), child.Position);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrDropsTheWorldPosition(bool keepWorld)
    {
        using var world = new World();
        var a = world.CreateEntity("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = world.CreateEntity("b").Transform;
        b.Position = new Vector3(0, 3, 0);
        b.Rotation = Orientation.Yaw(90);
        var c = world.CreateEntity("c", a).Transform;
        c.LocalPosition = new Vector3(1, 0, 0);
        var before = c.Position;

        // Keeping the world position leaves c at (6, 0, 0). Otherwise its local (1, 0, 0) is
        // turned by b's yaw to (0, 0, -1) and raised by 3.
        c.SetParent(b, keepWorld);
        if (keepWorld) Near(before, c.Position);
        else Near(new Vector3(0, 3, -1), c.Position);
        Assert.Same(b, c.Parent);
        // c is now under b, so this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(c));
    }

    [Fact]
    public void TurningAnAxisToADirection()
    {
        using var world = new World();
        var t = world.CreateEntity().Transform;
        // Straight back is a half turn, which many axes could give; the check on Up demands the
        // one that stays level.
        t.Forward = new Vector3(0, 0, -1);
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(new Vector3(0, 1, 0), t.Up);
        t.Up = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), t.Up);
        t.Position = new Vector3(0, 0, 0);
        // The target is almost straight up, where the view direction nearly coincides with the
        // world's up axis and leaves little to derive a right axis from.
        t.LookAt(new Vector3(0, 10, 0.0001f));
        Near(new Vector3(0, 1, 0), t.Forward, 1e-3f);
    }
}
