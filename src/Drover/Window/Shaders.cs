namespace Drover.Host.Window;

/// <summary>
/// Our lighting: a sun with soft wrap, a sky/ground ambient, vertex colours, textures with offset, and distance fog.
/// Light and fog are both worked out per vertex (the surfaces are flat-faced or gently curved, and far surfaces are
/// small on screen, so it looks the same) with the material's colour multiplied in: a software renderer then sets
/// up fewer values for each triangle and does almost nothing for each pixel. A surface with no texture only passes
/// its colour on; a textured one multiplies the texel in and fogs it.
/// </summary>
static class Shaders
{
    /// <summary>The vertex program of both, one with TEXTURED defined for textured surfaces.</summary>
    const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 fragTint;
        #ifdef TEXTURED
        out vec2 fragUv;
        out float fragFog;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float direct = max(dot(n, -sunDir), 0.0);
            float wrap = max(dot(n, -sunDir) * 0.5 + 0.5, 0.0);
            float hemi = 0.55 + 0.45 * n.y;
            vec3 light = mix(ambient * hemi + sunColor * (direct * 0.75 + wrap * 0.2), vec3(1.0), unlit);
            vec4 tint = vec4(vertexColor.rgb * light, vertexColor.a) * colDiffuse;
            float f = clamp((length(viewPos - world) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            f = f * f * (3.0 - 2.0 * f);
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uvScale + uvOffset;
            fragTint = tint;
            fragFog = f;
        #else
            fragTint = vec4(mix(tint.rgb, fogColor, f), tint.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentBody = """
        in vec4 fragTint;
        #ifdef TEXTURED
        in vec2 fragUv;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUv) * fragTint;
            finalColor = vec4(mix(base.rgb, fogColor, fragFog), base.a);
        #else
            finalColor = fragTint;
        #endif
        }
        """;

    const string Textured = "#version 330\n#define TEXTURED\n";
    const string Plain = "#version 330\n";

    /// <summary>Textured surfaces: the texel times the material and vertex colours, lit, then fogged.</summary>
    public const string TexturedVertex = Textured + VertexBody, TexturedFragment = Textured + FragmentBody;

    /// <summary>The same for surfaces with no texture, whose texel would be white.</summary>
    public const string PlainVertex = Plain + VertexBody, PlainFragment = Plain + FragmentBody;
}
