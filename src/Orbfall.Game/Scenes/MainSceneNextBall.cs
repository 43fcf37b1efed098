using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Templates;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The next-ball control of "MainScene": a ring at the left edge, level with the ball in hand
/// (beside it, and left of where a finger presses to aim at the tower), and in it a smaller preview
/// ball of the level.
/// </summary>
public static class MainSceneNextBall
{
    /// <summary>Where the ring sits on the interface plane; the anchor holds it this far from the left edge.</summary>
    public static readonly Vector2 Position = new(-4f, -3.9f);
    public const float LeftMargin = 1.2f;

    /// <summary>Size of the preview against a thrown ball.</summary>
    public const float PreviewScale = 0.7f;

    /// <summary>Builds the preview and its control (under the HUD's root <paramref name="ui"/>); returns the preview for the level manager's next ball.</summary>
    public static Bomb Build(World world, Transform? ui)
    {
        var preview = world.CreateEntity("NextBall");
        preview.Layer = Layers.IgnoreRaycast;
        preview.Transform.Position = MainSceneThrowing.ThrowerPosition;
        preview.Transform.LocalScale = new Vector3(PreviewScale);
        preview.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Material = new Material(Color.Gray, "NextBall"); });
        // It never flies: its look-ahead meets nothing.
        var ball = preview.AddComponent<Bomb>(b => { b.bombCollisionRaycastLayer = 0; b._allColorsMaterial = BombTemplate.AllColorsMaterial; });

        var control = world.CreateEntity("NextBallControl", ui);
        control.Transform.LocalPosition = new Vector3(Position.X, Position.Y, MainSceneHud.Plane);
        control.AddComponent<ScreenAnchor>(a => { a.left = LeftMargin; a.cameraPlaneZ = MainSceneHud.Plane; a.maxHalfWidth = MainSceneHud.MaxBallControlsHalfWidth; });
        var ring = world.CreateEntity("NextBallRing", control.Transform);
        ring.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.9f, 1.9f, 0.2f));
        ring.AddComponent<UIButton>(b => b.overrideBehavior = true);
        // Only a ring: the interface is drawn over the level, so anything filled would hide the ball.
        ring.AddComponent<Arc>(a => { a.Radius = 0.62f; a.Width = 0.1f; a.Color = Color.White; });
        // A word under the ring says what the ball in it is: the next one, to take with a tap.
        var caption = MainSceneHud.FixedLabel(world, ring.Transform, "Caption", NextBallControl.CaptionId, 0f, -0.98f, 0.36f, Color.White);
        caption.Transform.LocalPosition = caption.Transform.LocalPosition with { Z = 0f };
        control.AddComponent<NextBallControl>(c =>
        {
            c.preview = ball;
            c.ring = ring;
            c.depthPoint = MainSceneThrowing.ThrowerPosition;
        });
        Utils.SetLayerRecursively(control, Layers.UI);
        return ball;
    }
}
