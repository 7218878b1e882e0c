namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// GLSL of the one lit, fogged material shader, in two vertex variants: meshes drawn as
/// instances (model matrix and colour per instance; a single object is one instance) and the
/// immediate batch (positions already in world space, used for particles and sprites).
/// A software rasterizer pays for every operation per pixel, so the per-pixel work is kept to
/// the texture read, one clamp and one mix: the Lambert term of the one directional light plus
/// ambient (in view space) is worked out per vertex and carried in the vertex colour, and for
/// linear fog the vertex carries the unclamped fog factor, which is linear in depth, so
/// clamping it per pixel gives the same picture as working it out per pixel. Exponential fog
/// carries the view depth and works the factor out per pixel.
/// An optional bend in view space ("curved world") pushes vertices by offset x (depth / dist)^2.
/// Each fog mode (0 none, 1 linear, 2 exponential, 3 squared) and texture use is its own program.
/// </summary>
internal static class ShaderSource
{
    const string Header = """
        #version 330
        #define FOG_MODE 0
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fogCoord;
        float fogFor(float depth) {
        #if FOG_MODE == 1
            return (fogEnd - depth) / max(fogEnd - fogStart, 0.0001);
        #else
            return depth;
        #endif
        }

        """;

    const string Instanced = Header + """
        in vec3 vertexNormal;
        in mat4 instanceTransform;   // model x view, worked out once per object on the CPU
        in vec4 instanceColor;
        uniform mat4 matProjection;
        uniform vec4 texTiling;
        uniform vec4 curve;
        uniform float lit;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        void main() {
            fragTexCoord = vertexTexCoord * texTiling.xy + texTiling.zw;
            vec4 c = vertexColor * instanceColor;
            if (lit > 0.5) {
                // for rotation x scale, the normal matrix is m / (column length)^2, no inverse needed;
                // normals and the light direction are both in view space
                mat3 m = mat3(instanceTransform);
                vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
                vec3 n = normalize(m * (vertexNormal / s2));
                c.rgb *= ambient.rgb + lightColor.rgb * max(dot(n, -lightDir), 0.0);
            }
            fragColor = c;
            vec4 viewPos = instanceTransform * vec4(vertexPosition, 1.0);
            if (curve.w > 0.0) {
                float k = viewPos.z / curve.w;
                viewPos.xyz += curve.xyz * (k * k);
            }
            gl_Position = matProjection * viewPos;
            fogCoord = fogFor(-viewPos.z);
        }
        """;

    const string Batch = Header + """
        uniform mat4 mvp;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fogCoord = fogFor(gl_Position.w);
        }
        """;

    const string Fragment = """
        #version 330
        #define FOG_MODE 0
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fogCoord;
        uniform sampler2D texture0;
        uniform vec4 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
        #if FOG_MODE == 1
            float f = clamp(fogCoord, 0.0, 1.0);
        #elif FOG_MODE == 2
            float f = clamp(exp(-fogDensity * fogCoord), 0.0, 1.0);
        #elif FOG_MODE == 3
            float d = fogDensity * fogCoord;
            float f = clamp(exp(-d * d), 0.0, 1.0);
        #endif
        #if FOG_MODE == 0
            finalColor = c;
        #else
            finalColor = vec4(mix(fogColor.rgb, c.rgb, f), c.a);
        #endif
        }
        """;

    /// <summary>The vertex shader of instanced meshes for a fog mode.</summary>
    public static string InstancedVertex(int fogMode) => WithFog(Instanced, fogMode);

    /// <summary>The vertex shader of one object drawn alone: the same as the instanced one with its matrix and colour
    /// as uniforms.</summary>
    public static string SingleVertex(int fogMode) => WithFog(Instanced
        .Replace("in mat4 instanceTransform;", "uniform mat4 instanceTransform;", StringComparison.Ordinal)
        .Replace("in vec4 instanceColor;", "uniform vec4 instanceColor;", StringComparison.Ordinal), fogMode);

    /// <summary>The vertex shader of the immediate batch (world-space quads) for a fog mode.</summary>
    public static string BatchVertex(int fogMode) => WithFog(Batch, fogMode);

    /// <summary>The fragment shader for one fog mode, with or without the texture read.</summary>
    public static string FragmentFor(bool textured, int fogMode)
    {
        var fs = textured ? Fragment : Fragment.Replace("texture(texture0, fragTexCoord) * ", "", StringComparison.Ordinal);
        return WithFog(fs, fogMode);
    }

    static string WithFog(string source, int fogMode) =>
        source.Replace("#define FOG_MODE 0\n", "#define FOG_MODE " + Math.Clamp(fogMode, 0, 3) + "\n", StringComparison.Ordinal);
}
