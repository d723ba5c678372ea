namespace MotoPursuit.Platform;

/// <summary>
/// GLSL 330 sources. Kept small: on software GL every instruction of a fragment shader costs. World space is
/// our left-handed one throughout; only the view-projection matrix knows about clip space.
/// Attribute names are the ones raylib binds to locations 0 … 3.
/// </summary>
internal static class Shaders
{
    // Per-instance attributes (one instance per drawn object; objects sharing mesh and material draw in
    // one call): the three rows of the affine model matrix in column-vector form, then
    // (light mask, receives shadows, 0, 0).
    public const int InstanceRow0 = 8, InstanceRow1 = 9, InstanceRow2 = 10, InstanceExtra = 11;

    private const string InstanceInputs = """
        layout(location = 8) in vec4 instRow0; layout(location = 9) in vec4 instRow1;
        layout(location = 10) in vec4 instRow2; layout(location = 11) in vec4 instExtra;
        vec3 instWorld(vec3 p) { vec4 q = vec4(p, 1.0); return vec3(dot(instRow0, q), dot(instRow1, q), dot(instRow2, q)); }
        """;

    // TEXTURED (defined by LitVertexFor and LitFragmentFor) 0 for materials without a texture: no fetch, and one
    // varying fewer to set up per triangle. SHADOWS: 0 no sun shadows, 1 the box only (an object out of the near
    // map's reach), 2 the box and the near map.
    public static string LitVertexFor(bool textured, int shadows)
        => WithDefines(LitVertex, $"#define TEXTURED {Flag(textured)}\n#define SHADOWS {shadows}\n");

    // a variant of a source: the defines go straight after its version line
    private static string WithDefines(string source, string defines) => source.Replace("#version 330\n", "#version 330\n" + defines);

    private static int Flag(bool on) => on ? 1 : 0;

    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        """ + InstanceInputs + """
        uniform mat4 uViewProj; uniform vec4 uUvST; uniform mat4 uLightVP; uniform mat4 uNearVP;
        out vec3 vWorld; out vec3 vNormal;
        #if TEXTURED
        out vec2 vUv;
        #endif
        out vec4 vColor; flat out int vMask;
        #if SHADOWS > 0
        out vec3 vShadow;
        #endif
        #if SHADOWS > 1
        out vec3 vNear;
        #endif
        void main() {
            vWorld = instWorld(vertexPosition);
            // normals by the cofactor matrix: right under any scale, mirrored ones included
            vec3 c0 = vec3(instRow0.x, instRow1.x, instRow2.x), c1 = vec3(instRow0.y, instRow1.y, instRow2.y), c2 = vec3(instRow0.z, instRow1.z, instRow2.z);
            vec3 x = cross(c1, c2);
            vNormal = (x * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z) * sign(dot(c0, x));
        #if TEXTURED
            vUv = vertexTexCoord * uUvST.xy + uUvST.zw;
        #endif
            vColor = vertexColor;
            // the light mask, and bit 8 when the object receives shadows: one flat value, nothing to interpolate
            vMask = int(instExtra.x + 0.5) | (instExtra.y > 0.5 ? 256 : 0);
            // the sun's view is orthographic: its coordinates interpolate linearly, so work them out per vertex
        #if SHADOWS > 0
            vShadow = (uLightVP * vec4(vWorld, 1.0)).xyz * 0.5 + 0.5;
        #endif
        #if SHADOWS > 1
            vNear = (uNearVP * vec4(vWorld, 1.0)).xyz * 0.5 + 0.5;
        #endif
            gl_Position = uViewProj * vec4(vWorld, 1.0);
        }
        """;

    // Software GL runs both sides of every branch (only a loop can stop early, after its body has run once), so the
    // lit shader is written as straight-line code: each pixel pays for everything in it.
    // uFog: x mode (0 off, 1 linear, 2 exp, 3 exp2), y density, z start, w end.
    // uLightTiles: one texel per screen tile, the bits of the lights whose sphere the tile may see;
    // uTiles: xy the viewport's bottom-left corner in window pixels, z 1 / tile size. A block of pixels shades
    // together and shares a tile, so the loop over the tile's lights ends for the whole block at once.
    // uShadowMap: the shadow atlas, the sun's box with every caster, then the near map (uAtlas: xy the box's scale
    // into it; zw the near map's scale, which starts at uAtlas.x), compared and filtered.
    // uShadow: x strength (0 = no map), y the box's edge margin (a filter's reach, in box units), z its depth bias,
    // w 1 when the near map was drawn. uNear: xy half a texel along the diagonal when soft (else 0), z the near
    // map's depth bias.
    // uLightPos[i].w = 1 / range², uLightColor = colour × intensity, uLightDir = a spot's direction and the cosine of
    // half its cone (w below −1 for point lights); the instance's mask picks the lights reaching it.
    // LIGHTS (defined by LitFragmentFor): 0 none, 1 point lights only, 2 spots among them; SHADOWS as above; FOG the
    // fog's mode as uFog.x has it; LIT 0 for a material shown as its colours are; TWO_SIDED 1 for a double-sided one,
    // whose back faces turn their normals to the eye: a draw compiles out the work it does not need.
    public static string LitFragmentFor(int lights, int shadows, bool textured, int fog, bool lit, bool twoSided)
        => WithDefines(LitFragment, $"#define LIGHTS {lights}\n#define SHADOWS {shadows}\n#define TEXTURED {Flag(textured)}\n#define FOG {fog}\n" +
                                    $"#define LIT {Flag(lit)}\n#define TWO_SIDED {Flag(twoSided)}\n");

    private const string LitFragment = """
        #version 330
        in vec3 vWorld; in vec3 vNormal;
        #if TEXTURED
        in vec2 vUv;
        #endif
        in vec4 vColor; flat in int vMask;
        #if SHADOWS > 0
        in vec3 vShadow;
        #endif
        #if SHADOWS > 1
        in vec3 vNear;
        #endif
        uniform sampler2D uTex; uniform sampler2DShadow uShadowMap; uniform vec4 uAtlas; uniform vec4 uNear; uniform sampler2D uLightTiles; uniform vec4 uTiles;
        uniform vec4 uColor; uniform vec3 uEmission;
        uniform vec3 uSunDir; uniform vec3 uSunColor; uniform vec3 uAmbient; uniform vec3 uEye;
        uniform vec3 uFogColor; uniform vec4 uFog;
        uniform vec4 uLightPos[8]; uniform vec4 uLightColor[8]; uniform vec4 uLightDir[8];
        uniform vec4 uShadow;
        out vec4 fragColor;

