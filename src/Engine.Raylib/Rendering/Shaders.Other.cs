namespace Korvane.Engine.Raylib.Rendering;

internal static partial class Shaders
{
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The sky is a unit sphere around the camera, pushed to the far plane. Gradient and broad haze are smooth
    // enough to interpolate from the vertices, so each sky pixel costs one interpolated colour; the sun's disc and
    // tight glow are a separate billboard that only its own pixels pay for.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        out vec3 skyColor;
        """ + FogFunctions + """

        void main()
        {
            vec3 d = normalize(vertexPosition);
            vec3 c = d.y >= 0.0 ? mix(horizon, zenith, pow(d.y, 0.4)) : mix(horizon, ground, pow(-d.y, 0.4));
            // The same haze term the fog uses, so the horizon and distant geometry agree.
            skyColor = c + (hazeColor(d) - fogColor);
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;

    // Read with the scene vertex stage built for projectors, which hands over the box coordinates and the weight
    // from facing and fog: per pixel only the footprint's shape is left. A pool of light (PROJECTOR_LIGHT) also
    // gets the receiver's colour, and its texture on a slot of its own, since the light is only as bright as what it falls on.
    public const string ProjectorFragment = """
        in vec3 projCoord;
        in float projWeight;
        #ifdef PROJECTOR_TEXTURED
        uniform sampler2D texture0;
        #endif
        #ifdef PROJECTOR_LIGHT
        in vec4 fragAlbedo;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D albedoMap;
        #endif
        #endif
        uniform vec4 tint;
        uniform float darken;
        out vec4 finalColor;

        void main()
        {
            vec3 p = projCoord;
            if (abs(p.x) >= 1.0 || abs(p.y) >= 1.0 || p.z <= 0.0 || p.z >= 1.0) discard;
        #ifdef PROJECTOR_TEXTURED
            float shape = texture(texture0, p.xy * 0.5 + 0.5).r;
        #else
            // A soft falloff to the rim, near enough the power 1.6 without a pow per pixel.
            float rim = clamp(1.0 - length(p.xy), 0.0, 1.0);
            float shape = rim * sqrt(rim);
        #endif
        #ifdef PROJECTOR_LIGHT
            // A lamp's light reaches the whole depth of its box: only the far end softens, so the ground can lie anywhere in it.
            shape *= (1.0 - smoothstep(0.85, 1.0, p.z)) * projWeight * tint.a;
            // Past the rim a pixel would add nothing: it skips the texture fetch and the blend.
            if (shape < 0.004) discard;
            vec3 albedo = fragAlbedo.rgb;
        #ifdef TEXTURED
            albedo *= texture(albedoMap, fragUv).rgb;
        #endif
            finalColor = vec4(tint.rgb * albedo * shape, 1.0);
        #else
            // Weaker with depth through the box.
            shape *= (1.0 - smoothstep(0.6, 1.0, p.z)) * projWeight;
            if (darken > 0.5) finalColor = vec4(0.0, 0.0, 0.0, shape * tint.a);
            else finalColor = vec4(tint.rgb * shape * tint.a, 1.0);
        #endif
        }
        """;
}
