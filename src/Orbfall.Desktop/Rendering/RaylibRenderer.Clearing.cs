using System.Numerics;
using Orbfall.Engine.Rendering;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;
using EColor = Orbfall.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>Clearing: colour and depth of the target, the sky, and opaque draws without blending.</summary>
public sealed partial class RaylibRenderer
{
    private void Clear(Camera cam, RenderSettings settings, int width, int height, bool first)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearAll(settings.Sky.Bottom);
                // An opaque sky waits for the 3D pass, which draws it behind everything after the
                // opaque shapes, so only the pixels nothing covers are filled (see DrawSkyBehind).
                if (IsOpaque(settings.Sky)) _skyDeferred = true;
                else DrawSky(settings.Sky, width, height);
                break;
            case CameraClearFlags.SolidColor:
                ClearAll(cam.BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                if (first) ClearAll(settings.Sky.Bottom);
                else _depthWanted = true;
                break;
            case CameraClearFlags.Nothing:
                if (first) ClearAll(settings.Sky.Bottom);
                break;
        }
    }

    /// <summary>Clears colour and depth of the target being drawn.</summary>
    private void ClearAll(EColor color)
    {
        Raylib.ClearBackground(RaylibSpace.ToRaylib(color));
        _depthClean = true;
        _depthWanted = false;
    }

    /// <summary>Called before a 3D pass draws: clears the depth when a camera asked and it holds anything.</summary>
    private void ClearDepthIfWanted()
    {
        if (_depthWanted && !_depthClean) ClearDepthOnly();
        _depthWanted = false;
        _depthClean = false;
    }

    private void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        if (NativeGl.CanClearDepth) NativeGl.ClearDepth();
        else if (!_warnedDepth)
        {
            _warnedDepth = true;
            _log.Warning("Depth cannot be cleared between cameras; later cameras share the depth of earlier ones.");
        }
    }

    private static bool IsOpaque(Sky sky) => sky.Top.A >= 1f && sky.Bottom.A >= 1f;

    /// <summary>
    /// The camera's opaque sky, drawn inside its 3D pass after the opaque shapes and the ground: one
    /// quad exactly over the view, just inside the far plane, so the depth test keeps it behind
    /// everything and fills only the pixels nothing else covered. The quad is parallel to the
    /// screen, so its colours run from top to bottom as the flat gradient's do.
    /// </summary>
    private void DrawSkyBehind(Camera cam, Sky sky, Matrix4x4 view, int width, int height)
    {
        var aspect = (float)width / Math.Max(1, height);
        var d = (float)(Math.Max(Math.Max(1e-3, cam.NearClipPlane) + 1e-3, cam.FarClipPlane) * 0.99);
        var h = cam.Orthographic ? cam.OrthographicSize : d * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var w = h * aspect;
        var top = RaylibSpace.ToRaylib(sky.Top);
        var bottom = RaylibSpace.ToRaylib(sky.Kind == SkyKind.Solid ? sky.Top : sky.Bottom);
        // In the camera's own space (raylib's camera looks along -z): the draws before it are
        // flushed with the view they were made under, and the sky's with none.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginShaderMode(_plainShader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(RlTriangles);
        SkyCorner(-w, h, -d, top);
        SkyCorner(-w, -h, -d, bottom);
        SkyCorner(w, -h, -d, bottom);
        SkyCorner(-w, h, -d, top);
        SkyCorner(w, -h, -d, bottom);
        SkyCorner(w, h, -d, top);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(view);
    }

    private static void SkyCorner(float x, float y, float z, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x, y, z);
    }

    private void DrawSky(Sky sky, int width, int height)
    {
        Raylib.BeginShaderMode(_plainShader);
        if (sky.Kind == SkyKind.Solid) Raylib.DrawRectangle(0, 0, width, height, RaylibSpace.ToRaylib(sky.Top));
        else
        {
            var opaque = IsOpaque(sky);
            if (opaque) BeginUnblended();
            Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibSpace.ToRaylib(sky.Top), RaylibSpace.ToRaylib(sky.Bottom));
            if (opaque) EndUnblended();
        }
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Until <see cref="EndUnblended"/>, draws without blending: for opaque full-screen draws, whose
    /// pixels the rasteriser then writes without reading the target first. The window library
    /// batches its drawing and applies the state when a batch is drawn, so each side flushes it.
    /// </summary>
    private static void BeginUnblended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private static void EndUnblended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
