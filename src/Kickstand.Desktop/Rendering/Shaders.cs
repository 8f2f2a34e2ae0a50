namespace Kickstand.Desktop.Rendering;

/// <summary>The lighting shader: flat faces, vertex colours times the renderer's tint, one sun, ambient light and distance fog.</summary>
static class Shaders
{
    // Drawn one at a time: the model matrix and its normal matrix arrive as uniforms.
    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 color;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(matNormal) * vertexNormal;
            color = vertexColor;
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
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 color;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            worldNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            color = vertexColor;
            gl_Position = mvp * wp;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 color;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 eyePosition;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = color * colDiffuse;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(worldNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // A little light from below the horizon keeps faces turned away from the sun readable.
            float bounce = 0.15 * max(dot(n, sunDirection * vec3(1.0, -1.0, 1.0)), 0.0);
            vec3 lit = base.rgb * (ambientColor + sunColor * (diffuse + bounce));
            float d = distance(worldPos, eyePosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;
}
