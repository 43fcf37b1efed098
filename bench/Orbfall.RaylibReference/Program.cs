using System.Diagnostics;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Scenes;
using Orbfall.Game.Templates;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbfall.RaylibReference;

/// <summary>
/// The bare reference of the window benchmarks: Raylib-cs alone drawing one level's bubbles the
/// fastest way their look allows (see <see cref="ReferenceShader"/>): every sphere a camera-facing
/// quad of one mesh, nearest first, shaded per pixel as a lit sphere under the game's light, seen
/// by the game's camera in a window of the game's size, the tower turning as the game's does. No
/// game, no physics. With <c>--scenery</c> it also draws what every level shows besides the
/// bubbles (<see cref="Scenery"/>: the sky, the ground disc, the HUD's text), so the game's fixed
/// costs have a reference too. Runs uncapped unless <c>--fps N</c> caps it, and prints its frame
/// rate over <c>--seconds S</c> (10) after the first 30 frames.
///   dotnet run -c Release --project bench/Orbfall.RaylibReference -- [--level N] [--width W] [--height H] [--scenery] [--depth traced] [--fps N] [--seconds S]
/// <c>--shading</c> instead measures the cost per pixel of this shader and of the game's sphere
/// shader on the same spheres (<see cref="ShadingCost"/>).
/// </summary>
public static class Program
{
    /// <summary>The game's main camera's vertical field of view, degrees.</summary>
    private const float FieldOfView = 60f;

    public static int Main(string[] args)
    {
        var level = Arg(args, "--level", 31);
        var width = Arg(args, "--width", 720);
        var height = Arg(args, "--height", 1280);
        var fps = Arg(args, "--fps", 0);
        var seconds = Arg(args, "--seconds", 10);
        var scenery = args.Contains("--scenery");
        var traced = Array.IndexOf(args, "--depth") is var d && d >= 0 && d + 1 < args.Length && args[d + 1] == "traced";
        var designs = LevelLibrary.Load(new Logger());
        var layout = TowerLayout.Build(designs[level % designs.Count]);
        // The engine's world is left-handed; raylib's is right-handed: z is mirrored, as the game's renderer does.
        var centres = layout.Bubbles.Select(b => Mirror(b.Position)).ToArray();
        var colours = layout.Bubbles.Select(b => Colour(layout, b.ColorKey)).ToArray();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Orbfall reference");
        Raylib.SetTargetFPS(fps);
        var camera = Frame(layout, width, height);
        var light = Light(camera);
        var ambient = new RenderSettings();
        var defines = "#version 330\n" + (traced ? "#define TRACED\n" : "");
        var shader = Raylib.LoadShaderFromMemory(defines + ReferenceShader.Vertex, defines + ReferenceShader.Fragment);
        SetLight(shader, light, ambient);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var spheres = new SphereQuads(centres, colours, 0.5f);
        if (args.Contains("--shading"))
        {
            var code = ShadingCost.Run(spheres, camera, material, light, ambient);
            spheres.Dispose();
            Raylib.UnloadShader(shader);
            Raylib.CloseWindow();
            return code;
        }
        var sky = Sky.Default;
        var view = scenery
            ? new Scenery(camera, width, height, ToRaylib(sky.Top), ToRaylib(sky.Bottom), new RColor(236, 240, 244, 255), new RColor(214, 222, 232, 255))
            : null;

        var clock = Stopwatch.StartNew();
        double start = 0;
        var frames = 0;
        var angle = 0f;
        var eye = camera.Position;
        while (!Raylib.WindowShouldClose())
        {
            angle += Raylib.GetFrameTime() * Orbfall.Game.Templates.TowerTemplate.RotationSpeed * MathF.Tau;
            spheres.Update(Matrix4x4.CreateRotationY(angle), eye);
            Raylib.BeginDrawing();
            // One clear of colour and depth; with the scenery, the sky then fills what nothing covers.
            Raylib.ClearBackground(ToRaylib(sky.Bottom));
            Raylib.BeginMode3D(camera);
            spheres.Draw(material);
            if (view != null)
            {
                view.DrawGround();
                view.DrawSky();
            }
            Raylib.EndMode3D();
            view?.DrawText();
            Raylib.EndDrawing();
            frames++;
            if (frames == 30) start = clock.Elapsed.TotalSeconds;
            if (frames > 30 && clock.Elapsed.TotalSeconds - start >= seconds)
            {
                var span = clock.Elapsed.TotalSeconds - start;
                if (Array.IndexOf(args, "--screenshot") is var p && p >= 0 && p + 1 < args.Length) Raylib.TakeScreenshot(args[p + 1]);
                Console.WriteLine($"Reference: {(frames - 30) / span:0.0} frames per second over {seconds} s ({centres.Length} spheres, {width} x {height}{(scenery ? ", with the scenery" : "")}{(traced ? ", traced depth" : "")}).");
                break;
            }
        }
        // The window's resources go before the window.
        view?.Dispose();
        spheres.Dispose();
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's own framing of the tower (the camera it places for this tower and window).</summary>
    private static Camera3D Frame(TowerLayout layout, int width, int height)
    {
        var framing = new CameraFraming();
        var reach = layout.Bubbles.Max(b => new Vector2(b.Position.X, b.Position.Z).Length()) + BubbleTemplate.AimRadius;
        var top = layout.Bubbles.Max(b => b.Position.Y) + BubbleTemplate.AimRadius;
        if (!framing.Fit(FieldOfView, (float)width / height, Vector3.Zero, reach, top, MainSceneThrowing.ThrowerPosition, out var position, out var target))
            (position, target) = (MainSceneThrowing.CameraPosition, new Vector3(0f, top * 0.5f, 0f));
        return new Camera3D(Mirror(position), Mirror(target), Vector3.UnitY, FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>The direction towards the game's sun and the world's up, in the camera's view space, and the light's colour.</summary>
    internal readonly record struct LightInView(Vector3 Towards, Vector3 Up, Vector3 Color);

    private static LightInView Light(Camera3D camera)
    {
        // The game's sun: turned 50 degrees down and 30 across, white at full strength.
        var forward = Vector3.Transform(Vector3.UnitZ, Orientation.Euler(50f, 30f, 0f));
        var towards = -Mirror(Vector3.Normalize(forward));
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        // Raymath's matrices are the transpose of System.Numerics' row-vector ones.
        var rows = Matrix4x4.Transpose(view);
        return new LightInView(Vector3.TransformNormal(towards, rows), Vector3.TransformNormal(Vector3.UnitY, rows), Vector3.One);
    }

    internal static void SetLight(Shader shader, LightInView light, RenderSettings ambient)
    {
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightView"), light.Towards, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "upView"), light.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientSky"), Rgb(ambient.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientGround"), Rgb(ambient.AmbientGround), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    private static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    private static RColor ToRaylib(Engine.Rendering.Color c) =>
        new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)255);

    private static RColor Colour(TowerLayout layout, ColorKey key) => ToRaylib(layout.Palette.First(p => p.Key == key).Color);

    /// <summary>
    /// Falls back when the name is absent, comes last or is followed by something other than a
    /// whole number.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
