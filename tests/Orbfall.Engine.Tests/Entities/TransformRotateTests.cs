using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Entities;

/// <summary>Rotate turns about the transform's own axes, or about the world's when asked.</summary>
public class TransformRotateTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>A transform pitched down 90° (its forward points at the ground), so its own y axis is the world's forward.</summary>
    private static Transform Pitched(World world)
    {
        var t = world.CreateEntity("t").Transform;
        t.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Near(new Vector3(0, -1, 0), t.Forward);
        Near(new Vector3(0, 0, 1), t.Up);
        return t;
    }

    [Fact]
    public void AnAxisTurnIsAboutTheOwnAxisUnlessWorldIsAsked()
    {
        using var world = new World();
        var own = Pitched(world);
        own.Rotate(Vector3.UnitY, 90f); // about its own up, which is the world's forward: the right axis turns to point up
        Near(new Vector3(0, 1, 0), own.Right);
        Near(new Vector3(0, 0, 1), own.Up);

        var global = Pitched(world);
        global.Rotate(Vector3.UnitY, 90f, worldSpace: true); // about the world's up: the right axis turns to the back
        Near(new Vector3(0, 0, -1), global.Right);
        Near(new Vector3(0, -1, 0), global.Forward);
    }

    [Fact]
    public void AnEulerTurnIsAboutTheOwnAxesAlsoUnderATurnedParent()
    {
        using var world = new World();
        var parent = world.CreateEntity("p").Transform;
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f); // rolled: the parent's x axis points up
        var child = world.CreateEntity("c", parent).Transform;
        child.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var up = child.Up;
        var forward = child.Forward;

        child.Rotate(new Vector3(0f, 90f, 0f)); // about its own up: the up axis stays, forward turns onto the old right
        Near(up, child.Up);
        Near(Vector3.Cross(up, forward), child.Forward);
    }

    [Fact]
    public void TheBootLogoTurnsAboutItsOwnForwardAxis()
    {
        using var world = new World();
        var logo = world.CreateEntity("logo").Transform;
        logo.Forward = new Vector3(0f, 0f, -1f); // faces a camera that looks along +z
        // The logo's spin: a local Euler turn of forward × angle.
        logo.Rotate(logo.Forward * 90f);
        Near(new Vector3(0, 0, -1), logo.Forward);
        // A turn of -90° about its own z axis (which points at the camera): seen from the camera
        // (looking along +z, x to the right) the logo's up goes to the left.
        Near(new Vector3(-1, 0, 0), logo.Up);
    }
}
