namespace Korvane.Engine.Raylib.Rendering;

internal static partial class Shaders
{
    const string PointLightFunctions = """
        uniform vec4 pointPos[8];   // position, range
        uniform vec4 pointColor[8]; // colour times intensity, 1 / range
        uniform vec4 pointSpot[8];  // direction, cosine of the cone (-2 for a point light)
        vec3 pointLight(vec3 n)
        {
            vec3 light = vec3(0.0);
            for (int i = 0; i < POINT_COUNT; i++)
            {
                // One reciprocal square root in place of a length and its divisions.
                vec3 d = pointPos[i].xyz - fragPos;
                float len2 = dot(d, d);
                float inv = inversesqrt(max(len2, 1e-8));
                float att = clamp(1.0 - len2 * inv * pointColor[i].w, 0.0, 1.0);
                att *= att;
        #ifdef SPOTS
                if (pointSpot[i].w > -1.5)
                    att *= smoothstep(pointSpot[i].w, pointSpot[i].w + 0.1, -dot(d, pointSpot[i].xyz) * inv);
        #endif
                light += pointColor[i].rgb * (att * max(dot(n, d) * inv, 0.0));
            }
            return light;
        }
        """;

    public const string LitFragment = CompactDefine + """
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        #ifdef COMPACT
        #ifdef TEXTURED
        in vec3 fragConstAdd;
        in vec4 fragConstMul;
        #ifdef SHADOWS
        in vec3 fragSunAdd;
        in vec3 fragSunMul;
        #endif
        #else
        in vec4 fragBase;
        #ifdef SHADOWS
        in vec3 fragSunLit;
        #endif
        #endif
        #elif defined(POINT_ADD)
        in vec3 fragPointAlbedo;
        #else
        in vec4 fragAlbedo;
        in vec4 fragHaze;
        #if !defined(UNLIT) && !defined(POINT_ADD)
        in vec3 fragAmbient;
        in vec3 fragAdd;
        in vec3 fragSun;
        #endif
        #endif
        #ifdef SHADOWS
        in vec4 fragShadow; // shadow-map coordinates, shadow weight
        #ifdef HARDWARE_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 shadowParams; // texel, normal offset, strength
        #endif
        #if defined(SPECULAR) || defined(POINT_LIGHTS) || defined(POINT_ADD)
        in vec3 fragPos;
        in vec3 fragNormal;
        #endif
        uniform vec3 emission;
        uniform vec4 surface;      // glossiness, metallic
        uniform vec4 specular;     // tint, shininess
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform float smoothOut;   // opaque glossy surfaces: alpha carries 1 - smoothness for the reflections
        out vec4 finalColor;
        #if defined(POINT_LIGHTS) || defined(POINT_ADD)

        """ + PointLightFunctions + """

        #endif

        #ifdef SHADOWS
        float shadowTap(vec2 uv, float ref)
        {
        #ifdef HARDWARE_COMPARE
            return texture(shadowMap, vec3(uv, ref));
        #else
            // Bilinearly weighted between the four nearest texels.
            float texel = shadowParams.x;
            vec2 t = uv / texel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * texel;
            vec4 d = vec4(texture(shadowMap, base).r, texture(shadowMap, base + vec2(texel, 0.0)).r,
                          texture(shadowMap, base + vec2(0.0, texel)).r, texture(shadowMap, base + vec2(texel)).r);
            vec4 l = step(vec4(ref), d);
            return mix(mix(l.x, l.y, f.x), mix(l.z, l.w, f.x), f.y);
        #endif
        }

        float sunVisibility()
        {
            vec3 s = fragShadow.xyz;
            float ref = s.z - 0.0004;
        #if SHADOWS == 1
            float lit = shadowTap(s.xy, ref);
        #else
            // Two filtered lookups a texel and a half apart: soft edges at the price a software renderer can pay.
            vec2 o = vec2(1.2, 0.6) * shadowParams.x;
            float lit = 0.5 * (shadowTap(s.xy - o, ref) + shadowTap(s.xy + o, ref));
        #endif
            // The weight is the strength, faded out toward the edge of the shadowed area; it is zero before a lookup
            // could leave the map, so nothing outside it is ever read as shadow.
            return 1.0 - fragShadow.w + fragShadow.w * lit;
        }
        #endif

        void main()
        {
        #ifdef COMPACT
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragUv);
            vec3 color = fragConstAdd + tex.rgb * fragConstMul.rgb;
        #ifdef SHADOWS
            color += sunVisibility() * (fragSunAdd + tex.rgb * fragSunMul);
        #endif
            finalColor = vec4(color, fragConstMul.a * tex.a);
        #else
            vec3 color = fragBase.rgb;
        #ifdef SHADOWS
            color += sunVisibility() * fragSunLit;
        #endif
            finalColor = vec4(color, fragBase.a);
        #endif
        #else
        #if defined(POINT_ADD)
            // Blocks of pixels no light reaches stop here, before the texture fetch and any lighting work.
            bool reached = false;
            for (int i = 0; i < POINT_COUNT; i++)
            {
                vec3 d = pointPos[i].xyz - fragPos;
                reached = reached || dot(d, d) < pointPos[i].w * pointPos[i].w;
            }
            if (!reached) discard;
            vec3 albedo = fragPointAlbedo;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragUv).rgb;
        #endif
            finalColor = vec4(pointLight(fragNormal) * albedo, 1.0);
        #else
            vec4 albedo = fragAlbedo;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragUv);
        #endif
            float metal = surface.y;
        #ifdef UNLIT
            vec3 color = albedo.rgb + emission;
        #else
        #ifdef SHADOWS
            vec3 sun = fragSun * sunVisibility();
        #else
            vec3 sun = fragSun;
        #endif
            float kd = 1.0 - metal * 0.85;
            vec3 mul = fragAmbient + sun * kd;
            vec3 color = fragAdd;
        #ifdef SPECULAR
            vec3 n = fragNormal;
            vec3 viewDir = normalize(fragPos - camPos);
            vec3 h = normalize(-sunDir - viewDir);
            // The Schlick stand-in for pow(x, shininess), normalised so tighter highlights are brighter.
            float x = max(dot(n, h), 0.0);
            float highlight = x / (specular.w - specular.w * x + x) * (specular.w + 8.0) / 25.0;
            mul += sun * (metal * highlight);
            color += sun * (specular.rgb * ((1.0 - metal) * highlight));
        #endif
        #ifdef POINT_LIGHTS
            mul += pointLight(fragNormal) * kd;
        #endif
            color += albedo.rgb * mul;
        #endif
            finalColor = vec4(mix(color, fragHaze.rgb, fragHaze.a), albedo.a);
        #endif
        #endif
            if (smoothOut > 0.0) finalColor.a = 1.0 - smoothOut;
        }
        """;
}
