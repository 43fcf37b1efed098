using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;
using EColor = Orbfall.Engine.Rendering.Color;
using EMaterial = Orbfall.Engine.Rendering.Material;

namespace Orbfall.Desktop.Rendering;

/// <summary>The 3D pass of a camera: its projection, lighting, batches of meshes and spheres, then trails and particles.</summary>
public sealed partial class RaylibRenderer
{
    private void Begin3D(Camera cam, int width, int height)
    {
        // BeginMode3D saves the 2D projection for EndMode3D; our own matrices then replace its.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        var aspect = (double)width / Math.Max(1, height);
        var near = Math.Max(1e-3, cam.NearClipPlane);
        var far = Math.Max(near + 1e-3, cam.FarClipPlane);
        Matrix4x4 projection;
        if (cam.Orthographic)
        {
            double h = cam.OrthographicSize;
            projection = Raymath.MatrixOrtho(-h * aspect, h * aspect, -h, h, near, far);
        }
        else
        {
            projection = Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 179f) * Math.PI / 180.0, aspect, near, far);
        }
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(RaylibSpace.View(cam.WorldToCamera));
        _projection = projection;
        _modelView = RaylibSpace.View(cam.WorldToCamera);
    }

    // The camera's matrices of the 3D pass being drawn, to put back after the sky's.
    private Matrix4x4 _projection;
    private Matrix4x4 _modelView;

    private void Draw3D(World world, Camera cam, RenderSettings settings, int width, int height)
    {
        BuildBatches(cam);
        // An interface camera usually has nothing in 3D: then it needs no depth and no 3D state.
        if (!Has3D(cam))
        {
            if (_skyPending) DrawSky(settings.Sky, width, height);
            _skyPending = false;
            return;
        }
        ClearDepthIfWanted();
        Begin3D(cam, width, height);
        SetLighting(world, cam, settings);
        FramePhases.Mark("3d setup");
        // Opaque batches first, nearest first where it can be, then the ground (after what stands
        // on it), the far hills sunk in it and the sky, each after what hides it, so the depth test
        // rejects its hidden pixels before they are shaded; then see-through batches over them.
        // Everything opaque is written without blending: the rasteriser then writes its pixels
        // without reading the target first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                DrawGrounds(cam);
                FramePhases.Mark("ground");
                // Far hills after the ground: where it lies in front of them their pixels are
                // rejected before they are traced.
                DrawSunkSpheres();
                if (_skyPending) DrawSkyBehind(settings.Sky);
                _skyPending = false;
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            // The opaque spheres of every colour go first, nearest first, in one draw for those
            // kept apart and one for the others, so they hide what stands behind them early.
            if (pass == 0) DrawOpaqueSpheres(settings.ShowSymbols);
            for (var i = 0; i < _frameBatches.Count; i++)
            {
                var b = _frameBatches[i];
                var transparent = b.Material.Color.A < 0.999f;
                if (transparent != (pass == 1)) continue;
                var symbol = settings.ShowSymbols ? b.Material.Symbol : MaterialSymbol.None;
                if (b.Shape == MeshShape.Sphere && _sphereShader.Valid)
                {
                    if (!transparent) continue;
                    DrawSphereBatch(b, symbol);
                    FramePhases.Mark("clear spheres");
                    continue;
                }
                DrawBatch(b);
                FramePhases.Mark(transparent ? "clear meshes" : "meshes");
            }
        }
        DrawMarkers(cam, settings.ShowSymbols);
        FramePhases.Mark("markers");
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_plainShader);
        DrawTrails(world, cam);
        DrawParticles(cam);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        FramePhases.Mark("trails");
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>True when the camera sees anything its 3D pass draws (the batches already built for it).</summary>
    private bool Has3D(Camera cam)
    {
        if (_frameBatches.Count > 0) return true;
        for (var i = 0; i < _markers.Count; i++)
            if (cam.Sees(_markers[i].Entity.Layer) && _markers[i].Color.A > 0f) return true;
        for (var i = 0; i < _grounds.Count; i++)
            if (cam.Sees(_grounds[i].Entity.Layer)) return true;
        for (var i = 0; i < _trails.Count; i++)
            if (cam.Sees(_trails[i].Entity.Layer) && _trails[i].PointCount > 0) return true;
        for (var i = 0; i < _bursts.Count; i++)
            if (cam.Sees(_bursts[i].Entity.Layer) && _bursts[i].ParticleCount > 0) return true;
        return false;
    }

    private void SetLighting(World world, Camera cam, RenderSettings settings)
    {
        if (!_shader.Valid) return;
        var light = FindLight(world);
        Vector3 dir;
        Vector3 color;
        if (light != null)
        {
            // The shaders take the direction as it is: normalised here, once, not per pixel.
            dir = light.Transform.Forward;
            if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
            color = Vector3.One;
        }
        SetLighting(_shader, dir, color, settings, cam);
        if (_placedShader.Valid) SetLighting(_placedShader, dir, color, settings, cam);
        if (_placedFlatShader.Valid) SetLighting(_placedFlatShader, dir, color, settings, cam);
        // The sphere shaders light in view space: the rotation part of the view matrix turns the
        // direction towards the light and the world's up into it.
        var view = Matrix4x4.Transpose(RaylibSpace.View(cam.WorldToCamera));
        var lightView = Vector3.TransformNormal(-RaylibSpace.Point(dir), view);
        var upView = Vector3.TransformNormal(Vector3.UnitY, view);
        foreach (var sphere in (ReadOnlySpan<LitShader>)[_sphereShader, _symbolSphereShader, _apartSphereShader, _apartSymbolSphereShader, _sunkSphereShader, _sunkFlatSphereShader])
        {
            if (!sphere.Valid) continue;
            SetLighting(sphere, dir, color, settings, cam);
            Raylib.SetShaderValue(sphere.Shader, sphere.Ortho, cam.Orthographic ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sphere.Shader, sphere.LightView, lightView, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sphere.Shader, sphere.UpView, upView, ShaderUniformDataType.Vec3);
        }
    }

    private static void SetLighting(LitShader shader, Vector3 dir, Vector3 color, RenderSettings settings, Camera cam)
    {
        var s = shader.Shader;
        Raylib.SetShaderValue(s, shader.LightDir, RaylibSpace.Point(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, shader.LightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, shader.AmbientSky, Rgb(settings.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, shader.AmbientGround, Rgb(settings.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, shader.ViewPos, RaylibSpace.Point(cam.Transform.Position), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private void BuildBatches(Camera cam)
    {
        _frameBatches.Clear();
        foreach (var b in _batches.Values) b.Count = 0;
        var eye = cam.Transform.Position;
        for (var i = 0; i < _meshRenderers.Count; i++)
        {
            var r = _meshRenderers[i];
            var mat = r.Material;
            if (mat == null || !cam.Sees(r.Entity.Layer)) continue;
            var world = r.Transform.LocalToWorld;
            var coarse = r.Shape == MeshShape.Cylinder && IsNarrowCylinder(cam, world, eye);
            BatchFor(r.Shape, mat, r.NeverOverlaps, r.SunkInGround && !r.NeverOverlaps, coarse).Add(RaylibSpace.Model(_meshOffsets[(int)r.Shape], world), Vector3.DistanceSquared(world.Translation, eye));
        }
        BatchInstanceSets(cam, eye);
        for (var i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            b.IdleFrames = 0;
            // Opaque spheres are sorted across all colours by their sphere buffer.
            if (b.Shape == MeshShape.Sphere && _sphereShader.Valid && b.Material.Color.A >= 0.999f) continue;
            b.SortNearestFirst();
        }
    }

    private void PruneBatches()
    {
        _dropKeys.Clear();
        foreach (var (key, b) in _batches)
        {
            if (b.Count > 0) continue;
            if (++b.IdleFrames > MaxIdleFrames) _dropKeys.Add(key);
        }
        for (var i = 0; i < _dropKeys.Count; i++)
        {
            _batches[_dropKeys[i]].Placed?.Dispose();
            _batches.Remove(_dropKeys[i]);
        }
    }

    /// <summary>A batch of meshes: its copies placed in one mesh (see <see cref="PlacedMesh"/>), or instanced when that shader is missing.</summary>
    private unsafe void DrawBatch(MeshBatch b)
    {
        if (b.Count == 0) return;
        if (!_placedShader.Valid || !_shader.Valid)
        {
            DrawInstances(MeshOf(b), b.Material.Color, b.Material.Lit, b.Transforms, b.Count);
            return;
        }
        // Cubes and planes have flat faces: their normal needs no work per pixel.
        var shader = (b.Shape is MeshShape.Cube or MeshShape.Plane) && _placedFlatShader.Valid ? _placedFlatShader : _placedShader;
        _placedMaterial.Shader = shader.Shader;
        _placedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(b.Material.Color);
        Raylib.SetShaderValue(shader.Shader, shader.Lit, b.Material.Lit ? 1f : 0f, ShaderUniformDataType.Float);
        b.Placed ??= new PlacedMesh();
        b.Placed.Draw(MeshOf(b), b.Transforms, b.Count, _placedMaterial);
    }

    /// <summary>Draws meshes instanced (spheres as meshes only when the sphere shader could not be built).</summary>
    private Mesh MeshOf(MeshBatch b) => b.Coarse ? _coarseCylinder : _meshes[(int)b.Shape];

    /// <summary>
    /// On-screen width (pixels) below which a cylinder is drawn with <see cref="CylinderMesh.CoarseSides"/>
    /// sides: its outline then stays within half a pixel of the finer one's.
    /// </summary>
    private const float NarrowCylinderPixels = 24f;

    /// <summary>True when the cylinder <paramref name="world"/> places stands in front of the camera and spans fewer than <see cref="NarrowCylinderPixels"/> across.</summary>
    private static bool IsNarrowCylinder(Camera cam, in Matrix4x4 world, Vector3 eye)
    {
        var depth = Vector3.Dot(world.Translation - eye, cam.Transform.Forward);
        if (depth <= cam.NearClipPlane) return false;
        // The cylinder's round sides lie along its local x and z axes (one unit across).
        var across = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        // Seen from off its centre a point of the cylinder may be nearer than its centre: its reach is allowed for.
        var reach = depth - across;
        return reach > cam.NearClipPlane && across * cam.PixelsPerUnit(reach) < NarrowCylinderPixels;
    }

    private unsafe void DrawInstances(Mesh mesh, EColor color, bool lit, Matrix4x4[] transforms, int count)
    {
        if (count == 0) return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(color);
        if (!_shader.Valid)
        {
            for (var i = 0; i < count; i++) Raylib.DrawMesh(mesh, _material, transforms[i]);
            return;
        }
        var litValue = lit ? 1f : 0f;
        Raylib.SetShaderValue(_shader.Shader, _shader.Lit, litValue, ShaderUniformDataType.Float);
        Raylib.DrawMeshInstanced(mesh, _material, transforms, count);
    }
}
