namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the lit shader (sun with a shadow map, sky/ground ambient, emission, fog; drawn instanced),
/// its depth-only twin for the shadow pass, and the particle shader.
/// </summary>
internal static class LitShaderSource
{
    // Both instanced shaders pin the instance matrix to the same attribute slots: the mesh's vertex array keeps the
    // per-instance setting of whichever shader drew it last, and a different slot would turn normals into garbage.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = colDiffuse;
            fragEmission = emission;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Merged static meshes: colour and emission one per part (not interpolated, see <see cref="MergedFragment"/>),
    /// each piece moved or hidden by its slot.
    /// </summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec4 pieces[128];
        out vec3 fragWorld;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            vec4 piece = pieces[int(vertexTexCoord.x + 0.5)];
            fragWorld = vertexPosition + piece.xyz;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragEmission = vertexTangent.rgb;
            gl_Position = piece.w > 0.5 ? mvp * vec4(fragWorld, 1.0) : vec4(2.0, 2.0, 2.0, 1.0);
        }
        """;

    public const string BatchDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec4 pieces[128];
        void main()
        {
            vec4 piece = pieces[int(vertexTexCoord.x + 0.5)];
            gl_Position = piece.w > 0.5 ? mvp * vec4(vertexPosition + piece.xyz, 1.0) : vec4(2.0, 2.0, 2.0, 1.0);
        }
        """;

    /// <summary>Baked debris: every vertex already in the world with its colour and emission (one per piece, not interpolated).</summary>
    public const string DebrisVertex = """
        #version 330
        layout(location = 0) in vec3 debrisPosition;
        layout(location = 1) in vec3 debrisNormal;
        layout(location = 2) in vec4 debrisColor;
        layout(location = 3) in vec4 debrisEmission;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            fragWorld = debrisPosition;
            fragNormal = debrisNormal;
            fragColor = debrisColor;
            fragEmission = debrisEmission.rgb;
            gl_Position = mvp * vec4(debrisPosition, 1.0);
        }
        """;

    public const string DebrisDepthVertex = """
        #version 330
        layout(location = 0) in vec3 debrisPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(debrisPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        uniform float emissionScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 fogHeight;
        uniform vec3 viewPos;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        layout(location = 0) out vec4 finalColor;
        layout(location = 1) out vec4 sunShare;

        float sunVisibility(vec3 p, float ndl)
        {
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0012, 0.0004, ndl);
            float d = p.z - bias;
            float lit = 0.0;
            lit += d > texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += d > texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += d > texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += d > texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -sunDir), 0.0);
            vec4 ls = lightVP * vec4(fragWorld, 1.0);
            vec3 place = ls.xyz / ls.w * 0.5 + 0.5;
            float seen = 1.0;
            if (shadowOn > 0.5 && ndl > 0.0) seen = sunVisibility(place, ndl);
            float sun = ndl * seen;
            float hemi = n.y * 0.5 + 0.5;
            vec3 ambient = mix(ambientGround, ambientSky, hemi);
            vec3 lit = fragColor.rgb * (ambient + sunColor * sun) + fragEmission * emissionScale;
            float dist = length(fragWorld - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            // Haze lies on the ground: it swallows the far edge of the land but leaves the skyline clear.
            fog *= 1.0 - smoothstep(fogHeight.x, fogHeight.y, fragWorld.y);
            finalColor = vec4(mix(min(lit, vec3(1.0)), fogColor, fog * fog * (3.0 - 2.0 * fog)), fragColor.a);
            // For the still world's picture (a second target only there, of floats): the place in the sun's map and
            // its depth less the bias, then in one word's bits what the full sun adds here (lit minus shadowed, hazed,
            // in bytes), how much of the sun the still casters let through (quarters) and the bias's slope, so the
            // shadows of casters on the move can be laid on the picture later with the taps this pixel took.
            vec3 dark = fragColor.rgb * ambient + fragEmission * emissionScale;
            vec3 share = (min(dark + fragColor.rgb * sunColor * ndl, vec3(1.0)) - min(dark, vec3(1.0))) * (1.0 - fog * fog * (3.0 - 2.0 * fog));
            uvec3 bytes = uvec3(clamp(share, 0.0, 1.0) * 255.0 + 0.5);
            uint word = bytes.r | (bytes.g << 8) | (bytes.b << 16) | (uint(seen * 4.0 + 0.5) << 24) | (uint(ndl * 31.0 + 0.5) << 27);
            sunShare = vec4(place.xy, place.z - mix(0.0012, 0.0004, ndl), uintBitsToFloat(word));
        }
        """;

    /// <summary>
    /// Translucent meshes (sand walls, funnels, clouds, rings), lit at their corners: sun without the shadow map,
    /// sky/ground ambient, emission and fog, so a pixel only blends what its corners worked out. They cover whole
    /// screens over the lit world; per-pixel light and four shadow taps cost more than the rest of their pass.
    /// </summary>
    public const string TranslucentVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float emissionScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 fogHeight;
        uniform vec3 viewPos;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float sun = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (ambient + sunColor * sun) + emission * emissionScale;
            float dist = length(world.xyz - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fog *= 1.0 - smoothstep(fogHeight.x, fogHeight.y, world.y);
            fragColor = vec4(mix(min(lit, vec3(1.0)), fogColor, fog * fog * (3.0 - 2.0 * fog)), colDiffuse.a);
            gl_Position = mvp * world;
        }
        """;

    public const string TranslucentFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Instanced shapes whose faces are flat (a box, a wedge, a window row...), lit once per face: every corner of a
    /// face carries its normal, so ambient, sun, emission and the shadow bias are worked out at the corners and passed
    /// flat; the shadow map's place comes from the corners (the sun's view is orthographic, so it interpolates
    /// exactly). Resting debris waiting to be baked is drawn this way.
    /// </summary>
    public const string FaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float emissionScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 fragWorld;
        out vec3 fragShadow;
        flat out vec4 fragBase;
        flat out vec4 fragSun;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragBase = vec4(colDiffuse.rgb * ambient + emission * emissionScale, colDiffuse.a);
            fragSun = vec4(colDiffuse.rgb * sunColor * ndl, mix(0.0012, 0.0004, ndl));
            fragShadow = (lightVP * world).xyz * 0.5 + 0.5;
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The fragment stage of <see cref="FaceVertex"/>: that of the pieces in flight lit per face, the four shadow taps
    /// without branches, with the haze per pixel (instanced shapes can be large).
    /// </summary>
    public static readonly string FaceFragment = WithDefine(MovingFaceFragment, MovingFaceHaze);

    /// <summary>
    /// The lit fragment stage for merged meshes (the still city, baked and moving debris): colour and emission are one
    /// per part, so they are not interpolated (the software renderer sets up and shades fewer values per triangle and
    /// pixel); a vertex without a normal (welded corners of a box) takes its face's own, from how the position changes
    /// across the pixel, which faces the eye already.
    /// </summary>
    public static readonly string MergedFragment = Fragment
        .Replace("in vec4 fragColor;", "flat in vec4 fragColor;", StringComparison.Ordinal)
        .Replace("in vec3 fragEmission;", "flat in vec3 fragEmission;", StringComparison.Ordinal)
        .Replace(
        "    vec3 n = normalize(fragNormal);\n    if (!gl_FrontFacing) n = -n;\n",
        """
            vec3 face = cross(dFdx(fragWorld), dFdy(fragWorld));
            bool given = dot(fragNormal, fragNormal) > 1e-12;
            vec3 n = given ? normalize(fragNormal) : face / max(length(face), 1e-20);
            if (given && !gl_FrontFacing) n = -n;

        """,
        StringComparison.Ordinal);

    /// <summary>
    /// Debris in flight: as <see cref="DebrisVertex"/>, with the place in the shadow map worked out per corner rather
    /// than per pixel (the sun's view is orthographic, so it interpolates exactly).
    /// </summary>
    public const string MovingVertex = """
        #version 330
        layout(location = 0) in vec3 debrisPosition;
        layout(location = 1) in vec3 debrisNormal;
        layout(location = 2) in vec4 debrisColor;
        layout(location = 3) in vec4 debrisEmission;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragShadow;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            fragWorld = debrisPosition;
            fragNormal = debrisNormal;
            fragColor = debrisColor;
            fragEmission = debrisEmission.rgb;
            fragShadow = (lightVP * vec4(debrisPosition, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(debrisPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit fragment stage of debris in flight: the merged one's light, with the shadow map's place from the
    /// corners and no branches (a software renderer runs both sides of one for every pixel). The haze stays per pixel:
    /// what moves is not only small pieces (a car, a big float), and across a large face it does not interpolate.
    /// </summary>
    public const string MovingFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragShadow;
        flat in vec4 fragColor;
        flat in vec3 fragEmission;
        uniform float emissionScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 fogHeight;
        uniform vec3 viewPos;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        out vec4 finalColor;
        void main()
        {
            vec3 face = cross(dFdx(fragWorld), dFdy(fragWorld));
            bool given = dot(fragNormal, fragNormal) > 1e-12;
            vec3 n = given ? normalize(fragNormal) : face / max(length(face), 1e-20);
            n = given && !gl_FrontFacing ? -n : n;
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 p = fragShadow;
            float d = p.z - mix(0.0012, 0.0004, ndl);
            float lit = step(d, texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r)
                + step(d, texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r)
                + step(d, texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r)
                + step(d, texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r);
            bool inside = all(greaterThan(vec4(p.xy, 1.0 - p.xy), vec4(0.0))) && p.z < 1.0;
            float sun = ndl * mix(1.0, inside ? lit * 0.25 : 1.0, shadowOn);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit3 = fragColor.rgb * (ambient + sunColor * sun) + fragEmission * emissionScale;
            float fog = clamp((length(fragWorld - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fog *= 1.0 - smoothstep(fogHeight.x, fogHeight.y, fragWorld.y);
            finalColor = vec4(mix(min(lit3, vec3(1.0)), fogColor, fog * fog * (3.0 - 2.0 * fog)), fragColor.a);
        }
        """;

    /// <summary>
    /// Flat-faced debris in flight, lit once per face: each triangle's last corner carries its face's normal (see
    /// <see cref="ShapeGeometry.Faceted"/>), so ambient, sun, emission and the shadow bias are worked out there and
    /// passed flat; the shadow map's place and the haze come from the corners. <see cref="MovingFaceHaze"/> before
    /// it (after the version line) keeps the haze per pixel, for pieces too large for that; <see cref="MovingFaceReach"/>
    /// works the haze out per pixel from the distance and height the corners pass on.
    /// </summary>
    public const string MovingFaceVertex = """
        #version 330
        layout(location = 0) in vec3 debrisPosition;
        layout(location = 1) in vec3 debrisNormal;
        layout(location = 2) in vec4 debrisColor;
        layout(location = 3) in vec4 debrisEmission;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform float emissionScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec2 fogRange;
        uniform vec2 fogHeight;
        uniform vec3 viewPos;
        out vec3 fragShadow;
        #ifdef HAZE_PER_PIXEL
        out vec3 fragWorld;
        #elif defined(HAZE_FROM_REACH)
        out vec2 fragReach;
        #else
        out float fragFog;
        #endif
        flat out vec4 fragBase;
        flat out vec4 fragSun;
        void main()
        {
            vec3 n = debrisNormal * inversesqrt(max(dot(debrisNormal, debrisNormal), 1e-30));
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragBase = vec4(debrisColor.rgb * ambient + debrisEmission.rgb * emissionScale, debrisColor.a);
            fragSun = vec4(debrisColor.rgb * sunColor * ndl, mix(0.0012, 0.0004, ndl));
            fragShadow = (lightVP * vec4(debrisPosition, 1.0)).xyz * 0.5 + 0.5;
        #ifdef HAZE_PER_PIXEL
            fragWorld = debrisPosition;
        #elif defined(HAZE_FROM_REACH)
            fragReach = vec2(length(debrisPosition - viewPos), debrisPosition.y);
        #else
            float fog = clamp((length(debrisPosition - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fog *= 1.0 - smoothstep(fogHeight.x, fogHeight.y, debrisPosition.y);
            fragFog = fog * fog * (3.0 - 2.0 * fog);
        #endif
            gl_Position = mvp * vec4(debrisPosition, 1.0);
        }
        """;

    /// <summary>The fragment stage of <see cref="MovingFaceVertex"/>: the four shadow taps, without branches, and the haze.</summary>
    public const string MovingFaceFragment = """
        #version 330
        in vec3 fragShadow;
        #ifdef HAZE_PER_PIXEL
        in vec3 fragWorld;
        uniform vec2 fogRange;
        uniform vec2 fogHeight;
        uniform vec3 viewPos;
        #elif defined(HAZE_FROM_REACH)
        in vec2 fragReach;
        uniform vec2 fogRange;
        uniform vec2 fogHeight;
        #else
        in float fragFog;
        #endif
        flat in vec4 fragBase;
        flat in vec4 fragSun;
        uniform vec3 fogColor;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        out vec4 finalColor;
        void main()
        {
            vec3 p = fragShadow;
            float d = p.z - fragSun.a;
            float lit = step(d, texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r)
                + step(d, texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r)
                + step(d, texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r)
                + step(d, texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r);
            bool inside = all(greaterThan(vec4(p.xy, 1.0 - p.xy), vec4(0.0))) && p.z < 1.0;
            vec3 lit3 = fragBase.rgb + fragSun.rgb * mix(1.0, inside ? lit * 0.25 : 1.0, shadowOn);
        #ifdef HAZE_PER_PIXEL
            float fog = clamp((length(fragWorld - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fog *= 1.0 - smoothstep(fogHeight.x, fogHeight.y, fragWorld.y);
            float fragFog = fog * fog * (3.0 - 2.0 * fog);
        #elif defined(HAZE_FROM_REACH)
            float fog = clamp((fragReach.x - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            fog *= 1.0 - smoothstep(fogHeight.x, fogHeight.y, fragReach.y);
            float fragFog = fog * fog * (3.0 - 2.0 * fog);
        #endif
            finalColor = vec4(mix(min(lit3, vec3(1.0)), fogColor, fragFog), fragBase.a);
        }
        """;

    /// <summary>Put after the version line of <see cref="MovingFaceVertex"/> and <see cref="MovingFaceFragment"/>: the haze per pixel.</summary>
    public const string MovingFaceHaze = "#define HAZE_PER_PIXEL\n";

    /// <summary>
    /// Put after the version line of <see cref="MovingFaceVertex"/> and <see cref="MovingFaceFragment"/>: the haze per
    /// pixel from the distance and height passed on from the corners. The height is even across a face; the distance
    /// strays from it by at most about a face's length squared over eight times the distance (half a unit for a slab
    /// of 40 at 430, where the haze begins; the haze then changes by about 1 / 4000), so pieces of any size can be lit
    /// by one shader.
    /// </summary>
    public const string MovingFaceReach = "#define HAZE_FROM_REACH\n";

    /// <summary>A source with <paramref name="define"/> after its version line.</summary>
    public static string WithDefine(string source, string define) => source.Replace("#version 330\n", "#version 330\n" + define, StringComparison.Ordinal);

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Copies a depth texture into the bound target's depth, pixel for texel.</summary>
    public const string DepthCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D stillLayer;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(stillLayer, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(1.0);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A sprite's round spot. Pixels outside it blend in at nothing rather than being discarded, so the software
    /// renderer tests depth before shading: a wreck's dust hangs mostly behind its flying pieces.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            float d = length(uv * 2.0 - 1.0);
            float a = tint.a * (1.0 - smoothstep(0.45, 1.0, d));
            finalColor = vec4(tint.rgb, a);
        }
        """;

    /// <summary>
    /// <see cref="ParticleFragment"/> leaving out the pixels it would blend in at less than 1/255 (the square's
    /// corners), as it did before: a shader that may discard has the software renderer test depth only after shading,
    /// so every hidden pixel of a sprite was shaded too (WRECKTOWN_DEBRIS_DRAW=particlediscard, to compare).
    /// </summary>
    public static readonly string ParticleFragmentDiscard = ParticleFragment.Replace(
        "    finalColor = vec4(tint.rgb, a);",
        "    if (a < 0.004) discard;\n    finalColor = vec4(tint.rgb, a);",
        StringComparison.Ordinal);
}
