using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;
using EColor = Orbfall.Engine.Rendering.Color;
using EMaterial = Orbfall.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Draws a world through its cameras, lowest <see cref="Camera.Depth"/> first, each showing
/// the layers of its culling mask: the sky, then the meshes (lit, instanced per shape and
/// material), sphere markers, trails and particles in 3D, then the flat shapes and labels
/// projected onto the screen, farthest first. The UI camera, drawn last, lays the layer "UI"
/// over the world. The host calls <see cref="Render"/> between BeginDrawing and EndDrawing.
/// </summary>
public sealed partial class RaylibRenderer : IFrameRenderer
{
    private const int RlTriangles = 0x0004;
    private const int SphereRings = 8;
    private const int SphereSlices = 12;
    private const int MaxIdleFrames = 120;

    private readonly Logger _log;
    private readonly LitShader _shader;
    // The sphere shaders: traced depth, then the cheaper depth of spheres kept apart; each without
    // and with colour-assist symbols.
    private readonly LitShader _sphereShader;
    private readonly LitShader _symbolSphereShader;
    private readonly LitShader _apartSphereShader;
    private readonly LitShader _apartSymbolSphereShader;
    private Raylib_cs.Material _sphereMaterial;
    private readonly Shader _plainShader;
    private readonly Shader _copyShader;
    private readonly FontBook _fonts;
    private readonly RaylibTextMetrics _metrics;
    private readonly Mesh[] _meshes = new Mesh[4];
    private readonly Matrix4x4[] _meshOffsets = new Matrix4x4[4];
    private Raylib_cs.Material _material;

    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<SphereMarker> _markers = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<GroundDisc> _grounds = new();
    private readonly List<Component> _flats = new();
    private readonly Dictionary<(MeshShape, EMaterial, bool), MeshBatch> _batches = new();
    private readonly List<MeshBatch> _frameBatches = new();
    private readonly List<(MeshShape, EMaterial, bool)> _dropKeys = new();
    private FlatItem[] _flatItems = new FlatItem[64];
    private static readonly IComparer<FlatItem> FlatOrder = Comparer<FlatItem>.Create(CompareFlat);
    private bool _warnedNoCamera;
    private bool _warnedDepth;
    private RenderTexture2D _sceneTarget;
    private bool _sceneTargetFailed;
    // The depth of the target being drawn: cleared and untouched since (so a clear would change
    // nothing), and whether a camera asked for it to be cleared before its 3D pass. Clearing waits
    // until a camera really draws in 3D: a full-screen clear costs as much as a full-screen draw.
    private bool _depthClean;
    private bool _depthWanted;

    /// <summary>Creates the renderer; needs the window (and its OpenGL context) to exist.</summary>
    public RaylibRenderer(Logger log)
    {
        _log = log;
        _shader = LitShader.ForMeshes();
        _sphereShader = LitShader.ForSpheres(symbols: false, apart: false);
        _symbolSphereShader = LitShader.ForSpheres(symbols: true, apart: false);
        _apartSphereShader = LitShader.ForSpheres(symbols: false, apart: true);
        _apartSymbolSphereShader = LitShader.ForSpheres(symbols: true, apart: true);
        if (!_sphereShader.Valid) _log.Warning("The sphere shader could not be built; spheres are drawn as meshes.");
        else if (!_symbolSphereShader.Valid) _log.Warning("The sphere shader with symbols could not be built; spheres are drawn without them.");
        if (_sphereShader.Valid && (!_apartSphereShader.Valid || !_apartSymbolSphereShader.Valid))
            _log.Warning("The sphere shader of spheres kept apart could not be built; they are drawn with the traced depth.");
        if (!_shader.Valid) _log.Warning("The lighting shader could not be built; meshes are drawn flat.");
        _fonts = new FontBook(log);
        _metrics = new RaylibTextMetrics(_fonts);
        _meshes[(int)MeshShape.Sphere] = Raylib.GenMeshSphere(0.5f, SphereRings, SphereSlices);
        _meshes[(int)MeshShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)MeshShape.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _meshes[(int)MeshShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 2f, 20);
        for (var i = 0; i < _meshOffsets.Length; i++) _meshOffsets[i] = Matrix4x4.Identity;
        // The generated cylinder stands on its base; ours is centred on the origin.
        _meshOffsets[(int)MeshShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -1f, 0f);
        _material = Raylib.LoadMaterialDefault();
        if (_shader.Valid) _material.Shader = _shader.Shader;
        _sphereMaterial = Raylib.LoadMaterialDefault();
        if (_sphereShader.Valid) _sphereMaterial.Shader = _sphereShader.Shader;
        _plainShader = Raylib.LoadShaderFromMemory(null, PlainFragmentSource);
        _copyShader = Raylib.LoadShaderFromMemory(null, CopyFragmentSource);
    }

