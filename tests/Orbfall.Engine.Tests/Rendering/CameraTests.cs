/*
 * Checks the camera's conversions between world and screen, its rays, the lookup of cameras by
 * tag, and its culling mask. Each test starts its own HeadlessGame, whose screen is 720 by 1280
 * pixels, and builds cameras through MakeCamera. Screen points have their origin at the bottom
 * left, with z as the distance along the camera's forward axis, so the centre is (360, 640). Many
 * checks run for both perspective and orthographic cameras, since the two share this convention
 * but compute it differently.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Harness;

namespace Orbfall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets both the field of view and the orthographic size whatever the projection, so one helper
    /// serves both kinds. The expected numbers in the tests below rest on these values: a vertical
    /// angle of 60 degrees and a half height of 5.
    /// </summary>
    private static Camera MakeCamera(HeadlessGame game, bool orthographic, Vector3 position, Quaternion rotation)
    {
        var e = game.World.CreateEntity("Camera");
        e.Transform.Position = position;
        e.Transform.Rotation = rotation;
        return e.AddComponent<Camera>(c =>
        {
            c.Orthographic = orthographic;
            c.FieldOfView = 60f;
            c.OrthographicSize = 5f;
        });
    }

    public static TheoryData<bool, float, float, float> Placements => new()
    {
        // orthographic, yaw, pitch, roll of the camera
        { false, 0f, 0f, 0f },
        { false, 37f, 20f, 0f },
        { false, -120f, -35f, 15f },
        { true, 0f, 0f, 0f },
        { true, 200f, 60f, -10f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldToScreenAndBackReturnsThePoint(bool orthographic, float yaw, float pitch, float roll)
    {
        using var game = new HeadlessGame();
        // Euler takes pitch before yaw, while the rows above list yaw first, so the arguments
        // change places here.
        var cam = MakeCamera(game, orthographic, new Vector3(1f, 2f, -3f), Orientation.Euler(pitch, yaw, roll));
        // The points lie at the corner, at the centre and near the edges, with depths from 2.5 to
        // 50, so an error in scale, axis direction or depth cannot cancel out.
        foreach (var screen in new[] { new Vector3(0f, 0f, 4f), new Vector3(360f, 640f, 10f), new Vector3(700f, 90f, 2.5f), new Vector3(33f, 1270f, 50f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
            Assert.Equal(screen.Z, back.Z, 3);
            // The distance is measured along the camera's forward axis.
            Assert.Equal(screen.Z, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RightOfTheCameraIsTheRightOfTheScreenAndUpIsUp(bool orthographic)
    {
        using var game = new HeadlessGame();
        var cam = MakeCamera(game, orthographic, Vector3.Zero, Quaternion.Identity);
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 5f));
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.True(right.X > 360f, $"+x landed at {right.X}");
        Assert.True(up.Y > 640f, $"+y landed at {up.Y} (origin is bottom-left)");
        Assert.Equal(new Vector3(360f, 640f, 5f), centre);
    }

    [Fact]
    public void TurnedCameraSeesTheWorldTurned()
    {
        using var game = new HeadlessGame();
        // Turned a quarter to the right, the camera looks along +x; +z is now on its left.
        var cam = MakeCamera(game, false, Vector3.Zero, Orientation.Yaw(90f));
        // Seen from the turned camera, this point is 5 ahead and 1 to the left, so it lands left
        // of the centre column.
        Assert.True(cam.WorldToScreenPoint(new Vector3(5f, 0f, 1f)).X < 360f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5f, 0f, 0f)).Z < 0f, "a point behind the camera has a negative distance");
    }

    [Fact]
    public void PerspectiveEdgesFollowTheFieldOfViewAndAspect()
    {
        using var game = new HeadlessGame();
        var cam = MakeCamera(game, false, Vector3.Zero, Quaternion.Identity);
        var top = cam.ScreenToWorldPoint(new Vector3(360f, 1280f, 10f));
        // The field of view is the full vertical angle, so the top edge is at half of it: 10 * tan
        // 30° = 5.77 at distance 10. The right edge is narrower by the aspect, 5.77 * 0.5625 =
        // 3.25.
        Assert.Equal(10f * MathF.Tan(30f * Orientation.Deg2Rad), top.Y, 4);
        var rightEdge = cam.ScreenToWorldPoint(new Vector3(720f, 640f, 10f));
        Assert.Equal(top.Y * 720f / 1280f, rightEdge.X, 4);
    }

    [Fact]
    public void OrthographicViewSpansTwiceItsSizeWithTheScreenAspect()
    {
        using var game = new HeadlessGame();
        var cam = MakeCamera(game, true, new Vector3(0f, 0f, -10f), Quaternion.Identity);
        var bl = cam.ScreenToWorldPoint(new Vector3(0f, 0f, 10f));
        var tr = cam.ScreenToWorldPoint(new Vector3(720f, 1280f, 10f));
        // The size is half the visible height, so the view is 10 high and 10 * 0.5625 = 5.625
        // wide.
        Assert.Equal(new Vector2(-5f * 0.5625f, -5f), new Vector2(bl.X, bl.Y));
        Assert.Equal(new Vector2(5f * 0.5625f, 5f), new Vector2(tr.X, tr.Y));
        Assert.Equal(cam.OrthographicViewSize, new Vector2(tr.X - bl.X, tr.Y - bl.Y));
        // 1280 pixels over 10 units gives 128, and the distance passed in makes no difference in
        // an orthographic view.
        Assert.Equal(128f, cam.PixelsPerUnit(123f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RayThroughTheScreenCentreGoesAlongForward(bool orthographic)
    {
        using var game = new HeadlessGame();
        var cam = MakeCamera(game, orthographic, new Vector3(2f, 5f, -8f), Orientation.Euler(25f, -40f, 0f));
        var ray = cam.ScreenPointToRay(new Vector2(360f, 640f));
        var forward = cam.Transform.Forward;
        Assert.True(Vector3.Distance(forward, ray.Direction) < 1e-4f, $"{ray.Direction} vs {forward}");
        // Rays start on the near plane, not at the camera's own position, so distances along them
        // are shorter by NearClipPlane on this central ray.
        Assert.True(Vector3.Distance(cam.Transform.Position + forward * cam.NearClipPlane, ray.Origin) < 1e-4f);
    }

    [Fact]
    public void PerspectiveRaysPassThroughTheirScreenPoint()
    {
        using var game = new HeadlessGame();
        var cam = MakeCamera(game, false, new Vector3(0f, 3f, -10f), Orientation.Euler(10f, 15f, 0f));
        var ray = cam.ScreenPointToRay(new Vector2(100f, 1100f));
        // A point 40 along an off-centre ray must project back onto the pixel the ray was made
        // from.
        var far = cam.WorldToScreenPoint(ray.GetPoint(40f));
        Assert.Equal(100f, far.X, 2);
        Assert.Equal(1100f, far.Y, 2);
    }

    [Fact]
    public void AspectFollowsTheScreenSizeAsItChanges()
    {
        using var game = new HeadlessGame();
        var cam = MakeCamera(game, false, Vector3.Zero, Quaternion.Identity);
        // The size changes after the camera exists, so the aspect and the projection must be read
        // from the input at each call and not kept from creation.
        game.World.Input.ScreenWidth = 1280;
        game.World.Input.ScreenHeight = 720;
        Assert.Equal(1280f / 720f, cam.Aspect, 5);
        Assert.Equal(new Vector3(640f, 360f, 3f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 3f)));
    }

    [Fact]
    public void MainAndUICamerasAreFoundByTag()
    {
        using var game = new HeadlessGame();
        Assert.Null(Camera.Main(game.World));
        var main = MakeCamera(game, false, Vector3.Zero, Quaternion.Identity);
        main.Entity.Tag = Camera.MainTag;
        var ui = MakeCamera(game, true, Vector3.Zero, Quaternion.Identity);
        ui.Entity.Tag = "UICamera";
        Assert.Same(main, Camera.Main(game.World));
        Assert.Same(ui, Camera.UI(game.World));

        // The camera found is remembered only while it still holds: untagged, inactive or destroyed, it is looked for again.
        var other = MakeCamera(game, false, Vector3.Zero, Quaternion.Identity);
        other.Entity.Tag = Camera.MainTag;
        // A second camera with the same tag does not displace the one already found while that one
        // is still valid.
        Assert.Same(main, Camera.Main(game.World));
        main.Entity.Tag = "Untagged";
        Assert.Same(other, Camera.Main(game.World));
        other.Entity.SetActive(false);
        // Now one camera has lost its tag and the other is inactive, so there is none to return.
        Assert.Null(Camera.Main(game.World));
        main.Entity.Tag = Camera.MainTag;
        Assert.Same(main, Camera.Main(game.World));
        // No step runs after the destruction, so the lookup must pass over a destroyed camera at
        // once.
        game.World.Destroy(main.Entity);
        other.Entity.SetActive(true);
        Assert.Same(other, Camera.Main(game.World));
        // Only the component goes here. The entity stays active and tagged, which alone must not
        // count as a camera.
        game.World.DestroyComponent(other);
        Assert.Null(Camera.Main(game.World));
        Assert.Same(ui, Camera.UI(game.World));
    }

    /// <summary>
    /// Layer 32 lies outside the 32 bits of the mask. C# takes a shift count modulo 32, so 1
    /// &lt;&lt; 32 equals 1, and without a range check the camera would treat it as layer 0 and see
    /// it.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, Layers.UI, true)]
    [InlineData(~(1 << Layers.UI), Layers.UI, false)]
    [InlineData(~(1 << Layers.UI), Layers.Default, true)]
    [InlineData(1 << Layers.UI, Layers.Debris, false)]
    [InlineData(Layers.All, 32, false)]
    public void CullingMaskDecidesWhichLayersAreSeen(int mask, int layer, bool seen)
    {
        using var game = new HeadlessGame();
        var cam = MakeCamera(game, false, Vector3.Zero, Quaternion.Identity);
        cam.CullingMask = mask;
        Assert.Equal(seen, cam.Sees(layer));
    }
}
