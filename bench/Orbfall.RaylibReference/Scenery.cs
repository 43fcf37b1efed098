using System.Numerics;
using Raylib_cs;

namespace Orbfall.RaylibReference;

/// <summary>
/// The scenery of the reference's second variant, drawn the cheapest way this look allows: the
/// ground disc as one mesh made once (a near disc shading out to the far colour in rings) and
/// drawn after the spheres, so the depth test rejects its hidden pixels; the sky as one quad on the
/// far plane drawn after both, so only the pixels nothing covers are filled; the HUD's text (the
/// labels of a level's start, each with its shadow) in one batch of the font's texture.
/// </summary>
internal sealed unsafe class Scenery : IDisposable
{
    private const int Segments = 48;
    private const int FadeSteps = 24;
    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static readonly string[] FontPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    // The labels of a level's start at 720 x 1280: text, centre x, top y, size in pixels.
    private static readonly (string Text, float X, float Y, float Size)[] Labels =
    [
        ("Level 32", 125f, 50f, 46f),
        ("0", 360f, 130f, 92f),
        ("0", 665f, 55f, 40f),
        ("Drag to aim,", 360f, 945f, 36f),
        ("release to throw", 360f, 985f, 36f),
        ("Options", 130f, 1160f, 26f),
        ("Play", 360f, 1145f, 26f),
        ("Build", 590f, 1160f, 26f),
        ("Test ad · banner", 415f, 1235f, 22f),
    ];

    private readonly Shader _plain;
    private readonly Material _material;
    private Mesh _ground;
    private readonly Font _font;
    private readonly Vector3[] _skyCorners = new Vector3[4];
    private readonly Color _skyTop;
    private readonly Color _skyBottom;
    private readonly float _scale;

    public Scenery(Camera3D camera, int width, int height, Color skyTop, Color skyBottom, Color near, Color far)
    {
        _plain = Raylib.LoadShaderFromMemory(null, PlainFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _plain;
        _ground = GroundMesh(new Vector3(0f, -0.01f, 0f), 30f, 110f, 150f, near, far);
        _skyTop = skyTop;
        _skyBottom = skyBottom;
        _scale = height / 1280f;
        var path = FontPaths.FirstOrDefault(File.Exists);
        var codepoints = "Level0123456789Dragtoim,releshwOpnsPyBuAdT·bc".Distinct().Select(c => (int)c).ToArray();
        _font = path != null ? Raylib.LoadFontEx(path, (int)(96 * _scale), codepoints, codepoints.Length) : Raylib.GetFontDefault();
        // The far plane's corners (a little inside it), seen from the fixed camera.
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
        var d = 900f;
        var h = d * MathF.Tan(camera.FovY * 0.5f * MathF.PI / 180f) * 1.05f;
        var w = h * width / height;
        var centre = camera.Position + forward * d;
        _skyCorners[0] = centre - right * w + up * h;
        _skyCorners[1] = centre - right * w - up * h;
        _skyCorners[2] = centre + right * w - up * h;
        _skyCorners[3] = centre + right * w + up * h;
    }

    /// <summary>The ground, inside the 3D pass, after the spheres; opaque, so without blending.</summary>
    public void DrawGround()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_ground, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The sky, inside the 3D pass, after everything opaque; opaque itself, so without blending.</summary>
    public void DrawSky()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_plain);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(0x0007); // quads
        Corner(_skyCorners[0], _skyTop);
        Corner(_skyCorners[1], _skyBottom);
        Corner(_skyCorners[2], _skyBottom);
        Corner(_skyCorners[3], _skyTop);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The HUD's text, after the 3D pass.</summary>
    public void DrawText()
    {
        var shadow = new Color(0, 0, 0, 60);
        foreach (var (text, x, y, size) in Labels)
        {
            var px = size * _scale;
            var measure = Raylib.MeasureTextEx(_font, text, px, 0f);
            var at = new Vector2(MathF.Round(x * _scale - measure.X * 0.5f), MathF.Round(y * _scale));
            Raylib.DrawTextEx(_font, text, at + new Vector2(0f, 3f * _scale), px, 0f, shadow);
            Raylib.DrawTextEx(_font, text, at, px, 0f, Color.White);
        }
    }

    private static void Corner(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A disc of rings shading from the near colour (to <paramref name="fadeStart"/>) to the far one (from <paramref name="fadeEnd"/>).</summary>
    private static Mesh GroundMesh(Vector3 centre, float fadeStart, float fadeEnd, float radius, Color near, Color far)
    {
        var radii = new List<float> { 0f };
        for (var ring = 0; ring <= FadeSteps; ring++) radii.Add(fadeStart + (fadeEnd - fadeStart) * ring / FadeSteps);
        radii.Add(radius);
        var rings = radii.Count - 1;
        var mesh = new Mesh(rings * Segments * 6, rings * Segments * 2);
        mesh.AllocVertices();
        mesh.AllocColors();
        var v = (Vector3*)mesh.Vertices;
        var col = (Color*)mesh.Colors;
        var k = 0;
        for (var r = 0; r < rings; r++)
        {
            var (inner, outer) = (radii[r], radii[r + 1]);
            var ci = Shade(near, far, inner, fadeStart, fadeEnd);
            var co = Shade(near, far, outer, fadeStart, fadeEnd);
            for (var s = 0; s < Segments; s++)
            {
                var a0 = s * MathF.Tau / Segments;
                var a1 = (s + 1) * MathF.Tau / Segments;
                Vector3 P(float rad, float a) => centre + new Vector3(MathF.Cos(a) * rad, 0f, MathF.Sin(a) * rad);
                (v[k], col[k++]) = (P(inner, a0), ci);
                (v[k], col[k++]) = (P(outer, a1), co);
                (v[k], col[k++]) = (P(outer, a0), co);
                (v[k], col[k++]) = (P(inner, a0), ci);
                (v[k], col[k++]) = (P(inner, a1), ci);
                (v[k], col[k++]) = (P(outer, a1), co);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Color Shade(Color near, Color far, float distance, float fadeStart, float fadeEnd)
    {
        var t = MathF.Pow(Math.Clamp((distance - fadeStart) / (fadeEnd - fadeStart), 0f, 1f), 1.5f);
        byte L(byte a, byte b) => (byte)MathF.Round(a + (b - a) * t);
        return new Color(L(near.R, far.R), L(near.G, far.G), L(near.B, far.B), (byte)255);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_ground);
        Raylib.UnloadShader(_plain);
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
    }
}
