using System.Diagnostics;
using Orbfall.Desktop.Rendering;
using Orbfall.Engine.Rendering;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using Raylib_cs;

namespace Orbfall.RaylibReference;

/// <summary>
/// The cost per pixel of a sphere shader: the reference's own (<see cref="ReferenceShader"/>) and
/// the game's sphere shader for spheres kept apart (the one its standing towers use), drawing the
/// same mesh of quads from the same camera, so both shade the same pixels with the same overdraw.
/// Each round clears, waits for the driver, then times <see cref="DrawsPerRound"/> draws of one
/// shader up to the driver's end; the shaders alternate for <see cref="Rounds"/> rounds and the
/// medians are printed, per frame and per covered pixel (counted once from the picture).
/// </summary>
internal static class ShadingCost
{
    private const int Rounds = 21;
    private const int DrawsPerRound = 5;

    public static int Run(SphereQuads spheres, Camera3D camera, Material reference, Program.LightInView light, RenderSettings ambient)
    {
        using var game = LitShader.ForSpheres(symbols: false, apart: true);
        if (!game.Valid)
        {
            Console.Error.WriteLine("The game's sphere shader could not be built here.");
            return 1;
        }
        Program.SetLight(game.Shader, light, ambient);
        Raylib.SetShaderValue(game.Shader, game.Ortho, 0f, ShaderUniformDataType.Float);
        var gameMaterial = Raylib.LoadMaterialDefault();
        gameMaterial.Shader = game.Shader;
        spheres.Update(System.Numerics.Matrix4x4.Identity, camera.Position);
        var covered = CoveredPixels(spheres, camera, reference);
        var mine = new List<double>();
        var theirs = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            mine.Add(Time(spheres, camera, reference));
            theirs.Add(Time(spheres, camera, gameMaterial));
        }
        var m = Median(mine);
        var g = Median(theirs);
        Console.WriteLine($"Shading of {spheres.Count} spheres, {covered} pixels covered, {Rounds} alternating rounds of {DrawsPerRound} draws, medians:");
        Console.WriteLine($"  reference shader: {m:0.000} ms a draw, {m * 1e6 / covered:0.00} ns a pixel");
        Console.WriteLine($"  game shader:      {g:0.000} ms a draw, {g * 1e6 / covered:0.00} ns a pixel (ratio game / reference {g / m:0.00})");
        return 0;
    }

    /// <summary>Milliseconds of one draw of the spheres with <paramref name="material"/>, up to the driver's end.</summary>
    private static double Time(SphereQuads spheres, Camera3D camera, Material material)
    {
        var total = 0.0;
        for (var i = 0; i < DrawsPerRound; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
            NativeGl.Finish();
            var t = Stopwatch.GetTimestamp();
            Raylib.BeginMode3D(camera);
            spheres.Draw(material);
            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            NativeGl.Finish();
            total += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            Raylib.EndDrawing();
        }
        return total / DrawsPerRound;
    }

    private static int CoveredPixels(SphereQuads spheres, Camera3D camera, Material material)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginMode3D(camera);
        spheres.Draw(material);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var count = 0;
        unsafe
        {
            var pixels = (Color*)image.Data;
            for (var i = 0; i < image.Width * image.Height; i++)
                if (pixels[i].R != 0 || pixels[i].G != 0 || pixels[i].B != 0) count++;
        }
        Raylib.UnloadImage(image);
        return Math.Max(1, count);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
