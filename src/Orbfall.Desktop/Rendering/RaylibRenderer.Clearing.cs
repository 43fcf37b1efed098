using System.Numerics;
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
                // The sky waits for the camera's 3D pass, which draws it behind everything opaque
                // (only the pixels nothing covers are filled); a camera with nothing in 3D draws it at
                // once. None is drawn where the ground covers the whole view. An opaque sky then gives
                // every pixel its colour, so only the depth is cleared.
                _skyPending = !GroundFillsView(cam);
                if (_skyPending && Opaque(settings.Sky) && NativeGl.CanClearDepth) ClearDepthAll();
                else ClearAll(settings.Sky.Bottom);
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

    /// <summary>True when one of the ground discs this camera draws covers its whole view, so no sky shows.</summary>
    private bool GroundFillsView(Camera cam)
    {
        for (var i = 0; i < _grounds.Count; i++)
            if (cam.Sees(_grounds[i].Entity.Layer) && GroundFillsView(cam, _grounds[i])) return true;
        return false;
    }

    /// <summary>
    /// True when the opaque ground disc <paramref name="g"/> covers the whole view of <paramref name="cam"/>
    /// between its near and far planes: the rays through the view's four corners all meet the
    /// ground's plane in front of the camera, within reach of both planes and inside the polygon the
    /// disc is drawn as. The view's image on the plane is then the four-sided figure those points
    /// span, and the polygon holds all of it, being convex; so the ground hides every pixel the sky
    /// would fill (a window looking down onto the land, as the build scene's does).
    /// </summary>
    internal static bool GroundFillsView(Camera cam, GroundDisc g)
    {
        if (g.NearColor.A < 1f || g.FarColor.A < 1f) return false;
        var centre = g.Transform.Position;
        // The polygon's sides fall inside the circle by this share of its radius; a hair more for rounding.
        var inside = g.Radius * MathF.Cos(MathF.PI / GroundMesh.Segments) * 0.999f;
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        for (var corner = 0; corner < 4; corner++)
        {
            var screen = new Vector2((corner & 1) * cam.PixelWidth, (corner >> 1) * cam.PixelHeight);
            var ray = cam.ScreenPointToRay(screen);
            if (ray.Direction.Y > -1e-6f) return false;
            var t = (centre.Y - ray.Origin.Y) / ray.Direction.Y;
            if (t <= 0f) return false;
            var hit = ray.GetPoint(t);
            var depth = Vector3.Dot(hit - eye, forward);
            if (depth <= cam.NearClipPlane * 1.001f || depth >= cam.FarClipPlane * 0.999f) return false;
            if (new Vector2(hit.X - centre.X, hit.Z - centre.Z).LengthSquared() > inside * inside) return false;
        }
        return true;
    }

    /// <summary>Clears colour and depth of the target being drawn.</summary>
    private void ClearAll(EColor color)
    {
        Raylib.ClearBackground(RaylibSpace.ToRaylib(color));
        _depthClean = true;
        _depthWanted = false;
    }

    /// <summary>Clears the depth of the target being drawn, leaving its colours to be drawn over.</summary>
    private void ClearDepthAll()
    {
        ClearDepthOnly();
        _depthClean = true;
        _depthWanted = false;
    }

    private static bool Opaque(Sky sky) => sky.Top.A >= 1f && (sky.Kind == SkyKind.Solid || sky.Bottom.A >= 1f);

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

    private bool _skyPending;

    /// <summary>The sky quad's depth in clip space: just inside the far plane.</summary>
    private const float SkyDepth = 0.999999f;

    /// <summary>
    /// The sky inside a 3D pass, after everything opaque: one window-filling quad on the far plane,
    /// so the depth test leaves it only the pixels nothing was drawn on, in the same colours
    /// top to bottom as <see cref="DrawSky"/> gives. Writes no depth.
    /// </summary>
    private void DrawSkyBehind(Sky sky)
    {
        var top = RaylibSpace.ToRaylib(sky.Top);
        var bottom = RaylibSpace.ToRaylib(sky.Kind == SkyKind.Solid ? sky.Top : sky.Bottom);
        var opaque = top.A == 255 && bottom.A == 255;
        Rlgl.DrawRenderBatchActive();
        if (!opaque) Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // In clip space, just inside the far plane: cleared depth (1) passes, anything drawn does not.
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Raylib.BeginShaderMode(_plainShader);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (!opaque) Rlgl.DisableColorBlend();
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
