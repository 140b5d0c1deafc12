namespace Korvane.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources. World-space values reach the shaders in the game's own axes; only gl_Position is in GL's.</summary>
internal static partial class Shaders
{
    // Shared by the lit and projector programs so both rasterise to exactly the same depth.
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
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec4 fragHaze;  // haze colour, fog amount
        invariant gl_Position;
        """ + FogFunctions + """

        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            // Texture rows are stored top first; v runs bottom to top.
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragUv = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            // Fog per vertex: large surfaces are tessellated finely enough for it, and it is the costliest pixel term.
            vec3 v = wp.xyz - camPos;
            float d = length(v);
            fragHaze = vec4(hazeColor(v / max(d, 1e-4)), fogAmount(d));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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
            return fogColor + sunGlow * (0.45 * pow(mu, 6.0));
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec4 fragHaze;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;      // glossiness, metallic, unlit, receive shadows
        uniform vec4 surface2;     // double sided
        uniform vec3 camPos;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform mat4 lightVP;
        uniform vec4 shadowParams; // type (0 none, 1 hard, 2 soft), texel, normal offset, strength
        uniform vec3 shadowCenter;
        uniform float shadowRadius;
        uniform int pointCount;
        uniform vec4 pointPos[8];   // position, range
        uniform vec4 pointColor[8]; // colour times intensity
        uniform vec4 pointSpot[8];  // direction, cosine of the cone (-2 for a point light)
        uniform vec3 sunDir;
        out vec4 finalColor;

        float sunVisibility(vec3 n, float ndl)
        {
            if (shadowParams.x < 0.5 || surface.w < 0.5) return 1.0;
            vec3 p = fragPos + n * (shadowParams.z * (1.5 - ndl));
            vec4 sc = lightVP * vec4(p, 1.0);
            vec3 s = sc.xyz / sc.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float bias = 0.0004;
            float lit;
            if (shadowParams.x < 1.5)
            {
                lit = s.z - bias > texture(shadowMap, s.xy).r ? 0.0 : 1.0;
            }
            else
            {
                // Two taps, each bilinearly weighted between its texels: soft edges at a software renderer's price.
                vec2 size = vec2(1.0 / shadowParams.y);
                lit = 0.0;
                for (int i = 0; i < 2; i++)
                {
                    vec2 o = vec2(i == 0 ? -1.0 : 1.0, i == 0 ? -0.5 : 0.5) * 1.2;
                    vec2 t = (s.xy + o * shadowParams.y) * size - 0.5;
                    vec2 f = fract(t);
                    vec2 base = (floor(t) + 0.5) * shadowParams.y;
                    vec4 d = vec4(texture(shadowMap, base).r, texture(shadowMap, base + vec2(shadowParams.y, 0.0)).r,
                                  texture(shadowMap, base + vec2(0.0, shadowParams.y)).r, texture(shadowMap, base + shadowParams.yy).r);
                    vec4 l = step(vec4(s.z - bias), d);
                    lit += mix(mix(l.x, l.y, f.x), mix(l.z, l.w, f.x), f.y);
                }
                lit *= 0.5;
            }
            // Fade out toward the edge of the shadowed area instead of ending at a line.
            float edge = clamp((length(fragPos - shadowCenter) / shadowRadius - 0.8) * 5.0, 0.0, 1.0);
            return mix(mix(1.0, lit, shadowParams.w), 1.0, edge);
        }

        void main()
        {
            vec4 albedo = baseColor * fragColor * texture(texture0, fragUv);
            vec3 viewDir = normalize(fragPos - camPos);
            vec3 color;
            if (surface.z > 0.5)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (surface2.x > 0.5 && dot(n, viewDir) > 0.0) n = -n;
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                float gloss = surface.x, metal = surface.y;
                float shininess = exp2(1.0 + gloss * 7.0);
                vec3 specTint = mix(vec3(0.04 + 0.2 * gloss), albedo.rgb, metal);
                vec3 diffuseAlbedo = albedo.rgb * (1.0 - metal * 0.85);
                float vis = ndl > 0.0 ? sunVisibility(n, ndl) : 0.0;
                vec3 h = normalize(l - viewDir);
                float spec = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.0;
                vec3 direct = sunColor * vis * (diffuseAlbedo * ndl + specTint * spec * ndl);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * diffuseAlbedo;
                // Glossy surfaces pick up a little sky from the reflected direction.
                float ry = reflect(viewDir, n).y;
                float fr = 1.0 - max(dot(n, -viewDir), 0.0);
                fr *= fr;
                ambient += mix(ambientGround, ambientSky * 1.3, clamp(ry * 1.6 + 0.3, 0.0, 1.0)) * specTint * (0.25 + fr * fr) * gloss;
                vec3 points = vec3(0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - fragPos;
                    float len = length(d);
                    vec3 pl = d / max(len, 1e-4);
                    float att = clamp(1.0 - len / pointPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (pointSpot[i].w > -1.5)
                        att *= smoothstep(pointSpot[i].w, pointSpot[i].w + 0.1, dot(-pl, pointSpot[i].xyz));
                    float pndl = max(dot(n, pl), 0.0);
                    vec3 ph = normalize(pl - viewDir);
                    float pspec = pow(max(dot(n, ph), 0.0), shininess) * (shininess + 8.0) / 25.0;
                    points += pointColor[i].rgb * att * (diffuseAlbedo * pndl + specTint * pspec * pndl);
                }
                color = direct + ambient + points + emission;
            }
            color = mix(color, fragHaze.rgb, fragHaze.a);
            finalColor = vec4(color, albedo.a);
        }
        """;
}
