namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// GLSL of the one lit, fogged material shader, in two vertex variants: meshes drawn as
/// instances (model matrix and colour per instance; a single object is one instance) and the
/// immediate batch (positions already in world space, used for particles and sprites).
/// All share one fragment shader: texture x colour x vertex colour, a Lambert term from one
/// directional light plus ambient (both in view space), then fog on view depth (linear,
/// exponential or squared, chosen when the program is built).
/// An optional bend in view space ("curved world") pushes vertices by offset x (depth / dist)^2.
/// </summary>
internal static class ShaderSource
{
    const string Common = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec4 texTiling;
        uniform vec4 curve;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fogDepth;
        vec4 bend(vec4 viewPos) {
            if (curve.w > 0.0) {
                float k = viewPos.z / curve.w;
                viewPos.xyz += curve.xyz * (k * k);
            }
            return viewPos;
        }

        """;

    public const string InstancedVertex = Common + """
        in mat4 instanceTransform;   // model x view, worked out once per object on the CPU
        in vec4 instanceColor;
        uniform mat4 matProjection;
        void main() {
            fragTexCoord = vertexTexCoord * texTiling.xy + texTiling.zw;
            fragColor = vertexColor * instanceColor;
            // for rotation x scale, the normal matrix is m / (column length)^2, no inverse needed;
            // normals and the light direction are both in view space
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / s2));
            vec4 viewPos = bend(instanceTransform * vec4(vertexPosition, 1.0));
            gl_Position = matProjection * viewPos;
            fogDepth = -viewPos.z;
        }
        """;

    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fogDepth;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(0.0, 1.0, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fogDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// The fragment shader built for one fog mode (0 none, 1 linear, 2 exponential, 3 squared), with
    /// or without the texture read: a software rasterizer pays for every branch and sample, so each
    /// combination is its own program.
    /// </summary>
    public static string FragmentFor(bool textured, int fogMode)
    {
        var fs = textured ? Fragment : Fragment.Replace("texture(texture0, fragTexCoord) * ", "", StringComparison.Ordinal);
        return fs.Replace("#version 330\n", "#version 330\n#define FOG_MODE " + fogMode + "\n", StringComparison.Ordinal);
    }

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fogDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform vec4 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float fogDensity;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit > 0.5) {
                vec3 n = normalize(fragNormal);
                float nl = max(dot(n, -lightDir), 0.0);
                c.rgb *= ambient.rgb + lightColor.rgb * nl;
            }
        #if FOG_MODE == 1
            float f = clamp((fogEnd - fogDepth) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor.rgb, c.rgb, f), c.a);
        #elif FOG_MODE == 2
            float f = clamp(exp(-fogDensity * fogDepth), 0.0, 1.0);
            finalColor = vec4(mix(fogColor.rgb, c.rgb, f), c.a);
        #elif FOG_MODE == 3
            float d = fogDensity * fogDepth;
            float f = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor.rgb, c.rgb, f), c.a);
        #else
            finalColor = c;
        #endif
        }
        """;
}
