/*
 * Lays out one level with the game's own LevelLibrary and TowerLayout, then keeps only the
 * bubbles' positions and colours. For each frame Main turns those positions about the vertical
 * axis on the CPU and issues one instanced draw per colour. The vertex shader spreads a flat quad
 * round each centre, and the fragment shader cuts a sphere of radius 0.5 out of it, so the two
 * must agree on that size.
 */
using System.Diagnostics;
using System.Numerics;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;
using Raylib_cs;

namespace Orbfall.RaylibReference;

/// <summary>
/// The bare reference of the window benchmarks: Raylib-cs alone drawing one level's bubbles as
/// lit spheres (instanced camera-facing quads traced per pixel, with their true depth), turning
/// like the tower, over a sky gradient, at 60 frames a second like the game. No game, no
/// physics, no interface. Prints its frame rate over 10 s after the first 30 frames.
///   dotnet run -c Release --project bench/Orbfall.RaylibReference -- [--level N] [--width W] [--height H]
/// </summary>
public static class Program
{
    /// <summary>
    /// Works in view space, where x and y already face the camera, so no billboard rotation is
    /// needed. The half-width is 0.5 * 1.2 = 0.6, wider than the 0.5 radius because perspective
    /// makes a sphere's outline larger than its radius.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 quadPosition;
        flat out vec3 centre;
        void main()
        {
            centre = (matView * instanceTransform * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
            vec3 p = centre + vec3(vertexPosition.xz * 1.2, 0.0);
            quadPosition = p;
            gl_Position = matProjection * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// The eye is the origin of view space, so the ray is just the normalised quad point. A
    /// negative h means the ray misses. Otherwise the nearer root gives the hit, whose depth is
    /// written so that overlapping spheres intersect correctly instead of as flat quads. Doubling
    /// hit - centre gives a unit normal because the radius is 0.5.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 quadPosition;
        flat in vec3 centre;
        uniform vec4 colDiffuse;
        uniform mat4 matProjection;
        out vec4 finalColor;
        void main()
        {
            vec3 rd = normalize(quadPosition);
            float b = dot(-centre, rd);
            float h = b * b - (dot(centre, centre) - 0.25);
            if (h < 0.0) discard;
            vec3 hit = rd * (-b - sqrt(h));
            vec4 clip = matProjection * vec4(hit, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            vec3 n = (hit - centre) * 2.0;
            float light = 0.35 + 0.65 * max(dot(n, normalize(vec3(0.4, 0.8, 0.45))), 0.0);
            finalColor = vec4(colDiffuse.rgb * light, 1.0);
        }
        """;

    public static unsafe int Main(string[] args)
    {
        var level = Arg(args, "--level", 31);
        var width = Arg(args, "--width", 720);
        var height = Arg(args, "--height", 1280);
        var designs = LevelLibrary.Load(new Logger());
        // The remainder wraps a level number past the last design back to the start.
        var layout = TowerLayout.Build(designs[level % designs.Count]);
        var places = layout.Bubbles.Select(b => b.Position).ToArray();
        var top = places.Max(p => p.Y);
        // Turning about the Y axis leaves this distance unchanged, so the framing computed from it
        // holds at every angle.
        var reach = places.Max(p => new Vector2(p.X, p.Z).Length());

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Orbfall reference");
        Raylib.SetTargetFPS(60);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in this slot;
        // without it the shader would get no positions.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // The tower's colours, one batch each, as the game draws them.
        var colours = layout.Bubbles.Select(b => b.ColorKey).Distinct().ToList();
        // A material holds one colour per draw, hence the split. Batches, tints and transforms
        // share the same index.
        var batches = colours.Select(k => layout.Bubbles.Where(b => b.ColorKey == k).Select(b => b.Position).ToArray()).ToArray();
        var tints = colours.Select(k => Colour(layout, k)).ToArray();
        var transforms = batches.Select(b => new Matrix4x4[b.Length]).ToArray();
        // Far enough that the whole tower fits the portrait view with a margin, as the game frames it.
        var tan = MathF.Tan(25f * MathF.PI / 180f);
        // 25 degrees is half the camera's 50 degree field of view. The larger of the distances
        // needed for height and for width wins: at 720 by 1280, top 10 and reach 2 give 10.72 and
        // 7.62, so the result is 10.72 * 0.95 + 1.2 = 11.39.
        var distance = MathF.Max(top * 0.5f / tan, reach / (tan * width / height)) * 0.95f + reach * 0.6f;
        var camera = new Camera3D(new Vector3(0f, top * 1.3f, distance), new Vector3(0f, top * 0.4f, 0f), Vector3.UnitY, 50f, CameraProjection.Perspective);

        var clock = Stopwatch.StartNew();
        double start = 0;
        var frames = 0;
        var angle = 0f;
        while (!Raylib.WindowShouldClose())
        {
            // 0.04 turns a second, one turn in 25 s, whatever the frame rate.
            angle += Raylib.GetFrameTime() * 0.04f * MathF.Tau;
            var turn = Matrix4x4.CreateRotationY(angle);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(214, 237, 255, 255));
            Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(76, 148, 240, 255), new Color(214, 237, 255, 255));
            Raylib.BeginMode3D(camera);
            // Mapping the plane's x and z to view x and y reverses its winding, so culling would
            // drop the quads.
            Rlgl.DisableBackfaceCulling();
            for (var c = 0; c < batches.Length; c++)
            {
                // Only the centre is turned, as a sphere looks the same from all sides. The
                // transpose moves the translation from System.Numerics' last row to where raylib
                // expects it.
                for (var i = 0; i < batches[c].Length; i++)
                    transforms[c][i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(Vector3.Transform(batches[c][i], turn)));
                material.Maps[(int)MaterialMapIndex.Albedo].Color = tints[c];
                Raylib.DrawMeshInstanced(quad, material, transforms[c], transforms[c].Length);
            }
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            frames++;
            if (frames == 30) start = clock.Elapsed.TotalSeconds;
            // 630 frames after exactly 10 s give (630 - 30) / 10 = 60.0. Closing the window sooner
            // prints nothing.
            if (frames > 30 && clock.Elapsed.TotalSeconds - start >= 10.0)
            {
                Console.WriteLine($"Reference: {(frames - 30) / (clock.Elapsed.TotalSeconds - start):0.0} frames per second over 10 s ({places.Length} spheres).");
                break;
            }
        }
        // GPU resources go while the window's graphics context still exists.
        Raylib.UnloadMesh(quad);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    private static Color Colour(TowerLayout layout, ColorKey key)
    {
        var c = layout.Palette.First(p => p.Key == key).Color;
        return new Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
    }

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
