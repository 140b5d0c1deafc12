namespace Korvane.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources. World-space values reach the shaders in the game's own axes; only gl_Position is in GL's.</summary>
internal static partial class Shaders
{
    // Fog and sky glow are shared text so distant geometry fades into exactly the sky's horizon colour.
    const string FogFunctions = """
        uniform vec4 fogParams;   // mode (0 off, 1 linear, 2 exp, 3 exp2), start, end, density
        uniform vec3 fogColor;
        uniform vec3 sunGlow;
        uniform vec3 sunDir;      // direction the sunlight travels
        float fogAmount(float d)
        {
            if (fogParams.x < 0.5) return 0.0;
            if (fogParams.x < 1.5) return clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 1e-3), 0.0, 1.0);
            float k = fogParams.w * d;
            if (fogParams.x < 2.5) return 1.0 - exp(-k);
            return 1.0 - exp(-k * k);
        }
        vec3 hazeColor(vec3 viewDir)
        {
            float mu = max(dot(viewDir, -sunDir), 0.0);
            float m2 = mu * mu;
            return fogColor + sunGlow * (0.45 * m2 * m2 * m2);
        }
        """;

    // Surfaces without per-pixel lights or highlights get everything but the texture and the shadow lookup summed
    // at the vertices, fog included: a handful of interpolated values per pixel instead of thirty.
    const string CompactDefine = """
        #if !defined(UNLIT) && !defined(POINT_ADD) && !defined(PROJECTOR) && !defined(POINT_LIGHTS) && !defined(SPECULAR)
        #define COMPACT
        #endif

        """;

