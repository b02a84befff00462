namespace Kavro.Platform.Rendering;

/// <summary>GLSL 330 of the toy look: texture x tint x vertex colour, a soft two-step light ramp
/// from the sun, three-colour ambient (sky, equator, ground by normal.y) and a soft rim; and its
/// unlit variant for what shines by itself.</summary>
internal static class CartoonShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Entries of the bone palette a skinned draw can use.</summary>
    public const int PaletteSize = 64;

    /// <summary>The same vertex stage for merged, skinned meshes: each vertex follows one entry of a
    /// bone palette (three rows of an affine matrix each), named by its second texture coordinate.
    /// The draw's model matrix is the identity, so the palette holds world matrices.</summary>
    public const string SkinnedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 bones[192];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(bones[b], p), dot(bones[b + 1], p), dot(bones[b + 2], p));
            vec3 n = vec3(dot(bones[b].xyz, vertexNormal), dot(bones[b + 1].xyz, vertexNormal), dot(bones[b + 2].xyz, vertexNormal));
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(n);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 skyColor;
        uniform vec3 equatorColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform float rimStrength;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Views are mirrored (see Camera3D.View), so front faces arrive as back faces.
            if (gl_FrontFacing) n = -n;
            float up = clamp(n.y, -1.0, 1.0);
            vec3 ambient = up >= 0.0 ? mix(equatorColor, skyColor, up) : mix(equatorColor, groundColor, -up);
            float ndl = dot(n, -normalize(sunDirection));
            // Two soft steps: shadow, half-lit, lit.
            float ramp = 0.55 * smoothstep(-0.2, 0.15, ndl) + 0.45 * smoothstep(0.3, 0.6, ndl);
            vec3 light = 0.62 * ambient + 0.2 + 0.5 * ramp * sunColor;
            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = smoothstep(0.55, 1.0, 1.0 - max(dot(n, toEye), 0.0)) * rimStrength;
            vec3 color = albedo.rgb * light + rim * 0.35 * (skyColor + albedo.rgb);
            finalColor = vec4(min(color, vec3(1.0)), albedo.a);
        }
        """;

    /// <summary>Texture x tint x vertex colour as it is, whatever the light: lit lamps and windows, a night sky.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