    /// <summary>
    /// The sky, the ground, trails, particles and the flat shapes carry their colour in their
    /// vertices; the window library's own shader would also fetch its blank white texture for
    /// every pixel, which a software rasteriser pays for. (Batched drawing leaves colDiffuse white.)
    /// </summary>
    private const string PlainFragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The stretch of the scaled 3D pass over the window only copies its texture: the window
    /// library's own shader would also multiply every pixel by two white colours.
    /// </summary>
    private const string CopyFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>The glyph metrics of the window's fonts; also registered in every world drawn.</summary>
    public ITextMetrics TextMetrics => _metrics;

    public void Render(World world, int width, int height)
    {
        if (world.GetService<ITextMetrics>() != _metrics) world.SetService<ITextMetrics>(_metrics);
        Collect(world);
        _sphereBuffersUsed = 0;
        FramePhases.Mark("collect");
        var settings = RenderSettings.For(world);
        if (_cameras.Count == 0)
        {
            DrawSky(settings.Sky, width, height);
            if (!_warnedNoCamera) _log.Warning("Nothing to draw: the scene has no active camera.");
            _warnedNoCamera = true;
            return;
        }
        // The world's cameras (those before the first that shows the interface) draw their 3D
        // pass at the resolution scale into a texture that is stretched over the window; their
        // labels and shapes, and the interface cameras, draw at full resolution over it.
        var scene = 0;
        while (scene < _cameras.Count && !_cameras[scene].Sees(Layers.UI)) scene++;
        var (tw, th) = SceneTargetSize(width, height, world.Time.ResolutionScale);
        var first = 0;
        if (scene > 0 && (tw != width || th != height) && EnsureSceneTarget(tw, th, width, height))
        {
            Raylib.BeginTextureMode(_sceneTarget);
            for (var i = 0; i < scene; i++)
            {
                Clear(_cameras[i], settings, tw, th, i == 0);
                FramePhases.Mark("clear");
                Draw3D(world, _cameras[i], settings, tw, th);
                FramePhases.Mark("world 3d");
            }
            Raylib.EndTextureMode();
            FramePhases.Mark("end target");
            // Render textures are stored bottom-up: the source rectangle's negative height flips it.
            // The pass is opaque and covers the window: copied without blending, nothing to read back.
            BeginUnblended();
            Raylib.BeginShaderMode(_copyShader);
            Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
            Raylib.EndShaderMode();
            EndUnblended();
            FramePhases.Mark("stretch");
            // The window's depth still holds the last frame's: cleared before anything is drawn in it.
            _depthClean = false;
            _depthWanted = true;
            for (var i = 0; i < scene; i++) DrawFlat(_cameras[i], width, height);
            FramePhases.Mark("world flats");
            first = scene;
        }
        for (var i = first; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            Clear(cam, settings, width, height, i == 0);
            FramePhases.Mark("camera clear");
            Draw3D(world, cam, settings, width, height);
            FramePhases.Mark("camera 3d");
            DrawFlat(cam, width, height);
            FramePhases.Mark("camera flats");
        }
        PruneBatches();
        // The host may read the picture back before EndDrawing (screenshots): flush what is batched.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The size of the 3D pass for a window of <paramref name="width"/> x <paramref name="height"/>
    /// at resolution scale <paramref name="scale"/> (0.1..1; other values are brought into it): each
    /// side scaled and rounded, at least one pixel.
    /// </summary>
    public static (int Width, int Height) SceneTargetSize(int width, int height, float scale)
    {
        var s = float.IsFinite(scale) ? Math.Clamp(scale, 0.1f, 1f) : 1f;
        return (Math.Max(1, (int)MathF.Round(width * s, MidpointRounding.AwayFromZero)), Math.Max(1, (int)MathF.Round(height * s, MidpointRounding.AwayFromZero)));
    }

    /// <summary>Makes the texture of the scaled 3D pass the given size; false (once logged) when the driver cannot.</summary>
    private bool EnsureSceneTarget(int tw, int th, int width, int height)
    {
        if (_sceneTargetFailed) return false;
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == tw && _sceneTarget.Texture.Height == th) return true;
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(tw, th);
        if (_sceneTarget.Id == 0 || !Raylib.IsRenderTextureValid(_sceneTarget))
        {
            _sceneTargetFailed = true;
            _log.Warning("Renderer: the scaled 3D pass cannot be drawn here; the world is drawn at the window's full size.");
            return false;
        }
        // Stretched smoothly, not in blocks.
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _log.Info($"Renderer: 3D pass at {tw} x {th} for a {width} x {height} window.");
        return true;
    }