        // SHADOWS 2: two filtered fetches from the atlas wherever the pixel is (each compares four texels and filters
        // the answers). Inside the near map both fetch it, half a texel either way along the diagonal, so an edge ramps
        // over two texels; towards its edge one still does, blended by how far out the pixel is into the box's;
        // beyond it, the box. SHADOWS 1, for an object wholly beyond the near map's blend: the box's fetch alone.
        #if SHADOWS > 0
        float sunVisibility(float ndl) {
            // depth changes across a texel by the tangent of the light's slant: grazing faces need the most offset
            float slope = 1.0 + min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 6.0);
            vec3 s = vShadow;
            bool outside = s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0;
            vec3 box = vec3(clamp(s.xy, uShadow.y, 1.0 - uShadow.y) * uAtlas.xy, s.z - uShadow.z * slope);
        #if SHADOWS == 1
            return outside ? 1.0 : texture(uShadowMap, box);
        #else
            vec2 e = abs(vNear.xy - 0.5);
            float t = uShadow.w > 0.5 && vNear.z < 1.0 ? clamp((max(e.x, e.y) - 0.42) / 0.06, 0.0, 1.0) : 1.0;
            vec3 near = vec3(vNear.xy * uAtlas.zw + vec2(uAtlas.x, 0.0), vNear.z - uNear.z * slope);
            vec3 h = vec3(uNear.xy, 0.0);
            float a = texture(uShadowMap, t < 1.0 ? near - h : box);
            float b = texture(uShadowMap, t > 0.0 ? box : near + h);
            float far = outside ? 1.0 : b;
            return t <= 0.0 ? 0.5 * (a + b) : mix(a, far, t);
        #endif
        }
        #endif

        void main() {
        #if TEXTURED
            vec4 base = texture(uTex, vUv) * uColor * vColor;
        #else
            vec4 base = uColor * vColor;
        #endif
            vec3 toEye = uEye - vWorld;
        #if LIT
            vec3 n = normalize(vNormal);
        #if TWO_SIDED
            n = dot(n, toEye) < 0.0 ? -n : n;
        #endif
            float ndl = max(dot(n, -uSunDir), 0.0);
        #if SHADOWS > 0
            float sun = ndl * mix(1.0, sunVisibility(ndl), uShadow.x * float((vMask >> 8) & 1));
        #else
            float sun = ndl;
        #endif
            vec3 light = uAmbient + uSunColor * sun;
        #if LIGHTS > 0
            int m = vMask & int(texelFetch(uLightTiles, ivec2((gl_FragCoord.xy - uTiles.xy) * uTiles.z), 0).r * 255.0 + 0.5);
            // tested first, so a block without lights runs the body once, masked, rather than twice
            if (m != 0) do {
                int bit = m & -m;
                m ^= bit;
                int i = (floatBitsToInt(float(bit)) >> 23) - 127;   // the bit's index: a power of two's exponent
                vec3 d = uLightPos[i].xyz - vWorld;
                float dd = max(dot(d, d), 0.0001);
                float att = max(1.0 - dd * uLightPos[i].w, 0.0);
                att *= att;
                vec3 l = d * inversesqrt(dd);
            #if LIGHTS > 1
                vec4 spot = uLightDir[i];
                att *= spot.w < -1.0 ? 1.0 : smoothstep(spot.w, mix(spot.w, 1.0, 0.25), -dot(l, spot.xyz));
            #endif
                light += uLightColor[i].rgb * (att * max(dot(n, l), 0.0));
            } while (m != 0);
        #endif
            vec3 c = base.rgb * light + uEmission;
        #else
            vec3 c = base.rgb + uEmission;
        #endif
        #if FOG == 0
            fragColor = vec4(c, base.a);
        #else
            float dist = length(toEye);
        #if FOG == 1
            float fog = clamp((uFog.w - dist) / max(uFog.w - uFog.z, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            float fog = exp(-uFog.y * dist);
        #else
            float k = uFog.y * dist;
            float fog = exp(-k * k);
        #endif
            fragColor = vec4(mix(uFogColor, c, fog), base.a);
        #endif
        }
        """;

    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        """ + InstanceInputs + """
        uniform mat4 uViewProj;
        void main() { gl_Position = uViewProj * vec4(instWorld(vertexPosition), 1.0); }
        """;

    public const string ShadowFragment = """
        #version 330
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0); }
        """;

    // the still casters' shadow map into the atlas's box, texel for texel (the viewport starts at the atlas's corner)
    public const string DepthCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D uDepth;
        void main() { gl_FragDepth = texelFetch(uDepth, ivec2(gl_FragCoord.xy), 0).r; }
        """;

    // the near map's part of the atlas back to clear where last frame's casters were: the far plane's depth, with no
    // fetch and no depth written by the shader
    public const string DepthClearVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    public const string DepthClearFragment = """
        #version 330
        void main() { }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uInvViewProj; uniform vec3 uEye;
        out vec3 vDir;
        void main() {
            // the ray through the near plane: with a far plane millions of metres out (an end camera) the far one
            // lies at infinity in floats, and its point divides by nothing
            vec4 near = uInvViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vDir = near.xyz / near.w - uEye;
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    // uSun: rgb the disc's colour (0: no sun), w the cosine of the disc's angular radius.
    // uClouds: x cover (0 none), yz drift offset, w 0. uLight: rgb the light clouds get (ambient and sun).
    // uHills: x ridge height (sine of elevation, 0 none), y tint towards the ground colour.
    // uHaze: rgb the fog colour, w 1 when fog is on: the sky meets fogged ground at the horizon in the fog's colour.
    public const string SkyFragment = """
        #version 330
        in vec3 vDir;
        uniform vec3 uTop; uniform vec3 uHorizon; uniform vec3 uGround; uniform vec3 uSunDir; uniform vec4 uSun;
        uniform vec4 uClouds; uniform vec3 uLight; uniform vec4 uHills; uniform vec4 uHaze;
        uniform sampler2D uCloudTex;
        out vec4 fragColor;
        // a sine from a parabola refined once (within a thousandth): a quarter of the built-in's work on software GL
        float wave(float x) {
            float t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
            float y = 4.0 * t * (1.0 - abs(t));
            return y * (0.775 + 0.225 * abs(y));
        }
        void main() {
            vec3 d = normalize(vDir);
            bool up = d.y >= 0.0;
            vec3 c = mix(uHorizon, up ? uTop : uGround, sqrt(up ? d.y : min(-d.y * 4.0, 1.0)));
            // far hills: a ridge line of a few waves round the horizon, hazed towards the horizon colour at their feet
            float ridge = -1.0;
            if (uHills.x > 0.0) {
                float az = atan(d.z, d.x);
                ridge = uHills.x * (0.55 + 0.25 * wave(az * 3.0 + 1.3) + 0.12 * wave(az * 7.0 + 0.4) + 0.08 * wave(az * 17.0 + 2.1));
                if (d.y < ridge && d.y > -0.05) {
                    float up = clamp(d.y / ridge, 0.0, 1.0);
                    c = mix(uHorizon, uGround, uHills.y * (0.35 + 0.65 * up));
                }
            }
            if (uHaze.w > 0.5) c = mix(c, uHaze.rgb, exp(-abs(d.y) * 40.0) * 0.6);
            // sun glow and disc without pow (slow on software GL); the hills hide the disc
            float s = max(dot(d, -uSunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s12 = s4 * s4 * s4;
            c += uSun.rgb * (s12 * 0.18);
            if (d.y > ridge) c += uSun.rgb * (smoothstep(uSun.w, mix(uSun.w, 1.0, 0.4), s) * 1.5);
            // clouds on a layer far overhead, two scales of one tiling noise drifting with the wind, thinning towards the horizon
            if (uClouds.x > 0.0 && d.y > 0.0) {
                vec2 p = d.xz / (d.y + 0.12) * 0.22 + uClouds.yz;
                float n = texture(uCloudTex, p).r * 0.65 + texture(uCloudTex, p * 2.7 + vec2(0.37, 0.61)).r * 0.35;
                float edge = 1.0 - uClouds.x;
                float a = smoothstep(edge * 0.8, edge * 0.8 + 0.22, n) * smoothstep(0.0, 0.18, d.y);
                vec3 cloud = uLight * (0.78 + 0.3 * n) + uSun.rgb * (s4 * 0.2);
                c = mix(c, cloud, a * 0.92);
            }
            fragColor = vec4(c, 1.0);
        }
        """;

    // fog per corner: a billboard is small, and this pass is the one that overdraws most
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 uViewProj; uniform vec3 uEye; uniform vec4 uFog;
        out vec2 vUv; out vec4 vColor; out float vFog;
        void main() {
            vUv = vertexTexCoord; vColor = vertexColor;
            float vis = 1.0;
            if (uFog.x > 0.5) {
                float dist = length(uEye - vertexPosition);
                if (uFog.x < 1.5) vis = clamp((uFog.w - dist) / max(uFog.w - uFog.z, 0.0001), 0.0, 1.0);
                else { float k = uFog.y * dist; vis = uFog.x < 2.5 ? exp(-k) : exp(-k * k); }
            }
            vFog = vis;
            gl_Position = uViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    // uMode: y 1 = additive (fog fades it out) else alpha-blended (fog tints it). No discard: a clear texel blends
    // to nothing either way, and software GL tests depth earlier without one. DOT 1 (ParticleFragmentFor): a system
    // without a texture is a soft round dot worked out here, cheaper than a fetch.
    public static string ParticleFragmentFor(bool dot)
        => WithDefines(ParticleFragment, $"#define DOT {Flag(dot)}\n");

    private const string ParticleFragment = """
        #version 330
        in vec2 vUv; in vec4 vColor; in float vFog;
        uniform sampler2D uTex; uniform vec4 uMode; uniform vec3 uFogColor;
        out vec4 fragColor;
        void main() {
        #if DOT
            vec2 q = vUv * 2.0 - 1.0;
            vec4 c = vec4(vColor.rgb, vColor.a * clamp(1.0 - dot(q, q), 0.0, 1.0));
        #else
            vec4 c = vColor * texture(uTex, vUv);
        #endif
            fragColor = uMode.y > 0.5 ? vec4(c.rgb, c.a * vFog) : vec4(mix(uFogColor, c.rgb, vFog), c.a);
        }
        """;

    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec4 uUvRect;
        out vec2 vUv;
        void main() { vUv = uUvRect.xy + (vertexPosition.xy * 0.5 + 0.5) * uUvRect.zw; gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    // uAlpha.x: output alpha (the accumulation pass blends by it; the final copy writes 1)
    public const string BlitFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D uTex; uniform vec4 uAlpha;
        out vec4 fragColor;
        void main() { fragColor = vec4(texture(uTex, vUv).rgb, uAlpha.x); }
        """;
}
