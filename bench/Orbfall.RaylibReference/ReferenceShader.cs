namespace Orbfall.RaylibReference;

/// <summary>
/// The reference's sphere shader: each sphere one quad facing the eye, shaded as a lit sphere with
/// the game's light (one directional light with a half-Lambert wrap, a sky/ground ambient blend, a
/// highlight and a rim). Everything that is the same for the whole sphere is worked out once per
/// corner: the light, half vector and world up turned into the sphere's own frame (x, y across its
/// outline, z towards the eye) as the rows of one matrix, and the colour already multiplied into
/// the ambient and diffuse terms. A pixel then costs one square root, one matrix product and the
/// powers of the highlight and rim. The quad's own depth is kept (exact for spheres that do not cut
/// into one another, as a tower's bubbles do not), so hidden pixels are rejected before they are
/// shaded; with TRACED defined the pixel also writes the depth of the sphere's surface.
/// The mesh is laid out as the game's sphere buffer lays it out: position = centre, texture
/// coordinate = corner (-0.5..0.5), normal = (radius, symbol, lit), colour = colour.
/// </summary>
internal static class ReferenceShader
{
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 lightView;
        uniform vec3 upView;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec2 disc;
        flat out mat3 frame;
        flat out vec3 ambientMid;
        flat out vec3 ambientSlope;
        flat out vec3 diffuseColor;
        #ifdef TRACED
        flat out vec3 centre;
        flat out mat3 axes;
        flat out float radius;
        #endif
        void main()
        {
            vec3 c = (matView * vec4(vertexPosition, 1.0)).xyz;
            float r = vertexNormal.x;
            vec2 across = vertexTexCoord * 2.04;
            float d2 = max(dot(c, c), r * r * 1.0001);
            float d = sqrt(d2);
            vec3 towards = c / d;
            vec3 side = abs(towards.y) < 0.99 ? normalize(cross(towards, vec3(0.0, 1.0, 0.0))) : vec3(1.0, 0.0, 0.0);
            vec3 rise = cross(side, towards);
            float tangent2 = d2 - r * r;
            vec3 p = towards * (tangent2 / d) + (side * across.x + rise * across.y) * (r * sqrt(tangent2) / d);
            vec3 l = vec3(dot(lightView, side), dot(lightView, rise), -dot(lightView, towards));
            vec3 h = normalize(l + vec3(0.0, 0.0, 1.0));
            vec3 u = vec3(dot(upView, side), dot(upView, rise), -dot(upView, towards));
            // Columns l, h, u: n * frame gives n.l, n.h and n.up at once.
            frame = mat3(l, h, u);
            vec3 base = vertexColor.rgb;
            ambientMid = base * (ambientSky + ambientGround) * 0.5;
            ambientSlope = base * (ambientSky - ambientGround) * 0.5;
            diffuseColor = base * lightColor * 0.85;
            disc = across;
        #ifdef TRACED
            centre = c;
            axes = mat3(side, rise, -towards);
            radius = r;
        #endif
            gl_Position = matProjection * vec4(p, 1.0);
        }
        """;

    public const string Fragment = """
        in vec2 disc;
        flat in mat3 frame;
        flat in vec3 ambientMid;
        flat in vec3 ambientSlope;
        flat in vec3 diffuseColor;
        #ifdef TRACED
        flat in vec3 centre;
        flat in mat3 axes;
        flat in float radius;
        uniform mat4 matProjection;
        #endif
        uniform vec3 lightColor;
        out vec4 finalColor;
        void main()
        {
            float q2 = dot(disc, disc);
            if (q2 > 1.0) discard;
            vec3 n = vec3(disc, sqrt(1.0 - q2));
        #ifdef TRACED
            vec4 clip = matProjection * vec4(centre + axes * n * radius, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
        #endif
            vec3 k = n * frame;
            float wrap = k.x * 0.5 + 0.5;
            float s1 = max(k.y, 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float r1 = 1.0 - n.z;
            vec3 c = ambientMid + ambientSlope * k.z + diffuseColor * (wrap * wrap)
                + lightColor * (s32 * s8 * 0.35) + vec3(r1 * r1 * r1 * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;
}
