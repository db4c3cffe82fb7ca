/*
 * Holds the GLSL text for drawing lit surfaces and the sky as compile-time constants. Both lit
 * vertex shaders output the same world-space position and normal, so either one pairs with the
 * single lit fragment shader. The sky pair passes only a direction between its stages. Uniform and
 * varying names are the contract with the calling code and between stages, so a rename has to be
 * made on both sides.
 */
namespace Bitewater.Engine;

/// <summary>GLSL 330 sources of the lit surface shader (plain and instanced) and the sky dome.</summary>
internal static class Shaders
{
    /// <summary>
    /// Must stay first in the concatenation, because GLSL accepts only whitespace and comments
    /// before #version.
    /// </summary>
    const string LitVertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        """;

    /// <summary>
    /// Here mvp includes the model matrix, since it multiplies the raw vertex position. The 0.0 as
    /// fourth component keeps translation out of the normal.
    /// </summary>
    public const string LitVertex = LitVertexHead + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // per-instance model matrix; mvp then holds view and projection only
    public const string LitVertexInstanced = LitVertexHead + """
        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus, and must be unit length because it
    /// is not normalized here. Fog comes after emission, so glowing surfaces fade too, while alpha
    /// is left alone. With fogRange (0, 300) and d = 75, keep is 0.75: a quarter fog colour. Equal
    /// range ends would divide by zero.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float lambert = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * lambert) + emission;
            float d = length(fragPosition - viewPos);
            float keep = clamp((fogRange.y - d) / (fogRange.y - fogRange.x), 0.0, 1.0);
            lit = mix(fogColor, lit, mix(1.0, keep, fogOn));
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>
    /// The vertex position doubles as the view direction, so the dome must be centred on its own
    /// origin.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDir;
        void main()
        {
            skyDir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// h is the sine of the elevation. Ground colour is half mixed in at h = -0.1 and complete at
    /// -0.2. Haze is mixed in after the sun, so it veils a low disc; at h = 0.1 it covers half.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 skyDir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        uniform float sunOn;
        uniform vec3 fogColor;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyDir);
            float h = d.y;
            vec3 sky = h >= 0.0
                ? mix(horizon, zenith, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(horizon, ground, clamp(-h * 5.0, 0.0, 1.0));
            float s = dot(d, sunDir);
            float disc = smoothstep(sunCos - 0.0008, sunCos + 0.0004, s);
            float glow = pow(max(s, 0.0), 48.0) * 0.3;
            sky += sunColor * (disc + glow) * sunOn;
            // haze at the horizon meets the fogged ground
            sky = mix(sky, fogColor, fogOn * (1.0 - smoothstep(-0.02, 0.22, h)));
            finalColor = vec4(sky, 1.0);
        }
        """;
}
