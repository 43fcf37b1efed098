using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Templates;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The throwing part of "MainScene": the input manager, the main camera's place, the finger tool
/// with its aiming arc, and the slingshot (inactive; the level manager switches tools).
/// </summary>
public static class MainSceneThrowing
{
    /// <summary>Where the main camera stands until <see cref="CameraFraming"/> fits it to the level's tower.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 11f, -36f);

    /// <summary>The point the main camera looks at.</summary>
    public static readonly Vector3 CameraTarget = new(0f, 4.5f, 0f);

    /// <summary>Where the ball waits in the finger tool, between the camera and the tower.</summary>
    public static readonly Vector3 ThrowerPosition = new(0f, 3f, -17f);

    /// <summary>Builds the throwing entities; returns the two tools for the level manager to own.</summary>
    public static (Fingershot Finger, Slingshot Sling) Build(World world)
    {
        world.CreateEntity("InputManager").AddComponent<InputManager>();
        PlaceCamera(world);

        var finger = BuildFinger(world, ThrowerPosition);

        var sling = BuildSlingshot(world);
        sling._aimPreview = finger._aimPreview; // one tool aims at a time
        return (finger, sling);
    }

    /// <summary>The finger tool with its aiming arc, its ball waiting at <paramref name="position"/>; the bonus level uses it too.</summary>
    public static Fingershot BuildFinger(World world, Vector3 position)
    {
        var path = world.Instantiate(TrajectoryPathTemplate.Create);
        var preview = world.Instantiate(AimPreviewTemplate.Create);
        var fingerEntity = world.CreateEntity("Fingershot");
        fingerEntity.Transform.Position = position;
        return fingerEntity.AddComponent<Fingershot>(f =>
        {
            f._trajectoryPath = path.GetComponent<TrajectoryPath>();
            f._aimPreview = preview.GetComponent<AimPreview>();
            f._uiLayerMask = 1 << Layers.UI;
            f._curveFactor = 1.5f;
            f._fingerDownYOffset = 0.1f;
            f._fingerMoveOffsetMultiply = new Vector2(1f, 1.5f);
        });
    }

    /// <summary>Moves the scene's main camera into place, marks it as the game camera and lets it frame each level's tower.</summary>
    private static void PlaceCamera(World world)
    {
        var camera = world.FindWithTag(Camera.MainTag);
        if (camera == null) return;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        if (camera.GetComponent<Camera>() is { } c) c.FieldOfView = 50f;
        if (camera.GetComponent<GameCamera>() == null) camera.AddComponent<GameCamera>();
        if (camera.GetComponent<CameraFraming>() == null) camera.AddComponent<CameraFraming>();
    }

    private static Slingshot BuildSlingshot(World world)
    {
        var root = world.CreateEntity("Slingshot");
        root.Transform.Position = ThrowerPosition;
        root.Transform.LookAt(new Vector3(0f, ThrowerPosition.Y, 0f));

        var rest = world.CreateEntity("InitPos", root.Transform);
        rest.Transform.Position = ThrowerPosition;
        var target = world.CreateEntity("TargetThrow", root.Transform);
        target.Transform.Position = new Vector3(0f, 0.1f, 0f);

        var line = world.CreateEntity("SlingshotTrajectory", root.Transform);
        for (var i = 0; i < 12; i++)
        {
            var dot = world.CreateEntity("Point" + i, line.Transform);
            dot.Transform.LocalScale = new Vector3(TrajectoryPathTemplate.DotScale);
            dot.AddComponent<SphereMarker>(m => { m.Color = new Color(1f, 1f, 1f, 0.7f); m.Radius = 0.8f; });
        }
        line.SetActive(false);

        var model = world.CreateEntity("SlingshotModel", root.Transform);
        model.Transform.Position = ThrowerPosition + new Vector3(0f, -1.2f, 0f);
        model.Transform.LocalScale = new Vector3(0.3f, 1.4f, 0.3f);
        model.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = new Material(new Color(0.45f, 0.3f, 0.18f), "Slingshot"); });

        var sling = root.AddComponent<Slingshot>(s =>
        {
            s._initPosAnchor = rest;
            s._targetThrowAnchor = target;
            s._slingshotTrajectory = line;
            s._slingshotModel = model;
            s._maximumStretch = 2f;
            s._length = 18f;
            s._initTargetThrowYPos = 0.1f;
            s._initTargetThrowYMultiply = 4f;
            s._curveFactor = 3f;
        });
        root.SetActive(false);
        return sling;
    }
}
