using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The shader of every mesh: instanced (one transform per instance), lit by one directional
/// light with a half-Lambert wrap for a soft terminator, a sky/ground ambient blend by normal,
/// a mild highlight and rim. Unlit materials show their colour as is.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Renderers scale uniformly, so the upper 3x3 turns normals correctly.
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            if (lit < 0.5) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float wrap = dot(n, l) * 0.5 + 0.5;
            float diffuse = wrap * wrap;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.35;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 c = colDiffuse.rgb * (ambient + lightColor * diffuse * 0.85) + lightColor * spec + vec3(rim);
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader);
        unsafe
        {
            // The instanced draw feeds per-instance transforms through the model-matrix slot.
            if (Valid) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        AmbientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        AmbientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        Lit = Raylib.GetShaderLocation(Shader, "lit");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader; meshes then fall back to flat drawing.</summary>
    public bool Valid { get; }

    public int LightDir { get; }
    public int LightColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int ViewPos { get; }
    public int Lit { get; }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
