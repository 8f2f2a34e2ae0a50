namespace Kickstand.Desktop.Rendering;

/// <summary>
/// The lighting shader: vertex colours times the renderer's tint, one sun, ambient light and distance fog.
/// Light is worked out per vertex (the meshes are low-poly with face normals or smooth ground, so the picture is the
/// same) and only the fog per pixel, which keeps the pixel stage short: software GL spends most of a frame there.
/// Fog stays per pixel because large flat quads (map ground, plazas) would fog by their far corners otherwise.
/// </summary>
static class Shaders
{
    const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 eyePosition;
        uniform float unlit;
        // Unlit meshes are picked with a select rather than an early return: software GL runs a branch on all the
        // vertices of a draw at once, both ways, and pays for the bookkeeping (measured: ~5 % of the opaque pass).
        vec4 shade(vec3 worldNormal, vec4 vcolor)
        {
            vec4 base = vcolor * colDiffuse;
            vec3 n = normalize(worldNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // A little light from below the horizon keeps faces turned away from the sun readable.
            float bounce = 0.15 * max(dot(n, sunDirection * vec3(1.0, -1.0, 1.0)), 0.0);
            return unlit > 0.5 ? base : vec4(base.rgb * (ambientColor + sunColor * (diffuse + bounce)), base.a);
        }
        """;

    // Drawn one at a time: the model matrix and its normal matrix arrive as uniforms.
    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec4 color;
        out vec3 fromEye;
        """ + Lighting + """

        void main()
        {
            fromEye = (matModel * vec4(vertexPosition, 1.0)).xyz - eyePosition;
            color = shade(mat3(matNormal) * vertexNormal, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Drawn instanced: each instance brings its model matrix as an attribute; mvp is view × projection.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 color;
        out vec3 fromEye;
        """ + Lighting + """

        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fromEye = wp.xyz - eyePosition;
            // Normals go through the cofactor matrix: the inverse transpose up to a scale that normalising removes,
            // without a matrix inverse per vertex. The sign of the determinant keeps mirrored instances right.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float s = dot(m[0], cof[0]) < 0.0 ? -1.0 : 1.0;
            color = shade(s * (cof * vertexNormal), vertexColor);
            gl_Position = mvp * wp;
        }
        """;

    // A dimmer over the whole window folded into the colours beneath it (see Veil): rgb added, a kept. The window
    // keeps colours up to full brightness, so a lit colour brighter than that is cut there before it is dimmed.
    const string VeilUniform = """
        uniform vec4 veil;
        vec4 veiled(vec4 c) { return veil.a < 1.0 ? vec4(clamp(c.rgb, 0.0, 1.0) * veil.a + veil.rgb, c.a) : c; }
        """;

    // Fog per vertex: the pixel stage then only copies a colour, which is most of what software GL saves.
    // The veil is linear, so folding it in per vertex gives the same pixels as per pixel. fogRange holds where the
    // fog starts and one over its depth, so no vertex divides.
    const string VertexFog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec4 fogged(vec4 c, vec3 fromEye)
        {
            float fog = clamp((length(fromEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
            return unlit > 0.5 ? c : vec4(mix(c.rgb, fogColor, fog), c.a);
        }
        """ + VeilUniform;

    /// <summary>A vertex stage that also works out the fog, for the plain pixel stage.</summary>
    public static string FogPerVertex(string vertex) => vertex
        .Replace("out vec3 fromEye;", "vec3 fromEye;")
        .Replace("uniform float unlit;", "uniform float unlit;" + VertexFog)
        .Replace("gl_Position =", "color = veiled(fogged(color, fromEye));\n            gl_Position =");

    /// <summary>For shapes given in the viewport's own coordinates (the sky's bands): no matrices, the vertex colour.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 color;
        void main() { color = vertexColor; gl_Position = vec4(vertexPosition, 1.0); }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    /// <summary>For the interface's plain-colour shapes under raylib's own vertex stage: the colour, no texture read.</summary>
    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        """ + VeilUniform + """
        void main() { finalColor = veiled(fragColor); }
        """;

    /// <summary>Raylib's own textured pixel stage (text, pictures) with the veil folded in, for what lies beneath one.</summary>
    public const string TexturedVeiledFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + VeilUniform + """
        void main() { finalColor = veiled(texture(texture0, fragTexCoord) * fragColor); }
        """;

    /// <summary>
    /// The interface's still picture laid over the views: its texels as they are (no tint, no vertex colour to
    /// carry), which is all the software rasteriser then computes for each pixel before the blend.
    /// </summary>
    public const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    public const string Fragment = """
        #version 330
        in vec4 color;
        in vec3 fromEye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        """ + VeilUniform + """
        void main()
        {
            if (unlit > 0.5) { finalColor = veiled(color); return; }
            float fog = clamp((length(fromEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = veiled(vec4(mix(color.rgb, fogColor, fog), color.a));
        }
        """;
}
