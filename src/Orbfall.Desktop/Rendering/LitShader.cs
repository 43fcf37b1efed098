using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The shaders of meshes, both instanced (one transform per instance) and lit alike: one
/// directional light with a half-Lambert wrap for a soft terminator, a sky/ground ambient blend
/// by normal, a mild highlight and rim; unlit materials show their colour as is.
/// <see cref="ForMeshes"/> shades real meshes. <see cref="ForSpheres"/> draws each sphere as
/// one camera-facing quad and traces the sphere per pixel: four vertices instead of hundreds,
/// which is what lets a tower of a thousand bubbles run on a software rasteriser, with a
/// perfectly round outline and correct depth where bubbles touch.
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

    private const string PlacedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // n: the unit normal, v: towards the eye, l: towards the light (normalised), all in one space;
    // up: the normal's world-vertical part. shadeFacing takes the half vector h between l and v and
    // n·v ready-made (the spheres kept apart have them per sphere). The highlight's 40th power and
    // the rim's cube are products: a software rasteriser pays for pow() with a logarithm and an
    // exponential per pixel.
    private const string LightingFunction = """
        vec3 shadeFacing(vec3 n, float facing, vec3 h, vec3 l, float up, vec4 base)
        {
            float wrap = dot(n, l) * 0.5 + 0.5;
            float diffuse = wrap * wrap;
            vec3 ambient = mix(ambientGround, ambientSky, up * 0.5 + 0.5);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float specular = s32 * s8 * 0.35;
            float r1 = 1.0 - max(facing, 0.0);
            float rim = r1 * r1 * r1 * 0.12;
            return base.rgb * (ambient + lightColor * diffuse * 0.85) + lightColor * specular + vec3(rim);
        }

        vec3 shade(vec3 n, vec3 v, vec3 l, float up, vec4 base)
        {
            return shadeFacing(n, dot(n, v), normalize(l + v), l, up, base);
        }
        """;

    private const string Uniforms = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float lit;
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        out vec4 finalColor;
        """ + Uniforms + LightingFunction + """
        void main()
        {
            if (lit < 0.5) { finalColor = colDiffuse; return; }
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            finalColor = vec4(shade(n, v, -lightDir, n.y, colDiffuse), colDiffuse.a);
        }
        """;

    // Each sphere is drawn on one quad facing the eye in the plane of the circle where the lines of
    // sight touch the sphere (its outline as seen), a hair wider than that circle, so no outline is
    // clipped however far off the axis of view. The quads come from a SphereBuffer: every corner
    // carries its sphere's centre (position), the corner itself (texture coordinate, -0.5..0.5),
    // the radius, symbol and lighting switch (normal) and the colour.
    // With APART defined (spheres that never cut into another shape, though they may touch) the
    // quad's own depth is kept: on every line of sight through the outline it is the depth of a point
    // inside the sphere, so the depth test puts the sphere in front of what lies behind it and behind
    // what lies in front, exactly, for any shape that does not cut into it, another sphere included;
    // and as that shader writes no depth, the rasteriser rejects hidden pixels before shading them.
    // Such a sphere is shaded in its own frame (x, y across the outline, z towards the eye), where
    // the pixel's place in the outline gives the normal at once; the light, the world's up and the
    // half vector are turned into that frame per sphere, with the eye's direction taken as the
    // centre's (a bubble spans a degree or two of view). Without APART the shader traces the ray per
    // pixel and writes its depth, which is right for spheres that cut into others (the blobs of a
    // tree, falling bubbles) but makes every hidden pixel cost its shading.
    private const string SphereVertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float ortho;
        flat out vec3 sphereCentre;
        flat out float sphereRadius;
        flat out vec4 sphereColor;
        flat out float sphereSymbol;
        flat out float sphereLit;
        #ifdef APART
        uniform vec3 lightView;
        uniform vec3 upView;
        out vec2 disc;
        #ifdef SYMBOLS
        flat out vec3 lightLocal;
        flat out vec3 halfLocal;
        flat out vec3 upLocal;
        #else
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        flat out mat3 frame;
        flat out vec3 ambientMid;
        flat out vec3 ambientSlope;
        flat out vec3 diffuseColor;
        #endif
        #else
        out vec3 quadPosition;
        #ifdef SUNK
        uniform float groundHeight;
        flat out float groundDrop;
        #endif
        #endif
        void main()
        {
            vec3 c = (matView * vec4(vertexPosition, 1.0)).xyz;
            float r = vertexNormal.x;
            sphereColor = vertexColor;
            sphereSymbol = vertexNormal.y;
            sphereLit = vertexNormal.z;
            vec2 across = vertexTexCoord * 2.04;
            vec3 towards = vec3(0.0, 0.0, -1.0);
            vec3 side = vec3(1.0, 0.0, 0.0);
            vec3 rise = vec3(0.0, 1.0, 0.0);
            vec3 p;
            if (ortho > 0.5)
            {
                // Parallel lines of sight: the outline is the great circle facing the view.
                p = c + vec3(across * r, 0.0);
            }
            else
            {
                float d2 = max(dot(c, c), r * r * 1.0001);
                float d = sqrt(d2);
                towards = c / d;
                side = abs(towards.y) < 0.99 ? normalize(cross(towards, vec3(0.0, 1.0, 0.0))) : vec3(1.0, 0.0, 0.0);
                rise = cross(side, towards);
                // The outline's plane lies (d² - r²) / d from the eye; the outline's radius in it is
                // r·sqrt(d² - r²) / d.
                float tangent2 = d2 - r * r;
                p = towards * (tangent2 / d) + (side * across.x + rise * across.y) * (r * sqrt(tangent2) / d);
            }
        #ifdef APART
            disc = across;
            vec3 l = vec3(dot(lightView, side), dot(lightView, rise), -dot(lightView, towards));
            vec3 h = normalize(l + vec3(0.0, 0.0, 1.0));
            vec3 u = vec3(dot(upView, side), dot(upView, rise), -dot(upView, towards));
        #ifdef SYMBOLS
            lightLocal = l;
            halfLocal = h;
            upLocal = u;
        #else
            // What is the same over the whole sphere is worked out here, once a corner: the columns
            // l, h, up (n * frame gives n.l, n.h and n.up at once), and the colour multiplied into
            // the ambient blend's two ends and the diffuse light (shadeFacing, taken apart).
            frame = mat3(l, h, u);
            vec3 base = vertexColor.rgb;
            ambientMid = base * (ambientSky + ambientGround) * 0.5;
            ambientSlope = base * (ambientSky - ambientGround) * 0.5;
            diffuseColor = base * lightColor * 0.85;
        #endif
        #else
            quadPosition = p;
        #ifdef SUNK
            groundDrop = groundHeight - vertexPosition.y;
        #endif
        #endif
            sphereCentre = c;
            sphereRadius = r;
            gl_Position = matProjection * vec4(p, 1.0);
        }
        """;

    // With SYMBOLS defined, the shader also marks each sphere with its colour-assist symbol; the
    // variant without is what most frames draw, and a software rasteriser runs both sides of a
    // branch, so the symbol code costs every pixel unless it is left out.
    private const string SphereFragmentSource = """
        flat in vec3 sphereCentre;
        flat in float sphereRadius;
        flat in vec4 sphereColor;
        flat in float sphereSymbol;
        flat in float sphereLit;
        #ifdef APART
        in vec2 disc;
        #ifdef SYMBOLS
        flat in vec3 lightLocal;
        flat in vec3 halfLocal;
        flat in vec3 upLocal;
        #else
        flat in mat3 frame;
        flat in vec3 ambientMid;
        flat in vec3 ambientSlope;
        flat in vec3 diffuseColor;
        #endif
        #else
        in vec3 quadPosition;
        uniform mat4 matProjection;
        uniform float ortho;
        uniform vec3 lightView;
        uniform vec3 upView;
        #ifdef SUNK
        flat in float groundDrop;
        #endif
        #endif
        out vec4 finalColor;
        """ + Uniforms + LightingFunction + """

        #ifdef SYMBOLS

        """ + SymbolFunction + """

        #endif
        void main()
        {
        #ifdef APART
            float q2 = dot(disc, disc);
            if (q2 > 1.0) discard;
            vec3 n = vec3(disc, sqrt(1.0 - q2));
            vec2 across = disc;
        #else
            vec3 ro = ortho > 0.5 ? vec3(quadPosition.xy, 0.0) : vec3(0.0);
            vec3 rd = ortho > 0.5 ? vec3(0.0, 0.0, -1.0) : normalize(quadPosition);
            vec3 oc = ro - sphereCentre;
            float b = dot(oc, rd);
            float h = b * b - (dot(oc, oc) - sphereRadius * sphereRadius);
            if (h < 0.0) discard;
            vec3 hit = ro + rd * (-b - sqrt(h));
        #ifdef SUNK
            // What lies below the ground is the ground's to show; the rest keeps the quad's depth.
            if (dot(hit - sphereCentre, upView) < groundDrop) discard;
        #ifdef FLAT
            // Unlit spheres only (far hills): their colour as it is, without the lighting's operations.
            finalColor = sphereColor;
            return;
        #endif
        #else
            vec4 clip = matProjection * vec4(hit, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
        #endif
            vec3 n = (hit - sphereCentre) / sphereRadius;
            vec2 across = n.xy;
        #endif
            vec4 base = sphereColor;
            #ifdef SYMBOLS
            if (sphereSymbol > 0.5) base.rgb = withSymbol(base.rgb, across, int(sphereSymbol + 0.5));
            #endif
            if (sphereLit < 0.5) { finalColor = base; return; }
        #if defined(APART) && defined(SYMBOLS)
            finalColor = vec4(shadeFacing(n, n.z, halfLocal, lightLocal, dot(n, upLocal), base), base.a);
        #elif defined(APART)
            // shadeFacing with the sphere's constant parts folded in by the vertex shader: the same
            // colour for fewer operations a pixel.
            vec3 k = n * frame;
            float wrap = k.x * 0.5 + 0.5;
            float s1 = max(k.y, 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float r1 = 1.0 - n.z;
            finalColor = vec4(ambientMid + ambientSlope * k.z + diffuseColor * (wrap * wrap)
                + lightColor * (s32 * s8 * 0.35) + vec3(r1 * r1 * r1 * 0.12), base.a);
        #else
            // Shaded in view space, where the hit's normal and the ray already are: the light and
            // the world's up come turned into it, once per camera.
            finalColor = vec4(shade(n, -rd, lightView, dot(n, upView), base), base.a);
        #endif
        }
        """;

    // The colour-assist symbols, in the sphere's view-facing disc (q from -1 to 1 across the
    // outline): a dark mark on light colours, a light one on dark colours, with a soft edge of
    // about a pixel. The numbers follow MaterialSymbol.
    private const string SymbolFunction = """
        float symbolDistance(vec2 q, int kind)
        {
            // The shapes below fill about three quarters of the disc.
            q /= 1.35;
            vec2 a = abs(q);
            if (kind == 1) return length(q) - 0.3;
            if (kind == 2)
            {
                vec2 p = vec2(a.x, q.y + 0.12);
                return max(p.x * 0.866 + p.y * 0.5 - 0.22, -p.y - 0.2);
            }
            if (kind == 3) return max(a.x, a.y) - 0.27;
            if (kind == 4) return (a.x + a.y) * 0.7071 - 0.27;
            if (kind == 5) return min(max(a.x - 0.11, a.y - 0.4), max(a.y - 0.11, a.x - 0.4));
            if (kind == 6) return abs(length(q) - 0.3) - 0.09;
            if (kind == 7) return max(a.x - 0.42, a.y - 0.12);
            return 1.0;
        }

        vec3 withSymbol(vec3 base, vec2 q, int kind)
        {
            float d = symbolDistance(q, kind);
            float edge = max(fwidth(d), 1e-4);
            float m = 1.0 - smoothstep(-edge, edge, d);
            float lum = dot(base, vec3(0.299, 0.587, 0.114));
            vec3 ink = lum > 0.5 ? base * 0.22 : mix(base, vec3(1.0), 0.85);
            return mix(base, ink, m);
        }
        """;

    /// <summary>The shader of real meshes.</summary>
    public static LitShader ForMeshes() => new(VertexSource, FragmentSource);

    /// <summary>
    /// The shader of meshes whose vertices are already placed in the world (<see cref="PlacedMesh"/>):
    /// the same lighting, without a per-copy transform.
    /// </summary>
    public static LitShader ForPlacedMeshes() => new(PlacedVertexSource, FragmentSource);

    /// <summary>
    /// <see cref="ForPlacedMeshes"/> for meshes of flat faces (cubes, planes), whose corners carry
    /// their face's normal: the normal is made unit once per corner and handed on unchanged over the
    /// face, so the rasteriser neither interpolates nor normalises it per pixel. A constant normal
    /// interpolated and normalised per pixel is the same vector, so the picture is the same.
    /// </summary>
    public static LitShader ForPlacedFlatMeshes() => new(
        PlacedVertexSource.Replace("out vec3 fragNormal;", "flat out vec3 fragNormal;").Replace("fragNormal = vertexNormal;", "fragNormal = normalize(vertexNormal);"),
        FragmentSource.Replace("in vec3 fragNormal;", "flat in vec3 fragNormal;").Replace("vec3 n = normalize(fragNormal);", "vec3 n = fragNormal;"));

    /// <summary>
    /// The shader that traces spheres on quads; with <paramref name="symbols"/>, marked with their
    /// colour-assist symbols; with <paramref name="apart"/>, the cheaper depth of spheres that never
    /// cut into another shape; with <paramref name="sunk"/>, spheres sunk in the ground (cut at its
    /// height, the quad's depth), and with <paramref name="flat"/> as well, only unlit ones.
    /// </summary>
    public static LitShader ForSpheres(bool symbols, bool apart, bool sunk = false, bool flat = false)
    {
        var defines = "#version 330\n" + (apart ? "#define APART\n" : "") + (symbols ? "#define SYMBOLS\n" : "")
            + (sunk && !apart ? "#define SUNK\n" : "") + (sunk && !apart && flat ? "#define FLAT\n" : "");
        return new(defines + SphereVertexSource, defines + SphereFragmentSource);
    }

    private LitShader(string vertexSource, string fragmentSource)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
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
        Ortho = Raylib.GetShaderLocation(Shader, "ortho");
        LightView = Raylib.GetShaderLocation(Shader, "lightView");
        UpView = Raylib.GetShaderLocation(Shader, "upView");
        GroundHeight = Raylib.GetShaderLocation(Shader, "groundHeight");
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
    public int Ortho { get; }

    /// <summary>The sphere shader's direction towards the light in view space; -1 in the mesh shader.</summary>
    public int LightView { get; }

    /// <summary>The sphere shader's world up in view space; -1 in the mesh shader.</summary>
    public int UpView { get; }

    /// <summary>The sunk sphere shader's ground height (world y); -1 in the others.</summary>
    public int GroundHeight { get; }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
