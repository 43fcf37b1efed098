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
    private const int RlQuads = 0x0007;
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
    // Spheres sunk in the ground: traced for their outline, cut at the ground, with the quad's depth.
    private readonly LitShader _sunkSphereShader;
    private readonly LitShader _sunkFlatSphereShader;
    private Raylib_cs.Material _sphereMaterial;
    private readonly Shader _plainShader;
    private readonly Shader _copyShader;
    private readonly FontBook _fonts;
    private readonly RaylibTextMetrics _metrics;
    private readonly Mesh[] _meshes = new Mesh[4];
    private readonly Matrix4x4[] _meshOffsets = new Matrix4x4[4];
    // Cylinders that span few pixels (a cart's wheels) are drawn with fewer sides.
    private readonly Mesh _coarseCylinder;
    private Raylib_cs.Material _material;
    // Batches of meshes placed in one mesh on the CPU, drawn without a per-copy transform.
    private readonly LitShader _placedShader;
    private readonly LitShader _placedFlatShader;
    private Raylib_cs.Material _placedMaterial;

    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<SphereMarker> _markers = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<GroundDisc> _grounds = new();
    private readonly List<Component> _flats = new();
    private readonly Dictionary<(MeshShape, EMaterial, bool, bool, bool), MeshBatch> _batches = new();
    private readonly List<MeshBatch> _frameBatches = new();
    private readonly List<(MeshShape, EMaterial, bool, bool, bool)> _dropKeys = new();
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
    // The world's 3D pass is drawn at full size until frames miss their target, then at the game's
    // resolution scale (the lowest it allows).
    private readonly DynamicResolution _resolution = new();
    private float _lowestScale = 1f;
    private (int, int, int, int) _drawn;
    private int _scaleChanges;
    private const int MaxScaleNotes = 20;

    /// <summary>Creates the renderer; needs the window (and its OpenGL context) to exist.</summary>
    public RaylibRenderer(Logger log)
    {
        _log = log;
        _shader = LitShader.ForMeshes();
        _placedShader = LitShader.ForPlacedMeshes();
        _placedFlatShader = LitShader.ForPlacedFlatMeshes();
        _sphereShader = LitShader.ForSpheres(symbols: false, apart: false);
        _symbolSphereShader = LitShader.ForSpheres(symbols: true, apart: false);
        _apartSphereShader = LitShader.ForSpheres(symbols: false, apart: true);
        _apartSymbolSphereShader = LitShader.ForSpheres(symbols: true, apart: true);
        _sunkSphereShader = LitShader.ForSpheres(symbols: false, apart: false, sunk: true);
        _sunkFlatSphereShader = LitShader.ForSpheres(symbols: false, apart: false, sunk: true, flat: true);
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
        _meshes[(int)MeshShape.Cylinder] = CylinderMesh.Create(CylinderMesh.Sides);
        _coarseCylinder = CylinderMesh.Create(CylinderMesh.CoarseSides);
        for (var i = 0; i < _meshOffsets.Length; i++) _meshOffsets[i] = Matrix4x4.Identity;
        // The generated cylinder stands on its base; ours is centred on the origin.
        _meshOffsets[(int)MeshShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -1f, 0f);
        _material = Raylib.LoadMaterialDefault();
        if (_shader.Valid) _material.Shader = _shader.Shader;
        _placedMaterial = Raylib.LoadMaterialDefault();
        if (_placedShader.Valid) _placedMaterial.Shader = _placedShader.Shader;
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

    public void Render(World world, int width, int height) => Draw(world, width, height, over: false);

    public void RenderOver(World world, int width, int height) => Draw(world, width, height, over: true);

    private void Draw(World world, int width, int height, bool over)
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
        _lowestScale = world.Time.ResolutionScale;
        var (tw, th) = SceneTargetSize(width, height, _resolution.Scale);
        NoteScale(tw, th, width, height);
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
            Clear(cam, settings, width, height, i == 0 && !over);
            FramePhases.Mark("camera clear");
            Draw3D(world, cam, settings, width, height);
            FramePhases.Mark("camera 3d");
            DrawFlat(cam, width, height);
            FramePhases.Mark("camera flats");
        }
        PruneBatches();
        PruneGrounds();
        // The host may read the picture back before EndDrawing (screenshots): flush what is batched.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Picks the next frame's resolution scale from the frame just drawn (see <see cref="DynamicResolution"/>).</summary>
    public void FrameTimed(double workMs, int targetFps) => _resolution.FrameDone(workMs, targetFps, _lowestScale);

    /// <summary>Logs the first changes of the 3D pass's size: between full size and scaled, or of the window.</summary>
    private void NoteScale(int tw, int th, int width, int height)
    {
        var drawn = (tw, th, width, height);
        if (drawn == _drawn) return;
        _drawn = drawn;
        if (++_scaleChanges > MaxScaleNotes) return;
        if (tw == width && th == height) _log.Info($"Renderer: 3D pass at full size for a {width} x {height} window.");
        else _log.Info($"Renderer: frames miss their target; 3D pass scaled to {tw} x {th} for a {width} x {height} window.");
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

    public void Dispose()
    {
        _fonts.Dispose();
        for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
        Raylib.UnloadMesh(_coarseCylinder);
        DisposeSphereBuffers();
        DisposeGrounds();
        _shader.Dispose();
        _placedShader.Dispose();
        _placedFlatShader.Dispose();
        foreach (var b in _batches.Values) b.Placed?.Dispose();
        _sphereShader.Dispose();
        _symbolSphereShader.Dispose();
        _apartSphereShader.Dispose();
        _apartSymbolSphereShader.Dispose();
        _sunkSphereShader.Dispose();
        _sunkFlatSphereShader.Dispose();
        Raylib.UnloadShader(_plainShader);
        Raylib.UnloadShader(_copyShader);
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
    }
}