    // --- Gathering ---

    private void Collect(World world)
    {
        _cameras.Clear();
        _meshRenderers.Clear();
        _markers.Clear();
        _trails.Clear();
        _bursts.Clear();
        _grounds.Clear();
        _flats.Clear();
        _instanceSets.Clear();
        var entities = world.Entities;
        for (var e = 0; e < entities.Count; e++)
        {
            var entity = entities[e];
            if (!entity.ActiveInHierarchy) continue;
            var comps = entity.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (!comp.Enabled || comp.IsDestroyed) continue;
                switch (comp)
                {
                    case MeshRenderer m: _meshRenderers.Add(m); break;
                    case MeshInstances set: _instanceSets.Add(set); break;
                    case SphereMarker s: _markers.Add(s); break;
                    case VectorShape or TextLabel: _flats.Add(comp); break;
                    case TrailRenderer t: _trails.Add(t); break;
                    case ParticleBurst p: _bursts.Add(p); break;
                    case GroundDisc g: _grounds.Add(g); break;
                    case Camera cam: InsertCamera(cam); break;
                }
            }
        }
    }

    /// <summary>Keeps cameras sorted by depth; equal depths keep their creation order.</summary>
    private void InsertCamera(Camera cam)
    {
        var i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Depth > cam.Depth) i--;
        _cameras.Insert(i, cam);
    }

    private static Light? FindLight(World world)
    {
        var entities = world.Entities;
        for (var e = 0; e < entities.Count; e++)
        {
            var entity = entities[e];
            if (!entity.ActiveInHierarchy) continue;
            var light = entity.GetComponent<Light>();
            if (light != null && light.Enabled) return light;
        }
        return null;
    }

    // --- Clearing ---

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

    // --- 3D ---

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
    }

    private void Draw3D(World world, Camera cam, RenderSettings settings, int width, int height)
    {
        BuildBatches(cam);
        // An interface camera usually has nothing in 3D: then it needs no depth and no 3D state.
        if (!Has3D(cam)) return;
        ClearDepthIfWanted();
        Begin3D(cam, width, height);
        SetLighting(world, cam, settings);
        FramePhases.Mark("3d setup");
        // Opaque batches first, then the ground (after what stands on it, so the depth test
        // rejects its hidden pixels before they are shaded), then see-through batches over them.
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                Raylib.BeginShaderMode(_plainShader);
                DrawGrounds(cam);
                Raylib.EndShaderMode();
                FramePhases.Mark("ground");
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
                DrawInstances(b.Shape, b.Material.Color, b.Material.Lit, b.Transforms, b.Count);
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
        // The sphere shaders light in view space: the rotation part of the view matrix turns the
        // direction towards the light and the world's up into it.
        var view = Matrix4x4.Transpose(RaylibSpace.View(cam.WorldToCamera));
        var lightView = Vector3.TransformNormal(-RaylibSpace.Point(dir), view);
        var upView = Vector3.TransformNormal(Vector3.UnitY, view);
        foreach (var sphere in (ReadOnlySpan<LitShader>)[_sphereShader, _symbolSphereShader, _apartSphereShader, _apartSymbolSphereShader])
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
            BatchFor(r.Shape, mat, r.NeverOverlaps).Add(RaylibSpace.Model(_meshOffsets[(int)r.Shape], world), Vector3.DistanceSquared(world.Translation, eye));
        }
        BatchInstanceSets(cam, eye);
        for (var i = 0; i < _frameBatches.Count; i++)
        {
            _frameBatches[i].IdleFrames = 0;
            _frameBatches[i].SortNearestFirst();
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
        for (var i = 0; i < _dropKeys.Count; i++) _batches.Remove(_dropKeys[i]);
    }

    /// <summary>Draws meshes instanced (spheres as meshes only when the sphere shader could not be built).</summary>
    private unsafe void DrawInstances(MeshShape shape, EColor color, bool lit, Matrix4x4[] transforms, int count)
    {
        if (count == 0) return;
        var mesh = _meshes[(int)shape];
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

    /// <summary>Segments around a ground disc, and steps of its shading from the near to the far colour.</summary>
    private const int GroundSegments = 48;
    private const int GroundFadeSteps = 24;

    /// <summary>Each ground disc in one pass: a near disc, rings that shade it out to the far colour, and the far ring to its edge.</summary>
    private void DrawGrounds(Camera cam)
    {
        for (var i = 0; i < _grounds.Count; i++)
        {
            var g = _grounds[i];
            if (!cam.Sees(g.Entity.Layer)) continue;
            var centre = g.Transform.Position;
            Rlgl.DisableBackfaceCulling();
            var inner = 0f;
            var innerColor = RaylibSpace.ToRaylib(g.NearColor);
            for (var ring = 0; ring <= GroundFadeSteps + 1; ring++)
            {
                var outer = ring <= GroundFadeSteps
                    ? g.FadeStart + (g.FadeEnd - g.FadeStart) * ring / GroundFadeSteps
                    : g.Radius;
                outer = MathF.Min(outer, g.Radius);
                if (outer <= inner) continue;
                var outerColor = RaylibSpace.ToRaylib(g.ColorAt(outer));
                GroundRing(centre, inner, outer, innerColor, outerColor);
                inner = outer;
                innerColor = outerColor;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void GroundRing(Vector3 centre, float inner, float outer, RColor innerColor, RColor outerColor)
    {
        Rlgl.CheckRenderBatchLimit(GroundSegments * 6);
        Rlgl.Begin(RlTriangles);
        var (prevCos, prevSin) = (1f, 0f);
        for (var s = 1; s <= GroundSegments; s++)
        {
            var a = s * MathF.Tau / GroundSegments;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            var a0 = centre + new Vector3(prevCos * inner, 0f, prevSin * inner);
            var a1 = centre + new Vector3(cos * inner, 0f, sin * inner);
            var b0 = centre + new Vector3(prevCos * outer, 0f, prevSin * outer);
            var b1 = centre + new Vector3(cos * outer, 0f, sin * outer);
            Vertex(a0, innerColor);
            Vertex(b0, outerColor);
            Vertex(b1, outerColor);
            Vertex(a0, innerColor);
            Vertex(b1, outerColor);
            Vertex(a1, innerColor);
            (prevCos, prevSin) = (cos, sin);
        }
        Rlgl.End();
    }

    private void DrawTrails(World world, Camera cam)
    {
        var eye = cam.Transform.Position;
        var now = world.Time.Time;
        for (var i = 0; i < _trails.Count; i++)
        {
            var trail = _trails[i];
            if (!cam.Sees(trail.Entity.Layer) || trail.PointCount == 0) continue;
            var life = MathF.Max(trail.Time, 1e-4f);
            var head = trail.Transform.Position;
            var n = trail.PointCount;
            // Points oldest first, then the entity itself as the head.
            var prev = trail.GetPoint(0).Position;
            var prevT = 1f - Math.Clamp((now - trail.GetPoint(0).Time) / life, 0f, 1f);
            for (var k = 1; k <= n; k++)
            {
                Vector3 next;
                float nextT;
                if (k < n)
                {
                    var p = trail.GetPoint(k);
                    next = p.Position;
                    nextT = 1f - Math.Clamp((now - p.Time) / life, 0f, 1f);
                }
                else
                {
                    next = head;
                    nextT = 1f;
                }
                var seg = next - prev;
                if (seg.LengthSquared() > 1e-10f)
                {
                    var side = Vector3.Cross(seg, eye - next);
                    if (side.LengthSquared() > 1e-12f)
                    {
                        side = Vector3.Normalize(side);
                        Quad(prev, next, side * (trail.WidthAt(prevT) * 0.5f), side * (trail.WidthAt(nextT) * 0.5f),
                            RaylibSpace.ToRaylib(trail.ColorAt(prevT)), RaylibSpace.ToRaylib(trail.ColorAt(nextT)));
                    }
                }
                prev = next;
                prevT = nextT;
            }
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 sideA, Vector3 sideB, RColor ca, RColor cb)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(RlTriangles);
        Vertex(a - sideA, ca);
        Vertex(a + sideA, ca);
        Vertex(b + sideB, cb);
        Vertex(a - sideA, ca);
        Vertex(b + sideB, cb);
        Vertex(b - sideB, cb);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private void DrawParticles(Camera cam)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        for (var i = 0; i < _bursts.Count; i++)
        {
            var burst = _bursts[i];
            if (!cam.Sees(burst.Entity.Layer)) continue;
            var baseColor = burst.StartColor;
            for (var k = 0; k < burst.ParticleCount; k++)
            {
                ref readonly var p = ref burst.GetParticle(k);
                var life = p.Progress;
                var radius = p.Size * 0.5f * (1f - 0.5f * life);
                var c = RaylibSpace.ToRaylib(baseColor.WithAlpha(baseColor.A * (1f - life)));
                Hexagon(p.Position, right * radius, up * radius, c);
            }
        }
    }

    private static void Hexagon(Vector3 centre, Vector3 right, Vector3 up, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(18);
        Rlgl.Begin(RlTriangles);
        var prev = centre + right;
        for (var s = 1; s <= 6; s++)
        {
            var a = s * MathF.PI / 3f;
            var next = centre + right * MathF.Cos(a) + up * MathF.Sin(a);
            Vertex(centre, c);
            Vertex(prev, c);
            Vertex(next, c);
            prev = next;
        }
        Rlgl.End();
    }

    // --- Flat shapes and labels ---

    private void DrawFlat(Camera cam, int width, int height)
    {
        var count = 0;
        for (var i = 0; i < _flats.Count; i++)
        {
            var comp = _flats[i];
            if (!cam.Sees(comp.Entity.Layer)) continue;
            var t = comp.Transform;
            var pos = t.Position;
            var screen = cam.WorldToScreenPoint(pos);
            if (screen.Z < cam.NearClipPlane || screen.Z > cam.FarClipPlane) continue;
            var ppu = cam.PixelsPerUnit(screen.Z);
            var scale = t.LossyScale;
            var axis = cam.WorldToScreenPoint(pos + t.Right) - screen;
            if (count == _flatItems.Length) Array.Resize(ref _flatItems, count * 2);
            _flatItems[count++] = new FlatItem
            {
                Source = comp,
                Screen = new Vector2(screen.X, height - screen.Y),
                Depth = screen.Z,
                Scale = ppu * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
                Angle = MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI,
                Order = comp is TextLabel l ? l.SortingOrder : ((VectorShape)comp).SortingOrder,
            };
        }
        if (count == 0) return;
        Array.Sort(_flatItems, 0, count, FlatOrder);
        // Shapes carry their colour in their vertices and draw with the vertex-colour shader; text
        // needs its font's texture and the window library's own shader.
        var plain = false;
        for (var i = 0; i < count; i++)
        {
            ref var item = ref _flatItems[i];
            var shape = item.Source is not TextLabel;
            if (shape != plain)
            {
                if (shape) Raylib.BeginShaderMode(_plainShader);
                else Raylib.EndShaderMode();
                plain = shape;
            }
            switch (item.Source)
            {
                case TextLabel label: DrawLabel(label, item); break;
                case Disc disc: DrawDisc(disc, item); break;
                case Arc arc: DrawArc(arc, item); break;
                case RoundedRectangle rr: DrawBox(rr.Width, rr.Height, rr.CornerRadius, rr.Pivot, rr.Color, item); break;
                case SpriteRenderer sp: DrawBox(sp.Width, sp.Height, sp.CornerRadius, new Vector2(0.5f, 0.5f), sp.Color, item); break;
            }
            _flatItems[i].Source = null!;
        }
        if (plain) Raylib.EndShaderMode();
        _ = width;
    }

    private static int CompareFlat(FlatItem a, FlatItem b)
    {
        var d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Order.CompareTo(b.Order);
    }

    private static void DrawDisc(Disc disc, in FlatItem item)
    {
        var r = disc.Radius * item.Scale;
        if (r < 0.25f || disc.Color.A <= 0f) return;
        Raylib.DrawCircleV(item.Screen, r, RaylibSpace.ToRaylib(disc.Color));
    }

    private static void DrawArc(Arc arc, in FlatItem item)
    {
        var r = arc.Radius * item.Scale;
        var half = arc.Width * 0.5f * item.Scale;
        if (r + half < 0.25f || arc.Color.A <= 0f || arc.StartAngle == arc.EndAngle) return;
        // Our angles turn anticlockwise on screen; raylib's turn clockwise (its y points down).
        var start = -(arc.StartAngle + item.Angle);
        var end = -(arc.EndAngle + item.Angle);
        Raylib.DrawRing(item.Screen, MathF.Max(0f, r - half), r + half, MathF.Min(start, end), MathF.Max(start, end), 0, RaylibSpace.ToRaylib(arc.Color));
    }

    private static void DrawBox(float width, float height, float corner, Vector2 pivot, EColor color, in FlatItem item)
    {
        var w = width * item.Scale;
        var h = height * item.Scale;
        if (w < 0.25f || h < 0.25f || color.A <= 0f) return;
        // The pivot is measured from the bottom-left; the screen rectangle from the top-left.
        var rect = new Rectangle(item.Screen.X - pivot.X * w, item.Screen.Y - (1f - pivot.Y) * h, w, h);
        var c = RaylibSpace.ToRaylib(color);
        var radius = Math.Clamp(corner * item.Scale, 0f, MathF.Min(w, h) * 0.5f);
        if (radius < 0.5f) Raylib.DrawRectangleRec(rect, c);
        else Raylib.DrawRectangleRounded(rect, radius * 2f / MathF.Min(w, h), 0, c);
    }

    private void DrawLabel(TextLabel label, in FlatItem item)
    {
        var text = label.Text;
        if (text.Length == 0 || label.Color.A <= 0f) return;
        var px = label.FontSize * item.Scale;
        if (px < 1f) return;
        var font = _fonts.FontFor(text);
        var lines = _fonts.Lines(text).Lines;
        var blockTop = item.Screen.Y - lines.Length * px * 0.5f;
        var color = RaylibSpace.ToRaylib(label.Color);
        for (var i = 0; i < lines.Length; i++)
        {
            var w = FontBook.MeasureLine(font, lines[i], px);
            var x = label.Alignment switch
            {
                TextAlignment.Left => item.Screen.X,
                TextAlignment.Right => item.Screen.X - w,
                _ => item.Screen.X - w * 0.5f,
            };
            FontBook.DrawLine(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(blockTop + i * px)), px, color);
        }
    }

    public void Dispose()
    {
        _fonts.Dispose();
        for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
        DisposeSphereBuffers();
        _shader.Dispose();
        _sphereShader.Dispose();
        _symbolSphereShader.Dispose();
        _apartSphereShader.Dispose();
        _apartSymbolSphereShader.Dispose();
        Raylib.UnloadShader(_plainShader);
        Raylib.UnloadShader(_copyShader);
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
    }
}
