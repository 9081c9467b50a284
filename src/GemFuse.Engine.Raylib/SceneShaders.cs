namespace GemFuse.Engine.Raylib;

/// <summary>
/// The GLSL 330 sources of the scene's shaders, compiled at start so that nothing ships beside the program. The
/// attribute and matrix names are raylib's defaults, which raylib binds and fills by itself.
/// </summary>
internal static class SceneShaders
{
    /// <summary>
    /// A directional light with an ambient term that is brighter from above, a soft highlight and a faint rim toward
    /// the viewer's edges, which makes facets read; <c>emission</c> blends toward the unlit colour. Lit per vertex:
    /// the meshes are flat-shaded, so a facet's corners share its normal and the light over it hardly varies, and
    /// software GL pays for every pixel's sums. Both sides are lit, and the pixel takes the side it shows.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float emission;
        uniform float shininess;
        out vec4 frontColor;
        out vec4 backColor;
        vec4 shade(vec3 normal, vec3 toEye, vec4 base)
        {
            float diffuse = max(dot(normal, lightDirection), 0.0);
            float highlight = pow(max(dot(normal, normalize(lightDirection + toEye)), 0.0), shininess) * 0.45;
            float sky = 0.8 + (0.2 * normal.y);
            float rim = pow(1.0 - max(dot(normal, toEye), 0.0), 3.0) * 0.18;
            vec3 lit = base.rgb * ((ambientColor * sky) + (lightColor * diffuse)) + ((lightColor * highlight) + rim) * base.a;
            return vec4(mix(lit, base.rgb, emission), base.a);
        }
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toEye = normalize(viewPosition - position);
            vec4 base = colDiffuse * vertexColor;
            frontColor = shade(normal, toEye, base);
            backColor = shade(-normal, toEye, base);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 frontColor;
        in vec4 backColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = gl_FrontFacing ? frontColor : backColor;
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
