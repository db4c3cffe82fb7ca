/*
 * Holds shader programs as compile-time strings, where shared pieces are joined by constant
 * concatenation: one head opens the three surface vertex stages, and one lighting block sits
 * inside both surface fragment stages. Vertex outputs and fragment inputs meet by name and type,
 * so a change to one stage must be repeated in its partner. The depth stages draw the scene from
 * the light, and the lighting block then reads that map through texture1, so the map has to be
 * filled before surfaces that receive shadows are drawn. The sky pair stands apart and shares only
 * the fog colour and switch with the surfaces.
 */
namespace Bitewater.Engine;

/// <summary>GLSL 330 sources of the lit surface shader (plain and instanced) and the sky dome.</summary>
internal static class Shaders
{
    /// <summary>
    /// Carries the #version line, which GLSL wants ahead of all other code, so text appended to it
    /// must not bring its own. Every stage built on it has to write each output that its fragment
    /// partner reads. shadowCoord expects a world-space point and a unit normal, which makes the
    /// nudge 0.06 world units. Its result is used later without a divide by w, so lightVP has to be
    /// an orthographic projection; a perspective one would look up the wrong place in the map.
    /// </summary>
    const string LitVertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadow;
        out vec3 fragTint;
        // where the point lies in the shadow map, nudged off the surface along its normal so it does not shade itself
        vec4 shadowCoord(vec3 p, vec3 n) { return lightVP * vec4(p + n * 0.06, 1.0); }

