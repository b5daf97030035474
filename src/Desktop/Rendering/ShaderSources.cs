using System.Globalization;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// The GLSL of the desktop renderer (OpenGL 3.3 core). Attribute names are raylib's, so its loader binds
/// them to the locations the mesh uploads use. Lighting: half-Lambert sun (soft, friendly falloff) with a
/// shadow term, a sky-to-ground hemisphere ambient, a faint rim light, emission, then distance fog toward
/// the horizon colour.
/// </summary>
internal static class ShaderSources
{
    // Per-copy attributes of instanced drawing (see InstanceBuffer): the model matrix's columns, the base
    // colour, and emission with the receives-shadows flag in w.
    private const string InstanceInputs =
        """
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceExtra;
        """;

    public const string LitVertex =
        "#version 330\n" + InstanceInputs +
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 lightVP;
        // World planes (xyz normal, w offset) a slice of the view keeps the positive side of (see SceneRenderer).
        uniform vec4 sliceNear;
        uniform vec4 sliceFar;
        out float gl_ClipDistance[2];
        invariant gl_Position;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow;
        flat out vec4 fragExtra;
        flat out float fragMirrored;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The inverse transpose of a rotation-and-scale matrix, without inverting: divide by each
            // axis's squared scale (exact unless a parent's uneven scale shears the object).
            mat3 basis = mat3(model);
            vec3 inverseScaleSq = 1.0 / vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal * inverseScaleSq);
            // A mirroring model turns the winding round, and with it which side OpenGL calls the front.
            fragMirrored = determinant(basis) < 0.0 ? 1.0 : 0.0;
            // The copy's base colour times the vertex colour: one value for the fragment shader to read.
            fragColor = instanceColor * vertexColor;
            fragShadow = (lightVP * world).xyz;
            fragExtra = instanceExtra;
            gl_ClipDistance[0] = dot(sliceNear, vec4(world.xyz, 1.0));
            gl_ClipDistance[1] = dot(sliceFar, vec4(world.xyz, 1.0));
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The lit fragment shader for one <paramref name="variant"/>: only what that kind of surface uses is in it
    /// (a software rasteriser runs both sides of every branch for every pixel, so code a surface skips still
    /// costs unless it is compiled out). HARDWARE_SHADOW picks the comparing sampler, otherwise depths are
    /// compared here. The four near lookups sit 0.75 texel of a 1024 map off the point, in texels of a
    /// <paramref name="shadowMapSize"/> one, so the soft edge is as wide on the ground at any map size.
    /// </summary>
    public static string LitFragment(bool hardwareShadow, int shadowMapSize, LitVariant variant) => "#version 330\n" + (hardwareShadow ? "#define HARDWARE_SHADOW 1\n" : "") +
        ((variant & LitVariant.Textured) != 0 ? "#define TEXTURED 1\n" : "") +
        ((variant & LitVariant.Unlit) != 0 ? "#define UNLIT 1\n" : "") +
        ((variant & LitVariant.Shadowed) != 0 ? "#define SHADOWED 1\n" : "") +
        ((variant & LitVariant.OneLookup) != 0 ? "#define ONE_LOOKUP 1\n" : "") +
        string.Create(CultureInfo.InvariantCulture, $"#define SHADOW_SPREAD {0.75f * shadowMapSize / 1024f:0.0####}\n#define CLOSE_IN_FROM {CloseInFrom:0.0####}\n#define CLOSE_IN_METRES {CloseInMetres:0.0####}\n") +
        """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragShadow;
        flat in vec4 fragExtra;
        flat in float fragMirrored;
        uniform sampler2D texture0;
        #ifdef HARDWARE_SHADOW
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 shadowParams; // x: on, y: strength, z: texel size, w: fade distance
        out vec4 finalColor;

        #ifdef SHADOWED
        float shadowTap(vec2 uv, float depth)
        {
        #ifdef HARDWARE_SHADOW
            return texture(shadowMap, vec3(uv, depth));
        #else
            return depth <= texture(shadowMap, uv).r ? 1.0 : 0.0;
        #endif
        }

        float visibility(float ndl, float dist)
        {
            if (shadowParams.x < 0.5 || fragExtra.w < 0.5) return 1.0;
            vec3 s = fragShadow * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float texel = shadowParams.z;
            // Slope-scaled bias: surfaces edge-on to the sun need more to avoid acne.
            // (In texels of a 1024 map, as the spread, so it is the same depth at any map size.)
            float texel1024 = texel * SHADOW_SPREAD / 0.75;
            float bias = texel1024 * 1.5 + texel1024 * 3.0 * (1.0 - clamp(ndl, 0.0, 1.0));
            float d = s.z - bias;
            // Near the camera, four filtered lookups around the point: a soft edge about three texels wide.
            // Farther off, where a texel covers a pixel or two, the four close in on the point over a few metres
            // until they are one filtered lookup, its edge a texel wide, so no line shows where the two meet.
            // A surface drawn only where it is deeper than that (ONE_LOOKUP) takes the one lookup straight away.
        #ifdef ONE_LOOKUP
            float v = shadowTap(s.xy, d);
        #else
            float far = clamp((dist - shadowParams.w * CLOSE_IN_FROM) / CLOSE_IN_METRES, 0.0, 1.0);
            vec2 spread = vec2(SHADOW_SPREAD * (1.0 - far) * texel);
            float v = 0.25 * (shadowTap(s.xy - spread, d)
                            + shadowTap(s.xy + vec2(spread.x, -spread.y), d)
                            + shadowTap(s.xy + vec2(-spread.x, spread.y), d)
                            + shadowTap(s.xy + spread, d));
        #endif
            // Shadows fade out over the last fifth of the shadow distance instead of ending at an edge.
            float fade = clamp((dist - shadowParams.w * 0.8) / (shadowParams.w * 0.2), 0.0, 1.0);
            return mix(v, 1.0, fade);
        }
        #endif

        void main()
        {
            vec4 albedo = fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
        #endif
            vec3 toEye = cameraPos - fragPosition;
            float dist = length(toEye);
        #ifdef UNLIT
            vec3 color = albedo.rgb + fragExtra.xyz;
        #else
            vec3 n = normalize(fragNormal);
            // Engine front faces are clockwise, which OpenGL calls back faces (the other way round for a
            // mirrored model): the back of a double-sided surface is lit as its own side.
            if (gl_FrontFacing != (fragMirrored > 0.5)) n = -n;
            float ndl = dot(n, -lightDir);
            float wrap = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            float direct = wrap * wrap;
        #ifdef SHADOWED
            // Surfaces turned away from the sun get almost no direct light: no need to look up a shadow.
            if (direct > 0.02) direct *= 1.0 - shadowParams.y * (1.0 - visibility(ndl, dist));
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float edge = 1.0 - clamp(dot(n, toEye) / max(dist, 1e-4), 0.0, 1.0);
            float rim = edge * edge * edge * 0.18;
            vec3 color = albedo.rgb * (ambient + lightColor * direct) + rim * ambientSky + fragExtra.xyz;
        #endif
            // fogRange: where the fog starts, and one over its length.
            float fog = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>Where the four shadow lookups start closing in on the point, as a fraction of the shadow distance.</summary>
    public const float CloseInFrom = 0.4f;

    /// <summary>Metres over which the four shadow lookups close in until they are one.</summary>
    public const float CloseInMetres = 4f;

    /// <summary>Metres from the camera beyond which every shadow lookup is the single one (see <see cref="CloseInFrom"/>).</summary>
    public static float OneLookupBeyond(float shadowDistance) => shadowDistance * CloseInFrom + CloseInMetres;

    public const string DepthVertex =
        "#version 330\n" + InstanceInputs +
        """
        in vec3 vertexPosition;
        uniform mat4 viewProjection;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            gl_Position = viewProjection * (model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment =
        """
        #version 330
        void main()
        {
        }
        """;

    // Drawn as a full-screen rectangle through raylib's 2D batch, so it takes the batch's attributes.
    public const string SkyVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main()
        {
            // On the far plane: drawn after the opaque world, the sky fills only what nothing covered.
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w;
        }
        """;

    public const string SkyFragment =
        """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;   // tan of half the field of view across and up; zero for orthographic
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;    // towards the sun
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            // gl_FragCoord counts from the bottom-left, as the engine's screen points do.
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float up = dir.y;
            float t = clamp(up, 0.0, 1.0);
            vec3 sky = mix(skyHorizon, skyTop, pow(t, 0.55));
            // Below the horizon the sky stays the horizon colour, slightly deeper, as distant haze.
            sky = up < 0.0 ? mix(skyHorizon, skyHorizon * 0.92, clamp(-up * 4.0, 0.0, 1.0)) : sky;
            // The glow adds less than a step of the 8-bit colour more than about 40 degrees from the sun.
            float toSun = dot(dir, sunDir);
            float sun = toSun > 0.75 ? pow(toSun, 350.0) * 0.9 + pow(toSun, 12.0) * 0.12 : 0.0;
            finalColor = vec4(sky + sunColor * sun, 1.0);
        }
        """;
}