    // One source, compiled once per combination of features (see LitFeatures): a software rasteriser runs both
    // sides of every branch, so each draw gets a program holding only the work its material needs. Everything
    // constant across a flat-shaded face is lit here, per vertex; the lighting is split into the parts that
    // multiply the albedo and the parts added to it, so the pixel stage is a few multiply-adds.
    // The lit, point-light and projector programs all share it so they rasterise to exactly the same depth.
    public const string SceneVertex = CompactDefine + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 camPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;      // glossiness, metallic, vertex light (0: vertex colours tint the albedo), sky reflection
        uniform vec4 specular;     // tint, shininess
        uniform vec3 sunColor;
        uniform mat4 lightVP;
        uniform vec4 shadowParams; // texel, normal offset, strength
        uniform vec3 shadowCenter;
        uniform float shadowRadius;
        #ifdef IMPOSTER
        uniform float ImposterExposure;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef COMPACT
        #ifdef TEXTURED
        out vec3 fragConstAdd; // fogged light and haze added on top of the texture
        out vec4 fragConstMul; // fogged light that multiplies the texture; alpha
        #ifdef SHADOWS
        out vec3 fragSunAdd;   // fogged sunlight added, before shadowing
        out vec3 fragSunMul;   // fogged sunlight that multiplies the texture, before shadowing
        #endif
        #else
        out vec4 fragBase;     // fogged colour without the shadowed sunlight; alpha
        #ifdef SHADOWS
        out vec3 fragSunLit;   // fogged sunlit colour added where the sun reaches
        #endif
        #endif
        #elif defined(POINT_ADD)
        out vec3 fragPointAlbedo; // the albedo the point lights light: diffuse share, through the fog
        #else
        out vec4 fragAlbedo;  // material colour times vertex colour
        out vec4 fragHaze;    // haze colour, fog amount
        #if !defined(UNLIT) && !defined(POINT_ADD) && !defined(PROJECTOR)
        out vec3 fragAmbient; // light that multiplies the albedo
        out vec3 fragAdd;     // light added on top (sky reflection on the clear coat, emission)
        out vec3 fragSun;     // sunlight reaching the face, before shadowing
        #endif
        #endif
        #ifdef SHADOWS
        out vec4 fragShadow;  // shadow-map coordinates 0..1; strength, faded toward the edge of the shadowed area
        #endif
        #if defined(SPECULAR) || defined(POINT_LIGHTS) || defined(POINT_ADD)
        out vec3 fragPos;
        out vec3 fragNormal;
        #endif
        #ifdef PROJECTOR
        uniform mat4 worldToProjector;
        uniform vec3 projDir;
        out vec3 projCoord;    // position in the projector's box: x, y in -1..1, z in 0..1
        out float projWeight;  // facing the projector, through the fog
        #endif
        invariant gl_Position;
        """ + FogFunctions + """

        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
        #ifdef TEXTURED
            // Texture rows are stored top first; v runs bottom to top.
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragUv = vec2(uv.x, 1.0 - uv.y);
        #endif
            // Vertex colours are either a tint or, on a surface with light baked in (street lamps on a road), light.
            vec4 albedo = baseColor * mix(vertexColor, vec4(1.0), step(1e-6, surface.z));
        #ifdef IMPOSTER
            albedo.rgb *= ImposterExposure;
            // An impostor's vertex alpha is the most fog it takes: far ranges stay a shade darker than the haze.
            float fogCap = vertexColor.a;
            albedo.a = baseColor.a;
        #endif
            vec3 v = wp.xyz - camPos;
            float d = length(v);
            vec3 viewDir = v / max(d, 1e-4);
        #ifdef DOUBLE_SIDED
            if (dot(n, viewDir) > 0.0) n = -n;
        #endif
        #if defined(SPECULAR) || defined(POINT_LIGHTS) || defined(POINT_ADD)
            fragPos = wp.xyz;
            fragNormal = n;
        #endif
            float fog = fogAmount(d);
        #ifdef IMPOSTER
            fog = min(fog, fogCap);
        #endif
        #ifdef PROJECTOR
            // The box is an affine map of the world, so its coordinates interpolate exactly across a face.
            projCoord = (worldToProjector * wp).xyz;
            projWeight = clamp(dot(n, -projDir) * 1.5, 0.0, 1.0) * (1.0 - fog);
        #endif
            vec3 haze = hazeColor(viewDir);
        #if defined(POINT_ADD)
            // Added over the lit pass, which already drew the fog: only these lights' share of the unfogged colour.
            fragPointAlbedo = albedo.rgb * ((1.0 - surface.y * 0.85) * (1.0 - fog));
        #elif !defined(COMPACT)
            fragAlbedo = albedo;
            fragHaze = vec4(haze, fog);
        #endif
        #if !defined(UNLIT) && !defined(POINT_ADD) && !defined(PROJECTOR)
            float gloss = surface.x, metal = surface.y;
            float kd = 1.0 - metal * 0.85;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * kd;
            // Glossy surfaces pick up a little sky from the reflected direction (tinted by the paint when metallic).
            float ry = reflect(viewDir, n).y;
            float fr = 1.0 - max(dot(n, -viewDir), 0.0);
            fr *= fr;
            vec3 env = mix(ambientGround, ambientSky * 1.3, clamp(ry * 1.6 + 0.3, 0.0, 1.0)) * (0.25 + fr * fr) * gloss;
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 amb = ambient * kd + env * metal;
            amb += vertexColor.rgb * (surface.z * kd);
            vec3 add = specular.rgb * (1.0 - metal) * env + emission;
            // Mirror-like surfaces (glass, clear coat) reflect the sky itself: haze at the horizon to the sky's
            // colour overhead, the ground below, strongest at grazing angles.
            float skyUp = clamp(ry * 1.8, 0.0, 1.0);
            vec3 skyRefl = mix(mix(ambientGround * 0.7, fogColor, step(-0.05, ry)), ambientSky * 1.8, skyUp);
            add += skyRefl * (surface.w * (0.3 + 0.7 * fr));
            vec3 sun = sunColor * ndl;
        #ifdef COMPACT
            vec3 sunMul = sun * kd, sunAdd = vec3(0.0);
        #ifdef VERTEX_SPECULAR
            // The same highlight as per pixel, broad enough to interpolate.
            vec3 hv = normalize(-sunDir - viewDir);
            float x = max(dot(n, hv), 0.0);
            float highlight = x / (specular.w - specular.w * x + x) * (specular.w + 8.0) / 25.0;
            sunMul += sun * (metal * highlight);
            sunAdd = sun * (specular.rgb * ((1.0 - metal) * highlight));
        #endif
            float keep = 1.0 - fog;
            vec3 hazed = haze * fog;
        #ifdef TEXTURED
        #ifdef SHADOWS
            fragConstAdd = add * keep + hazed;
            fragConstMul = vec4(albedo.rgb * amb * keep, albedo.a);
            fragSunAdd = sunAdd * keep;
            fragSunMul = albedo.rgb * sunMul * keep;
        #else
            fragConstAdd = (add + sunAdd) * keep + hazed;
            fragConstMul = vec4(albedo.rgb * (amb + sunMul) * keep, albedo.a);
        #endif
        #else
        #ifdef SHADOWS
            fragBase = vec4((add + albedo.rgb * amb) * keep + hazed, albedo.a);
            fragSunLit = (sunAdd + albedo.rgb * sunMul) * keep;
        #else
            fragBase = vec4((add + sunAdd + albedo.rgb * (amb + sunMul)) * keep + hazed, albedo.a);
        #endif
        #endif
        #else
            fragAmbient = amb;
            fragAdd = add;
            fragSun = sun;
        #endif
        #ifdef SHADOWS
            // The projection of the sun is orthographic, so its coordinates interpolate exactly across a face.
            vec4 sc = lightVP * vec4(wp.xyz + n * (shadowParams.y * (1.5 - ndl)), 1.0);
            // Interpolated, the distance can only come out too long: a pixel with any weight lies inside the map.
            float fade = clamp((length(wp.xyz - shadowCenter) / shadowRadius - 0.8) * 5.0, 0.0, 1.0);
            fragShadow = vec4(sc.xyz * 0.5 + 0.5, shadowParams.z * (1.0 - fade));
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