        """;

    /// <summary>
    /// Here mvp includes the model matrix, unlike in the instanced variant, so it and matModel must
    /// describe the same placement; otherwise light, fog and shadow would be worked out for a point
    /// other than the one drawn. The normal goes in with w = 0, which drops any translation, and is
    /// made unit length again because scale changes it. Position and normal are set before
    /// shadowCoord, which reads both. The tint is plain white because the fragment stage multiplies
    /// by it in either variant.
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
            fragShadow = shadowCoord(fragPosition, fragNormal);
            fragTint = vec3(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // per-instance model matrix; mvp then holds view and projection only. Raylib leaves the instance
    // attributes switched on in the mesh's vertex array after an instanced draw: a fixed location past
    // every other attribute keeps them from being read as colours or normals by a later plain draw.
    // The matrix's bottom row, always 0 0 0 for a placement, carries the instance's colour (parts of many
    // colours go in one draw), and normals take the scale out column by column: a part is a rotation times a
    // scale along its own axes, whose inverse transpose that is, without an inverse per vertex
    public const string LitVertexInstanced = LitVertexHead + """
        layout(location = 10) in mat4 instanceTransform;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = normalize(r * (vertexNormal / max(s2, vec3(1e-12))));
            fragShadow = shadowCoord(fragPosition, fragNormal);
            gl_Position = mvp * world;
        }
        """;

    // sun and moon shadows, hemisphere ambient, linear fog; shared by the lit and water surfaces
    const string LightingCommon = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform sampler2DShadow texture1;
        uniform vec3 shadowParams; // on, texel size, soft
        in vec4 fragShadow;
        // the map compares depths itself and filters the four nearest answers (smooth edges for one fetch)
        float shadowAt()
        {
            if (shadowParams.x < 0.5) return 1.0;
            vec3 m = fragShadow.xyz * 0.5 + 0.5;
            if (m.x <= 0.0 || m.x >= 1.0 || m.y <= 0.0 || m.y >= 1.0 || m.z >= 1.0) return 1.0;
            m.z -= 0.0015;
            float lit;
            if (shadowParams.z > 0.5)
            {
                float t = shadowParams.y;
                lit = (texture(texture1, m + vec3(-t, -0.5 * t, 0.0)) + texture(texture1, m + vec3(t, 0.5 * t, 0.0))
                     + texture(texture1, m + vec3(-0.5 * t, t, 0.0)) + texture(texture1, m + vec3(0.5 * t, -t, 0.0))) * 0.25;
            }
            else lit = texture(texture1, m);
            // fade out towards the edge of the map's box
            vec2 e = abs(m.xy - 0.5) * 2.0;
            return mix(lit, 1.0, smoothstep(0.8, 1.0, max(e.x, e.y)));
        }
        vec3 ambientAt(vec3 n) { return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5); }
        vec3 fogged(vec3 c, vec3 p)
        {
            float d = length(p - viewPos);
            float keep = clamp((fogRange.y - d) / (fogRange.y - fogRange.x), 0.0, 1.0);
            return mix(fogColor, c, mix(1.0, keep, fogOn));
        }

        """;

    /// <summary>
    /// Texture, material colour, vertex colour and tint are multiplied first, then the pattern
    /// reshades the result by world position, so it runs on unbroken across neighbouring parts. A
    /// patternExtra.w below 0.5 skips the wet band as well as the mottle. Grout width is a fraction
    /// of a tile: 0.05 on 2-metre tiles gives a 0.1-metre strip along two sides. Back faces flip
    /// their normal so both sides light properly. The shadow map is read only where the sun
    /// strikes; at lambert 0.5 in full shade, 0.5 * 0.22 = 0.11 of the sun remains. Emission
    /// ignores shade but is still fogged, while alpha is not.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 patternMottle; // broad noise: cycles per metre, weight; fine term: cycles per metre, weight
        uniform vec4 patternShape;  // base, contrast, metres per tile (0: none), grout shade
        uniform vec4 patternExtra;  // grout width, green mottle: cycles per metre, weight; 0 off, 1 on, 2 on with a cell grain
        uniform vec4 patternWet;    // shade below the wet height (rgb), the height
        out vec4 finalColor;

        """ + LightingCommon + """
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        // a world-space pattern described by numbers (the game says which): mottle, tiles and grout, a green tint, a wet band
        vec3 patterned(vec3 c, vec3 p)
        {
            if (patternExtra.w < 0.5) return c;
            vec2 q = p.xz;
            float g = 0.0;
            if (patternMottle.y > 0.0) g += patternMottle.y * noise(q * patternMottle.x);
            if (patternMottle.w > 0.0) g += patternMottle.w * (patternExtra.w > 1.5 ? hash(floor(q * patternMottle.z)) : noise(q * patternMottle.z));
            float grout = 0.0;
            if (patternShape.z > 0.0)
            {
                vec2 t = q / patternShape.z;
                vec2 f = fract(t);
                g += hash(floor(t));
                grout = clamp(step(f.x, patternExtra.x) + step(f.y, patternExtra.x), 0.0, 1.0);
            }
            c *= patternShape.x + patternShape.y * g;
            if (patternShape.z > 0.0) c = mix(c, c * patternShape.w, grout);
            if (patternExtra.z > 0.0) c.g *= 1.0 + patternExtra.z * noise(q * patternExtra.y);
            float wet = 1.0 - smoothstep(patternWet.w - 0.15, patternWet.w + 0.03, p.y);
            return mix(c, c * patternWet.rgb, wet);
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor * vec4(fragTint, 1.0);
            base.rgb = patterned(base.rgb, fragPosition);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float lambert = max(dot(n, -lightDir), 0.0);
            float shade = lambert > 0.0 ? shadowAt() : 1.0;
            // shade keeps a little of the sun, so it reads as shade and not as a hole
            vec3 lit = base.rgb * (ambientAt(n) + lightColor * lambert * mix(0.22, 1.0, shade)) + emission * fragTint;
            finalColor = vec4(fogged(lit, fragPosition), base.a);
        }
        """;

    // the sea: gentle travelling waves, deep and shallow colours, foam at the shore and on crests, sun glints
    public const string WaterVertex = LitVertexHead + """
        uniform mat4 matModel;
        uniform float time;
        uniform float waveAmp;
        out float fragCrest;
        float wave(vec2 p, vec2 d, float k, float speed) { return sin(dot(p, d) * k + time * speed); }
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec2 p = world.xz;
            // the shallows are calmer: waves grow with depth (red channel)
            float a = waveAmp * mix(0.35, 1.0, vertexColor.r);
            float h = 0.55 * wave(p, vec2(0.8, 0.6), 0.35, 1.3) + 0.3 * wave(p, vec2(-0.4, 0.92), 0.7, 1.9) + 0.15 * wave(p, vec2(0.95, -0.3), 1.6, 2.7);
            float dx = 0.55 * 0.35 * 0.8 * cos(dot(p, vec2(0.8, 0.6)) * 0.35 + time * 1.3) + 0.3 * 0.7 * -0.4 * cos(dot(p, vec2(-0.4, 0.92)) * 0.7 + time * 1.9) + 0.15 * 1.6 * 0.95 * cos(dot(p, vec2(0.95, -0.3)) * 1.6 + time * 2.7);
            float dz = 0.55 * 0.35 * 0.6 * cos(dot(p, vec2(0.8, 0.6)) * 0.35 + time * 1.3) + 0.3 * 0.7 * 0.92 * cos(dot(p, vec2(-0.4, 0.92)) * 0.7 + time * 1.9) + 0.15 * 1.6 * -0.3 * cos(dot(p, vec2(0.95, -0.3)) * 1.6 + time * 2.7);
            world.y += h * a;
            // the sea is laid flat and unscaled in height: lift the vertex in its own space by as much
            vec3 local = vertexPosition + vec3(0.0, h * a / max(matModel[1][1], 1e-4), 0.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragCrest = h;
            fragNormal = normalize(vec3(-dx * a, 1.0, -dz * a));
            fragShadow = shadowCoord(fragPosition, vec3(0.0, 1.0, 0.0));
            fragTint = vec3(1.0);
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    /// <summary>
    /// Vertex red is the depth and green the shore foam. At depth 0.3 the smoothstep to 0.6 gives
    /// 0.5, an even mix of shallow and deep colour. A green of 1 pulses between 0.65 and 1 with the
    /// lap; crest foam starts at a wave height of 0.75, adds at most 0.25 and is scaled by depth,
    /// so it vanishes at the shore. The shadow is looked up for every pixel because the glint needs
    /// it too: full shade removes the glint but leaves 0.35 of the diffuse sun. Foam, glint and
    /// grazing reflection also raise alpha, or they would fade away on clear water.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragCrest;
        uniform vec4 colDiffuse;
        uniform vec4 shallowColor;
        uniform float time;
        uniform float cover; // 1: a flat sea hides the bed below a few hand-widths (its every edge would show through still water)
        out vec4 finalColor;

        """ + LightingCommon + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            // fine ripples on top of the waves, for the glints to sparkle on
            vec2 q = fragPosition.xz;
            // they fade out with distance: packed closer than the pixels, they would draw bands along the horizon
            float near = 1.0 - smoothstep(25.0, 70.0, length(viewPos - fragPosition));
            n = normalize(n + vec3(sin(q.x * 2.3 + time * 2.1) + sin(q.y * 1.7 - time * 1.6), 0.0, cos(q.y * 2.1 + time * 1.8) + cos(q.x * 1.9 - time * 2.4)) * (0.05 * near));
            float depth = fragColor.r;
            // the deep colour (and its cover) is reached well before full depth: a sea bed seen through a metre or more
            // of water shows its block edges and steps as lines across the sea, most of all on a flat sea
            vec4 water = mix(shallowColor, colDiffuse, smoothstep(0.0, 0.6, depth));
            float shade = shadowAt();
            float lambert = max(dot(n, -lightDir), 0.0);
            vec3 c = water.rgb * (ambientAt(n) + lightColor * lambert * mix(0.35, 1.0, shade));
            // foam: where the water meets sand or quay (green channel), and a little on the crests
            float lap = 0.5 + 0.5 * sin(time * 1.4 + (q.x + q.y) * 0.15);
            float foam = clamp(fragColor.g * (0.65 + 0.35 * lap) + smoothstep(0.75, 1.0, fragCrest) * 0.25 * depth, 0.0, 1.0);
            c = mix(c, (ambientSky + lightColor) * 0.95, foam * 0.85);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(v - lightDir);
            float glint = pow(max(dot(n, h), 0.0), 90.0) * shade;
            c += lightColor * glint * 1.4;
            // looking across the water it reflects more of the sky
            float fres = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            c = mix(c, ambientSky * 1.25, fres * 0.4);
            float alpha = clamp(max(mix(water.a, 1.0, cover * smoothstep(0.02, 0.15, depth)), foam) + glint + fres * 0.2, 0.0, 1.0);
            finalColor = vec4(fogged(c, fragPosition), alpha);
        }
        """;

    // the shadow map: depth only
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Reads right to left: the instance matrix places the vertex in the world, then mvp applies
    /// the light's view and projection alone. Passing an mvp that already holds a model matrix
    /// would place each part twice. The matrix takes four attribute locations, 10 to 13, the same
    /// as in the instanced lit stage, so instance data is bound alike for both passes.
    /// </summary>
    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Serves both depth vertex stages, which hand over nothing but a position. The depth is
    /// written by the fixed pipeline from that position, so the constant white has no bearing on
    /// the shadow map. No texture is read and no pixel discarded, so a surface with transparent
    /// texels still casts the shadow of its whole triangles.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The direction is the vertex position in the dome's own space, taken before mvp, so the dome
    /// has to be centred on its origin and drawn around the camera without a turn of its own, or
    /// the horizon would tilt. Its size does not matter to the colours. After the divide by w the
    /// depth is 0.99999 wherever the vertex lies, so the far plane cannot clip the dome; with z
    /// equal to w it would tie with the cleared depth and could fail a strict less-than test.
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
            // just inside the far end of the depth range: behind everything drawn, in front of the cleared depth
            gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    /// <summary>
    /// Interpolation shortens the direction, so it is normalised per pixel; h is then the sine of
    /// the height above the horizon. The ground colour is complete from h = -0.2 down. sunCos is
    /// compared with the cosine of the angle to the sun, so a larger value means a smaller disc,
    /// and sunDir must be unit length. The sun goes in before the haze, so fog veils a low sun,
    /// while the horizon band comes after and stays bright. With fog on, h = 0.1 lies halfway
    /// between -0.02 and 0.22, which gives half fog colour. The band is down to about 6% there,
    /// since exp(-2.8) is 0.06.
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
        uniform vec3 horizonGlow;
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
            // a glowing band just above the horizon, so sea and sky part even when both are dark
            sky += horizonGlow * (smoothstep(-0.004, 0.004, h) * exp(-max(h, 0.0) * 28.0));
            finalColor = vec4(sky, 1.0);
        }
        """;
}
