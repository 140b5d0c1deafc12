namespace Korvane.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources. World-space values reach the shaders in the game's own axes; only gl_Position is in GL's.</summary>
internal static partial class Shaders
{
    // Shared by the lit and projector programs so both rasterise to exactly the same depth.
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

    // Shared by the lit and projector programs so both rasterise to exactly the same depth. Everything that is
    // constant across a flat-shaded face is lit here, per vertex: a software rasteriser pays for every pixel term.
    public const string SceneVertex = """
        #version 330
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
        uniform vec4 surface;      // glossiness, metallic, unlit, receive shadows
        uniform vec4 surface2;     // double sided, has texture
        uniform mat4 lightVP;
        uniform vec4 shadowParams; // type (0 none, 1 hard, 2 soft), texel, normal offset, strength
        uniform vec3 shadowCenter;
        uniform float shadowRadius;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec4 fragHaze;  // haze colour, fog amount
        out vec4 fragLight; // ambient, sun diffuse factor
        out vec3 fragEnv;   // sky seen in the reflection
        out vec4 fragShadow; // shadow-map coordinates 0..1, fade toward the shadowed area's edge
        invariant gl_Position;
        """ + FogFunctions + """

        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // Texture rows are stored top first; v runs bottom to top.
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragUv = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            vec3 v = wp.xyz - camPos;
            float d = length(v);
            vec3 viewDir = v / max(d, 1e-4);
            if (surface2.x > 0.5 && dot(n, viewDir) > 0.0) n = -n;
            fragNormal = n;
            fragHaze = vec4(hazeColor(viewDir), fogAmount(d));
            float gloss = surface.x, metal = surface.y;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * (1.0 - metal * 0.85);
            // Glossy surfaces pick up a little sky from the reflected direction (tinted by the paint in the pixel stage).
            float ry = reflect(viewDir, n).y;
            float fr = 1.0 - max(dot(n, -viewDir), 0.0);
            fr *= fr;
            vec3 env = mix(ambientGround, ambientSky * 1.3, clamp(ry * 1.6 + 0.3, 0.0, 1.0)) * (0.25 + fr * fr) * gloss;
            float ndl = max(dot(n, -sunDir), 0.0);
            fragLight = vec4(ambient, ndl);
            fragEnv = env;
            // The sun's projection is orthographic, so its coordinates interpolate exactly across a face.
            vec4 sc = lightVP * vec4(wp.xyz + n * (shadowParams.z * (1.5 - ndl)), 1.0);
            fragShadow = vec4(sc.xyz * 0.5 + 0.5, clamp((length(wp.xyz - shadowCenter) / shadowRadius - 0.8) * 5.0, 0.0, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec4 fragHaze;
        in vec4 fragLight;
        in vec3 fragEnv;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        #ifdef HARDWARE_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;      // glossiness, metallic, unlit, receive shadows
        uniform vec4 specular;     // tint, shininess
        uniform vec4 surface2;     // double sided, has texture
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 shadowParams; // type (0 none, 1 hard, 2 soft), texel, normal offset, strength
        uniform int pointCount;
        uniform vec4 pointPos[8];   // position, range
        uniform vec4 pointColor[8]; // colour times intensity
        uniform vec4 pointSpot[8];  // direction, cosine of the cone (-2 for a point light)
        out vec4 finalColor;

        float sunVisibility()
        {
            if (shadowParams.x < 0.5 || surface.w < 0.5) return 1.0;
            vec3 s = fragShadow.xyz;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float ref = s.z - 0.0004;
            float lit;
        #ifdef HARDWARE_COMPARE
            if (shadowParams.x < 1.5) lit = texture(shadowMap, vec3(s.xy, ref));
            else
            {
                // Two filtered lookups a texel and a half apart: soft edges at a software renderer's price.
                vec2 o = vec2(1.2, 0.6) * shadowParams.y;
                lit = 0.5 * (texture(shadowMap, vec3(s.xy - o, ref)) + texture(shadowMap, vec3(s.xy + o, ref)));
            }
        #else
            if (shadowParams.x < 1.5)
            {
                lit = step(ref, texture(shadowMap, s.xy).r);
            }
            else
            {
                // Two taps, each bilinearly weighted between its texels.
                float texel = shadowParams.y;
                lit = 0.0;
                for (int i = 0; i < 2; i++)
                {
                    vec2 t = (s.xy + vec2(i == 0 ? -1.2 : 1.2, i == 0 ? -0.6 : 0.6) * texel) / texel - 0.5;
                    vec2 f = fract(t);
                    vec2 base = (floor(t) + 0.5) * texel;
                    vec4 d = vec4(texture(shadowMap, base).r, texture(shadowMap, base + vec2(texel, 0.0)).r,
                                  texture(shadowMap, base + vec2(0.0, texel)).r, texture(shadowMap, base + vec2(texel)).r);
                    vec4 l = step(vec4(ref), d);
                    lit += mix(mix(l.x, l.y, f.x), mix(l.z, l.w, f.x), f.y);
                }
                lit *= 0.5;
            }
        #endif
            // Fade out toward the edge of the shadowed area instead of ending at a line.
            return mix(mix(1.0, lit, shadowParams.w), 1.0, fragShadow.w);
        }

        void main()
        {
            vec4 albedo = baseColor * fragColor;
            if (surface2.y > 0.5) albedo *= texture(texture0, fragUv);
            vec3 color;
            if (surface.z > 0.5)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 n = fragNormal;
                float ndl = fragLight.w;
                float metal = surface.y;
                vec3 specTint = mix(specular.rgb, albedo.rgb, metal);
                vec3 diffuseAlbedo = albedo.rgb * (1.0 - metal * 0.85);
                float vis = ndl > 0.0 ? sunVisibility() : 0.0;
                float highlight = 0.0;
                if (specular.w > 6.0 && vis * ndl > 0.0)
                {
                    vec3 viewDir = normalize(fragPos - camPos);
                    vec3 h = normalize(-sunDir - viewDir);
                    // Schlick's cheap stand-in for pow(x, shininess), normalised so tighter highlights are brighter.
                    float x = max(dot(n, h), 0.0);
                    highlight = x / (specular.w - specular.w * x + x) * (specular.w + 8.0) / 25.0;
                }
                vec3 light = fragLight.rgb * diffuseAlbedo + specTint * fragEnv
                           + sunColor * (vis * ndl) * (diffuseAlbedo + specTint * highlight);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - fragPos;
                    float len = length(d);
                    if (len >= pointPos[i].w) continue;
                    vec3 pl = d / max(len, 1e-4);
                    float att = clamp(1.0 - len / pointPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (pointSpot[i].w > -1.5)
                        att *= smoothstep(pointSpot[i].w, pointSpot[i].w + 0.1, dot(-pl, pointSpot[i].xyz));
                    light += pointColor[i].rgb * (att * max(dot(n, pl), 0.0)) * diffuseAlbedo;
                }
                color = light + emission;
            }
            color = mix(color, fragHaze.rgb, fragHaze.a);
            finalColor = vec4(color, albedo.a);
        }
        """;
}
