namespace GemFuse.Engine.Raylib;

/// <summary>
/// The GLSL 330 sources of the scene's shaders, compiled at start so that nothing ships beside the program. The
/// attribute and matrix names are raylib's defaults, which raylib binds and fills by itself.
/// </summary>
internal static class SceneShaders
{
    /// <summary>
    /// Per-pixel directional light with an ambient term that is brighter from above, a soft highlight and a faint rim
    /// toward the viewer's edges, which makes facets read; <c>emission</c> blends toward the unlit colour.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float emission;
        uniform float shininess;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            if (!gl_FrontFacing) normal = -normal;
            vec4 base = colDiffuse * fragColor;
            if (emission >= 1.0)
            {
                // Unlit: the backdrop covers every pixel, so it skips the light's sums.
                finalColor = base;
                return;
            }

            float diffuse = max(dot(normal, lightDirection), 0.0);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float highlight = pow(max(dot(normal, normalize(lightDirection + toEye)), 0.0), shininess) * 0.45;
            float sky = 0.8 + (0.2 * normal.y);
            float rim = pow(1.0 - max(dot(normal, toEye), 0.0), 3.0) * 0.18;
            vec3 lit = base.rgb * ((ambientColor * sky) + (lightColor * diffuse)) + ((lightColor * highlight) + rim) * base.a;
            finalColor = vec4(mix(lit, base.rgb, emission), base.a);
        }
        """;

    /// <summary>
    /// The colour as it is, for fully emissive materials (the backdrop, the glow): llvmpipe runs the lit program's
    /// sums on every pixel even where its early exit is taken, and the backdrop covers them all.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;
}
