/*
 * Checks RaylibRenderer.GroundFillsView against a table of cameras and ground discs. Each row of
 * Views becomes one run of the test, which builds a camera and a disc in a headless game's world
 * and compares the answer with the row's last value. No window is opened, so the screen size is
 * written into the world's input by hand.
 */
using System.Numerics;
using Orbfall.Desktop.Rendering;
using Orbfall.Engine.Rendering;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Rendering;

/// <summary>The sky is left undrawn only when the ground covers every pixel of the view.</summary>
public class GroundFillsViewTests
{
    /// <summary>
    /// The rows mostly vary one value of the first. There the view tilts down about 37 degrees, and
    /// with 62 degrees taken as the vertical angle the top corner rays meet the ground about 115
    /// from the disc's centre, inside the radius of 150 but outside 40. In the wide window they
    /// land about 158 out, past the edge. Their depth of about 107 is also beyond a far plane of
    /// 60.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, int, float, float, float, bool> Views => new()
    {
        // what, eye, looked-at point, window, disc radius, ground alpha, far plane, fills?
        { "looking down onto the land (the build scene)", new(0f, 12.8f, -15.1f), new(0f, 1.3f, 0.2f), 720, 1280, 150f, 1f, 1000f, true },
        { "the same in a wide window: its top corners look past the disc", new(0f, 12.8f, -15.1f), new(0f, 1.3f, 0.2f), 1280, 720, 150f, 1f, 1000f, false },
        { "a level's camera, the horizon in view", new(0f, 6f, -22f), new(0f, 5f, 0f), 720, 1280, 150f, 1f, 1000f, false },
        { "looking down, the disc too small for the top corners", new(0f, 12.8f, -15.1f), new(0f, 1.3f, 0.2f), 720, 1280, 40f, 1f, 1000f, false },
        { "looking down, a see-through ground", new(0f, 12.8f, -15.1f), new(0f, 1.3f, 0.2f), 720, 1280, 150f, 0.5f, 1000f, false },
        { "looking down, the far plane cuts the ground", new(0f, 12.8f, -15.1f), new(0f, 1.3f, 0.2f), 720, 1280, 150f, 1f, 60f, false },
        { "below the ground", new(0f, -3f, -15f), new(0f, -4f, 0f), 720, 1280, 150f, 1f, 1000f, false },
        { "straight down, close over it", new(0f, 2f, 0f), new(0f, 0f, 0.001f), 720, 1280, 150f, 1f, 1000f, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheGroundFillsOnlyAViewItCoversWhole(string what, Vector3 eye, Vector3 target, int width, int height, float radius, float alpha, float far, bool fills)
    {
        using var game = new HeadlessGame();
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        var e = game.World.CreateEntity("Camera");
        // The position comes first, because the direction to the target depends on where the eye
        // stands.
        e.Transform.Position = eye;
        e.Transform.LookAt(target);
        var cam = e.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.FarClipPlane = far; });
        var ground = game.World.CreateEntity("Ground").AddComponent<GroundDisc>(g =>
        {
            g.Radius = radius;
            // Both colours take the row's alpha, so the disc is equally opaque from centre to rim.
            g.NearColor = new Color(0.4f, 0.8f, 0.4f, alpha);
            g.FarColor = new Color(0.3f, 0.6f, 0.4f, alpha);
        });
        ground.Transform.Position = new Vector3(0f, -0.01f, 0f);
        // The row's description is the failure message, which tells which view went wrong.
        Assert.True(RaylibRenderer.GroundFillsView(cam, ground) == fills, what);
    }
}
