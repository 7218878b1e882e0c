namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// GLSL of the one lit, fogged material shader, in three vertex variants: meshes drawn as
/// instances (model matrix and colour per instance), one object drawn alone (the same with its
/// matrix and colour as uniforms) and the immediate batch (positions already in world space, used
/// for particles and sprites).
/// A software rasterizer pays for every operation per pixel, so the per-pixel work is kept to
/// the texture read, one clamp and one mix: the Lambert terms of the directional light and of up
/// to <see cref="MaxLocalLights"/> point and spot lights plus ambient (in view space) are worked
/// out per vertex and carried in the vertex colour, and for linear fog the vertex carries the
/// unclamped fog factor, which is linear in depth, so clamping it per pixel gives the same picture
/// as working it out per pixel. Exponential fog carries the view depth and works the factor out
/// per pixel.
/// <para>A point light falls off as (1 - (d / range)^2)^2, reaching 0 at its range; a spot light
/// also fades from the inner to the outer edge of its cone.</para>
/// <para>Extras, each a program of its own so plain materials pay nothing for them: an emission map
/// (a second picture on the mesh's uv, times the emission colour, added after the light, so it shows
/// in the dark), an emission colour alone, and a projected picture (read at the position's place
/// across a projector, added).</para>
/// An optional bend in view space ("curved world") pushes vertices by offset x (depth / dist)^2.
/// Each fog mode (0 none, 1 linear, 2 exponential, 3 squared), texture use, set of extras and number
/// of point and spot lights is its own program (made on first use).
/// </summary>
internal static class ShaderSource
{
    /// <summary>Point and spot lights a draw takes at most (the nearest to the camera).</summary>
    public const int MaxLocalLights = SceneLook.MaxLocalLights;

    /// <summary>Extras of a program: bits that may be combined.</summary>
    public const int EmissionMap = 1, Projected = 2, EmissionColor = 4;

    const string Header = """
        #version 330
        #define FOG_MODE 0
        #define EXTRAS 0
        #define LOCAL_LIGHTS 0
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
        // point and spot lights in view space: position and 1 / range; colour x intensity; the way a spot shines
        // and the cosine of its outer half angle (below -1 for a point light); the cosines of the inner half angles
        #if LOCAL_LIGHTS > 0
        uniform vec4 localPos[4];
        uniform vec4 localColor[4];
        uniform vec4 localSpot[4];
        uniform vec4 localInner;
        #endif
        #if (EXTRAS & 1) != 0
        uniform vec4 emissionTiling;
        out vec2 emissionCoord;
        #endif
        #if (EXTRAS & 2) != 0
        uniform mat4 projectorFromView;   // view space to the projector's picture, tiling included
        out vec2 projectedCoord;
        #endif
        void main() {
            fragTexCoord = vertexTexCoord * texTiling.xy + texTiling.zw;
        #if (EXTRAS & 1) != 0
            emissionCoord = vertexTexCoord * emissionTiling.xy + emissionTiling.zw;
        #endif
            vec4 c = vertexColor * instanceColor;
            vec4 viewPos = instanceTransform * vec4(vertexPosition, 1.0);
            if (lit > 0.5) {
                // for rotation x scale, the normal matrix is m / (column length)^2, no inverse needed;
                // normals and the lights are all in view space
                mat3 m = mat3(instanceTransform);
                vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
                vec3 n = normalize(m * (vertexNormal / s2));
                vec3 light = ambient.rgb + lightColor.rgb * max(dot(n, -lightDir), 0.0);
        #if LOCAL_LIGHTS > 0
                for (int i = 0; i < LOCAL_LIGHTS; i++) {
                    vec3 toLight = localPos[i].xyz - viewPos.xyz;
                    float d2 = dot(toLight, toLight);
                    float fall = clamp(1.0 - d2 * localPos[i].w * localPos[i].w, 0.0, 1.0);
                    vec3 l = toLight * inversesqrt(max(d2, 1e-8));
                    float cone = localSpot[i].w < -1.0 ? 1.0 : smoothstep(localSpot[i].w, localInner[i], dot(-l, localSpot[i].xyz));
                    light += localColor[i].rgb * (max(dot(n, l), 0.0) * fall * fall * cone);
                }
        #endif
                c.rgb *= light;
            }
            fragColor = c;
        #if (EXTRAS & 2) != 0
            projectedCoord = (projectorFromView * viewPos).xy;
        #endif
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
        #define EXTRAS 0
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fogCoord;
        uniform sampler2D texture0;
        uniform vec4 fogColor;
        uniform float fogDensity;
        #if (EXTRAS & 5) != 0
        uniform vec4 emissionColor;
        #endif
        #if (EXTRAS & 1) != 0
        uniform sampler2D emissionMap;
        in vec2 emissionCoord;
        #endif
        #if (EXTRAS & 2) != 0
        uniform sampler2D projectedMap;
        in vec2 projectedCoord;
        #endif
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
        #if (EXTRAS & 1) != 0
            c.rgb += texture(emissionMap, emissionCoord).rgb * emissionColor.rgb;
        #elif (EXTRAS & 4) != 0
            c.rgb += emissionColor.rgb;
        #endif
        #if (EXTRAS & 2) != 0
            vec4 p = texture(projectedMap, projectedCoord);
            c.rgb += p.rgb * p.a;
        #endif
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

    /// <summary>
    /// What is past the end of a linear fog shows the fog colour whatever its material, light and picture (the mix
    /// takes none of them there), so it is drawn with these: the position worked out exactly as by the other programs,
    /// and the fog colour with the material's alpha.
    /// </summary>
    const string FoggedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 matProjection;
        out float fragAlpha;
        void main() {
            fragAlpha = vertexColor.a * instanceColor.a;
            vec4 viewPos = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = matProjection * viewPos;
        }
        """;

