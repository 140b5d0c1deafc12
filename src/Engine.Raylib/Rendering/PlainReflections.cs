/*
 * Adds reflections to an already drawn scene image, using its depth and world normals. Render
 * checks the inputs, sizes its own target, compiles the program on first use, uploads camera, sky
 * and march settings, and draws one quad; the Fragment shader does the ray march and the blend. If
 * the target or the program cannot be made, _failed stays set and later calls hand back the scene
 * colour, so a caller can use the returned texture either way. Render leaves its own target bound
 * and sets no depth-test, blend or culling state, so both are the caller's concern.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// The stack's own screen-space reflections: one mirror ray per pixel, marched over the scene depth in a single
/// full-screen pass (GL 3.3, no compute), laid over glossy surfaces by their Fresnel reflectance.
/// </summary>
internal sealed class PlainReflections : IDisposable
{
    readonly RenderTarget _target = new();
    ShaderProgram? _program;
    /// <summary>
    /// Once set it is not cleared, so a failed allocation or compile is neither retried nor logged
    /// again on later frames.
    /// </summary>
    bool _failed;

    /// <summary>Draws the scene with reflections into its own target and returns that target's colour; the scene's colour when it cannot.</summary>
    public uint Render(uint color, uint depth, uint normals, int width, int height, Matrix4x4 viewProjection,
        Vector3 cameraPosition, float near, float far, ScreenSpaceReflections settings, Vector4 skyZenith, Vector4 skyHorizon,
        Vector4 skyGround, Log? log)
    {
        // A texture id of 0 means that input was not drawn; the scene then passes through
        // untouched.
        if (_failed || color == 0 || depth == 0 || normals == 0) return color;
        if (_target.Width != width || _target.Height != height)
        {
            // Half floats keep colours above 1 for the passes that follow. The quad needs no depth
            // buffer, hence the false.
            if (!_target.Create(width, height, PixelFormat.UncompressedR16G16B16A16, false))
            {
                _failed = true;
                log?.Warning($"reflections: no {width}x{height} target for the plain reflections; they are off");
                return color;
            }
        }
        // Compiled on the first call that gets this far. If the constructor throws, _program stays
        // null and _failed keeps the next frame from trying again; exceptions of other types reach
        // the caller.
        try { _program ??= new ShaderProgram(PostProcessingShaders.QuadVertex, Fragment); }
        catch (InvalidOperationException)
        {
            _failed = true;
            log?.Warning("reflections: the plain reflection pass did not compile; it is off");
            return color;
        }
        // The shader uses the inverse to turn a pixel and its depth back into a world position, so
        // viewProjection has to be the matrix the depth was drawn with.
        Matrix4x4.Invert(viewProjection, out var inverse);
        _target.Bind();
        var p = _program;
        Rlgl.EnableShader(p.Shader.Id);
        p.SetMatrix("viewProj", viewProjection);
        p.SetMatrix("invViewProj", inverse);
        p.Set("camPos", cameraPosition);
        // Needed to turn stored depth into distance. With near 0.1 and far 1000, a stored depth of
        // 0.5 gives 200 / 1000.1, only about 0.2 units away, so raw depths cannot be compared with
        // a fixed thickness.
        p.Set("nearFar", new Vector2(near, far));
        p.Set("screen", new Vector4(width, height, 1f / width, 1f / height));
        // At least one unit, so that a zero or negative setting still leaves a ray to march.
        p.Set("maxDistance", Math.Max(1f, settings.MaximumMarchDistance.Value));
        p.Set("skyZenith", skyZenith);
        // The w component is a switch: above 0.5 the shader fills missed rays with a sky gradient,
        // otherwise those pixels keep the scene colour.
        p.Set("skyHorizon", skyHorizon);
        p.Set("skyGround", skyGround);
        // The alpha of this texture carries 1 - smoothness, not opacity. The pass writes alpha 1,
        // so later passes cannot read smoothness from its result.
        Bind(p, "colorTex", 0, color);
        Bind(p, "depthTex", 1, depth);
        Bind(p, "normalTex", 2, normals);
        // The quad is drawn with whichever program is bound, so it is bound again after the
        // uniform and texture calls.
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.LoadDrawQuad();
        // Counts down so that unit 0 is the active one when the loop ends, with none of the three
        // inputs left bound.
        for (int slot = 2; slot >= 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        // This object still owns the texture: the next successful Render draws over it, and a size
        // change or Dispose releases it.
        return _target.Color;
    }

    static void Bind(ShaderProgram p, string sampler, int slot, uint texture)
    {
        // The unit is selected first because EnableTexture binds to the active unit. The sampler
        // then receives the unit's number, not the texture id.
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        p.Set(sampler, slot);
    }

    /// <summary>
    /// Marches in screen space, interpolating 1/w because that is what changes linearly there. The
    /// ray is cut at the near plane and the screen edge: from x 0.75 with a step of 0.5, tMax is
    /// 0.5. A sample hits when it lies behind the scene by less than the thickness, 0.5 at depth
    /// 20; four halvings then narrow the step sixteenfold. Hits fade near the screen border and for
    /// rays turning back to the camera. At smoothness 1 the blend runs from 0.04 head-on to 1 at
    /// grazing angles; at 0.5, grazing gives 0.28 * 0.5 = 0.14.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D colorTex;   // alpha = 1 - smoothness
        uniform sampler2D depthTex;
        uniform sampler2D normalTex;  // world normals, 0..1
        uniform mat4 viewProj;
        uniform mat4 invViewProj;
        uniform vec3 camPos;
        uniform vec2 nearFar;
        uniform vec4 screen;
        uniform float maxDistance;
        uniform vec4 skyZenith, skyHorizon, skyGround; // horizon's w: 1 when the scene has a sky
        const int STEPS = 40;

        vec3 skyAlong(vec3 d)
        {
            return d.y >= 0.0 ? mix(skyHorizon.rgb, skyZenith.rgb, pow(d.y, 0.4)) : mix(skyHorizon.rgb, skyGround.rgb, pow(-d.y, 0.4));
        }

        float linearDepth(float d)
        {
            float n = nearFar.x, f = nearFar.y;
            return 2.0 * n * f / (f + n - (d * 2.0 - 1.0) * (f - n));
        }
        void main()
        {
            vec4 src = texture(colorTex, uv);
            float s = clamp(1.0 - src.a, 0.0, 1.0);
            float d = texture(depthTex, uv).r;
            if (s < 0.05 || d >= 0.99999) { finalColor = vec4(src.rgb, 1.0); return; }
            vec4 w = invViewProj * vec4(uv * 2.0 - 1.0, d * 2.0 - 1.0, 1.0);
            vec3 P = w.xyz / w.w;
            vec3 N = normalize(texture(normalTex, uv).xyz * 2.0 - 1.0);
            vec3 V = normalize(P - camPos);
            vec3 R = reflect(V, N);
            float lin = linearDepth(d);
            vec4 c0 = viewProj * vec4(P + N * (0.01 + 0.002 * lin), 1.0);
            vec4 c1 = viewProj * vec4(P + R * maxDistance, 1.0);
            float nearW = nearFar.x * 1.01;
            if (c1.w < nearW) c1 = mix(c0, c1, (c0.w - nearW) / (c0.w - c1.w));
            vec2 s0 = c0.xy / c0.w * 0.5 + 0.5, s1 = c1.xy / c1.w * 0.5 + 0.5;
            float k0 = 1.0 / c0.w, k1 = 1.0 / c1.w;
            vec2 e = s1 - s0;
            float tMax = 1.0;
            if (e.x > 1e-6) tMax = min(tMax, (1.0 - s0.x) / e.x); else if (e.x < -1e-6) tMax = min(tMax, -s0.x / e.x);
            if (e.y > 1e-6) tMax = min(tMax, (1.0 - s0.y) / e.y); else if (e.y < -1e-6) tMax = min(tMax, -s0.y / e.y);
            // A fixed dither per pixel hides the banding of few steps.
            float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            float dt = tMax / float(STEPS), t = dt * dither, prevT = 0.0;
            float thickness = 0.3 + lin * 0.01;
            float hitT = -1.0;
            for (int i = 0; i < STEPS; i++)
            {
                vec2 q = s0 + e * t;
                float rayLin = 1.0 / mix(k0, k1, t);
                float behind = rayLin - linearDepth(textureLod(depthTex, q, 0.0).r);
                if (behind > 0.0 && behind < thickness)
                {
                    float lo = prevT, hi = t;
                    for (int b = 0; b < 4; b++)
                    {
                        float m = 0.5 * (lo + hi);
                        if (1.0 / mix(k0, k1, m) > linearDepth(textureLod(depthTex, s0 + e * m, 0.0).r)) hi = m; else lo = m;
                    }
                    hitT = hi;
                    break;
                }
                prevT = t;
                t += dt;
            }
            bool sky = skyHorizon.w > 0.5;
            if (hitT < 0.0 && !sky) { finalColor = vec4(src.rgb, 1.0); return; }
            float fade = 0.0;
            vec3 refl = vec3(0.0);
            if (hitT >= 0.0)
            {
                vec2 hit = s0 + e * hitT;
                vec2 edge = min(hit, 1.0 - hit);
                fade = smoothstep(0.0, 0.1, min(edge.x, edge.y)) * clamp(1.0 + dot(R, V) * 2.0 + 1.0, 0.0, 1.0);
                refl = textureLod(colorTex, hit, 0.0).rgb;
            }
            // Where the ray leaves the screen the sky stands in for what it would have met.
            if (sky) { refl = mix(skyAlong(R), refl, fade); fade = 1.0; }
            float NoV = clamp(dot(N, -V), 0.0, 1.0);
            float F = 0.04 + 0.96 * pow(1.0 - NoV, 5.0) * s * s;
            finalColor = vec4(mix(src.rgb, refl, clamp(F * s * fade, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>
    /// The program is null if no Render got as far as compiling it. Texture ids returned earlier
    /// must not be used after this.
    /// </summary>
    public void Dispose()
    {
        _target.Free();
        _program?.Dispose();
    }
}
