using Orbfall.Engine.Rendering;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;
using EColor = Orbfall.Engine.Rendering.Color;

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
                DrawSky(settings.Sky, width, height);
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

    private void DrawSky(Sky sky, int width, int height)
    {
        Raylib.BeginShaderMode(_plainShader);
        if (sky.Kind == SkyKind.Solid) Raylib.DrawRectangle(0, 0, width, height, RaylibSpace.ToRaylib(sky.Top));
        else
        {
            var opaque = sky.Top.A >= 1f && sky.Bottom.A >= 1f;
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