    /// <summary>The fragment shader of the fogged programs.</summary>
    public const string FoggedFragment = """
        #version 330
        in float fragAlpha;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(fogColor.rgb, fragAlpha);
        }
        """;

    /// <summary>The vertex shader of what lies wholly past the end of a linear fog, instanced or of one object.</summary>
    public static string FoggedVertexFor(bool single) => single
        ? FoggedVertex.Replace("in mat4 instanceTransform;", "uniform mat4 instanceTransform;", StringComparison.Ordinal)
            .Replace("in vec4 instanceColor;", "uniform vec4 instanceColor;", StringComparison.Ordinal)
        : FoggedVertex;

    /// <summary>The vertex shader of instanced meshes for a fog mode, extras and number of point and spot lights.</summary>
    public static string InstancedVertex(int fogMode, int extras = 0, int localLights = 0) =>
        WithLights(With(Instanced, fogMode, extras), localLights);

    /// <summary>The vertex shader of one object drawn alone: the same as the instanced one with its matrix and colour
    /// as uniforms.</summary>
    public static string SingleVertex(int fogMode, int extras = 0, int localLights = 0) => WithLights(With(Instanced
        .Replace("in mat4 instanceTransform;", "uniform mat4 instanceTransform;", StringComparison.Ordinal)
        .Replace("in vec4 instanceColor;", "uniform vec4 instanceColor;", StringComparison.Ordinal), fogMode, extras), localLights);

    /// <summary>The vertex shader of the immediate batch (world-space quads) for a fog mode.</summary>
    public static string BatchVertex(int fogMode) => With(Batch, fogMode, 0);

    // the lights' loop has a fixed length, so the compiler unrolls it, and a pass without them has no loop at all
    // (a loop of a uniform length costs a software rasterizer's vertex stage even when it runs no turn)
    static string WithLights(string source, int localLights) =>
        source.Replace("#define LOCAL_LIGHTS 0\n", "#define LOCAL_LIGHTS " + Math.Clamp(localLights, 0, MaxLocalLights) + "\n", StringComparison.Ordinal);

    /// <summary>The fragment shader for one fog mode and extras, with or without the texture read.</summary>
    public static string FragmentFor(bool textured, int fogMode, int extras = 0)
    {
        var fs = textured ? Fragment : Fragment.Replace("texture(texture0, fragTexCoord) * ", "", StringComparison.Ordinal);
        return With(fs, fogMode, extras);
    }

    static string With(string source, int fogMode, int extras) => source
        .Replace("#define FOG_MODE 0\n", "#define FOG_MODE " + Math.Clamp(fogMode, 0, 3) + "\n", StringComparison.Ordinal)
        .Replace("#define EXTRAS 0\n", "#define EXTRAS " + (extras & 7) + "\n", StringComparison.Ordinal);
}
