using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// A view of the world from its entity's transform: the camera looks along the transform's
/// forward (+z), x right, y up. Screen coordinates are pixels of the whole window with the
/// origin at the bottom-left and y up; the aspect comes from the world's screen size.
/// All the screen/world math lives here so game rules and tests never need the window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag of the camera that draws the world.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Tag of the orthographic camera that draws the layer "UI".</summary>
    public const string UITag = "UICamera";

    /// <summary>Orthographic (no perspective) rather than perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view of a perspective camera, in degrees (clamped to 1..179 when used).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of an orthographic camera's view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Distance of the near plane in front of the camera, world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far plane in front of the camera, world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Draw order: cameras draw from the lowest depth to the highest, each over the last.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; set; } = Layers.All;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Painted first when <see cref="ClearFlags"/> is <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Screen width in pixels (at least 1).</summary>
    public int PixelWidth => Math.Max(1, World.Input.ScreenWidth);

    /// <summary>Screen height in pixels (at least 1).</summary>
    public int PixelHeight => Math.Max(1, World.Input.ScreenHeight);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The camera of the entity tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world) => Tagged(world, MainTag, ref world.MainCameraSeen);

    /// <summary>The camera of the entity tagged "UICamera", or null.</summary>
    public static Camera? UI(World world) => Tagged(world, UITag, ref world.UICameraSeen);

    /// <summary>
    /// The camera found last time while its entity is still active and tagged <paramref name="tag"/>
    /// and it is still that entity's camera; else the first active entity so tagged is looked up
    /// again. Interface code asks for a camera per label and per change (a collapse changes the
    /// score once per bubble) in a world of thousands of entities: a search each time cost a
    /// collapse more than its physics.
    /// </summary>
    private static Camera? Tagged(World world, string tag, ref Camera? seen)
    {
        if (seen is { IsDestroyed: false } known && known.Entity.ActiveInHierarchy && known.Entity.Tag == tag
            && known.Entity.GetComponent<Camera>() == known)
            return known;
        return seen = world.FindWithTag(tag)?.GetComponent<Camera>();
    }

    /// <summary>True when this camera draws entities of <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * Orientation.Deg2Rad);

    /// <summary>Camera placement in the world without scale: camera space to world space.</summary>
    public Matrix4x4 CameraToWorld =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World space to camera space (x right, y up, z = distance in front).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// The screen point of a world position: x, y in pixels from the bottom-left, z the distance
    /// in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var p = Vector3.Transform(position, WorldToCamera);
        float nx, ny;
        if (Orthographic)
        {
            var h = OrthographicSize;
            nx = p.X / (h * Aspect);
            ny = p.Y / h;
        }
        else
        {
            // A point exactly on the camera's plane has no image; keep it finite.
            var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * TanHalfFov * Aspect);
            ny = p.Y / (z * TanHalfFov);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, p.Z);
    }

    /// <summary>
    /// The world position seen at screen pixel (x, y) at distance z in front of the camera.
    /// The inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Vector3.Transform(ScreenToCamera(screen), CameraToWorld);

    private Vector3 ScreenToCamera(Vector3 screen)
    {
        var nx = screen.X / PixelWidth * 2f - 1f;
        var ny = screen.Y / PixelHeight * 2f - 1f;
        if (Orthographic)
        {
            var h = OrthographicSize;
            return new Vector3(nx * h * Aspect, ny * h, screen.Z);
        }
        var t = TanHalfFov;
        return new Vector3(nx * screen.Z * t * Aspect, ny * screen.Z * t, screen.Z);
    }

    /// <summary>
    /// The ray from the near plane through screen pixel (x, y): from the camera's eye for a
    /// perspective camera, along the forward axis for an orthographic one. The z of
    /// <paramref name="screen"/> is ignored.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        if (Orthographic) return new Ray(origin, Transform.Forward);
        return new Ray(origin, origin - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>
    /// How many screen pixels one world unit spans at distance <paramref name="depth"/> in front of
    /// the camera (the same at every depth for an orthographic camera); 0 behind a perspective camera.
    /// </summary>
    public float PixelsPerUnit(float depth)
    {
        if (Orthographic) return PixelHeight / (2f * MathF.Max(OrthographicSize, 1e-6f));
        if (depth <= 1e-6f) return 0f;
        return PixelHeight / (2f * depth * TanHalfFov);
    }

    /// <summary>Width and height of an orthographic camera's view in world units.</summary>
    public Vector2 OrthographicViewSize => new(2f * OrthographicSize * Aspect, 2f * OrthographicSize);
}
