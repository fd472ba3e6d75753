namespace Drover.Host.Window;

/// <summary>
/// Our lighting: a sun with soft wrap, a sky/ground ambient, vertex colours, textures with offset, and distance fog.
/// The light is worked out per vertex (the surfaces are flat-faced or gently curved, so it looks the same) and sent
/// on already multiplied into the vertex colour, and the fog per pixel; a software renderer then sets up fewer
/// values for each triangle and blends fewer for each pixel.
/// </summary>
static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec4 fragTint;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvScale + uvOffset;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float direct = max(dot(n, -sunDir), 0.0);
            float wrap = max(dot(n, -sunDir) * 0.5 + 0.5, 0.0);
            float hemi = 0.55 + 0.45 * n.y;
            vec3 light = mix(ambient * hemi + sunColor * (direct * 0.75 + wrap * 0.2), vec3(1.0), unlit);
            fragTint = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Textured surfaces: the texel times the material and vertex colours, lit, then fogged.</summary>
    public const string LitFragment = "#version 330\n#define TEXTURED\n" + FragmentBody;

    /// <summary>The same for surfaces with no texture, whose texel would be white.</summary>
    public const string PlainFragment = "#version 330\n" + FragmentBody;

    const string FragmentBody = """
        in vec3 fragPos;
        in vec4 fragTint;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragTint;
        #else
            vec4 base = colDiffuse * fragTint;
        #endif
            vec3 col = base.rgb;
            float dist = length(viewPos - fragPos);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            f = f * f * (3.0 - 2.0 * f);
            finalColor = vec4(mix(col, fogColor, f), base.a);
        }
        """;
}
