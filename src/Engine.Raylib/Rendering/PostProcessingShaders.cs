/*
 * Holds the GLSL that PostProcessing.End compiles on first use and runs in order: motion, normals,
 * one anti-aliasing pass, motion blur, then the resolve to the window. The motion texture links
 * them: xy is the current uv minus last frame's, and z is raw depth. The temporal pass subtracts
 * xy, so a pixel at 0.50 with motion 0.02 reads history at 0.48; the blur turns z into distance.
 * Uniforms are set by name from C#, so a rename must be made on both sides. Reproject has no
 * #version line, because its users must put that first.
 */
namespace Korvane.Engine.Raylib.Rendering;

/// <summary>Full-screen passes of the post-processing stack. Each draws one quad over its target.</summary>
internal static class PostProcessingShaders
{
    /// <summary>
    /// Shared by the passes here and by PlainReflections. The quad's corners already are clip-space
    /// positions, so no matrix is applied, and uv runs from 0 to 1 over the target whatever its
    /// size; passes that need pixel steps get them through texel or sourceSize. The output must
    /// stay named uv, since each fragment shader declares it as its input. The attribute names are
    /// raylib's default ones, which is how the position and texture coordinates of LoadDrawQuad
    /// find their way in.
    /// </summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition, 1.0); }
        """;

    // World position of a pixel from its depth, and where the camera saw that point the frame before.
    const string Reproject = """
        uniform mat4 invViewProj;   // this frame, without jitter
        uniform mat4 prevViewProj;  // last frame, without jitter
        uniform sampler2D depthTex;
        vec3 worldAt(vec2 p, float d)
        {
            vec4 w = invViewProj * vec4(p * 2.0 - 1.0, d * 2.0 - 1.0, 1.0);
            return w.xyz / w.w;
        }
        vec2 motionAt(vec2 p, float d)
        {
            vec4 prev = prevViewProj * vec4(worldAt(p, d), 1.0);
            return p - (prev.xy / max(prev.w, 1e-5) * 0.5 + 0.5);
        }
        """;

    /// <summary>Screen motion of each pixel since the last frame (the camera's motion; the world is still).</summary>
    public const string MotionFragment = "#version 330\nin vec2 uv;\nout vec4 finalColor;\n" + Reproject + """

        void main()
        {
            float d = texture(depthTex, uv).r;
            finalColor = vec4(motionAt(uv, d), d, 1.0);
        }
        """;

    /// <summary>View normals from the depth's slopes: the smaller step on each axis keeps silhouettes sharp.</summary>
    public const string NormalFragment = "#version 330\nin vec2 uv;\nout vec4 finalColor;\nuniform vec2 texel;\n" + Reproject + """

        void main()
        {
            float d = texture(depthTex, uv).r;
            if (d >= 1.0) { finalColor = vec4(0.5, 0.5, 1.0, 0.0); return; }
            vec3 p = worldAt(uv, d);
            vec3 r = worldAt(uv + vec2(texel.x, 0.0), texture(depthTex, uv + vec2(texel.x, 0.0)).r) - p;
            vec3 l = p - worldAt(uv - vec2(texel.x, 0.0), texture(depthTex, uv - vec2(texel.x, 0.0)).r);
            vec3 u = worldAt(uv + vec2(0.0, texel.y), texture(depthTex, uv + vec2(0.0, texel.y)).r) - p;
            vec3 b = p - worldAt(uv - vec2(0.0, texel.y), texture(depthTex, uv - vec2(0.0, texel.y)).r);
            vec3 dx = dot(r, r) < dot(l, l) ? r : l;
            vec3 dy = dot(u, u) < dot(b, b) ? u : b;
            vec3 n = normalize(cross(dy, dx));
            finalColor = vec4(n * 0.5 + 0.5, 1.0);
        }
        """;

    /// <summary>
    /// Morphological anti-aliasing: finds luma edges, walks along each edge to both of its ends and blends the pixel
    /// with its neighbour across the edge by how far it lies from the nearer end (the coverage of the stair step).
    /// </summary>
    public const string MorphologicalFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D colorTex;
        uniform vec2 texel;
        uniform int searchSteps;
        float luma(vec3 c) { c = clamp(c, 0.0, 1.0); return sqrt(dot(c, vec3(0.299, 0.587, 0.114))); }
        float lumaAt(vec2 p) { return luma(textureLod(colorTex, p, 0.0).rgb); }
        void main()
        {
            vec4 c = textureLod(colorTex, uv, 0.0);
            float m = luma(c.rgb);
            float n = lumaAt(uv + vec2(0.0, texel.y)), s = lumaAt(uv - vec2(0.0, texel.y));
            float e = lumaAt(uv + vec2(texel.x, 0.0)), w = lumaAt(uv - vec2(texel.x, 0.0));
            float hi = max(max(max(n, s), max(e, w)), m), lo = min(min(min(n, s), min(e, w)), m);
            float range = hi - lo;
            if (range < max(0.05, hi * 0.125)) { finalColor = c; return; }

            float ne = lumaAt(uv + texel), sw = lumaAt(uv - texel);
            float nw = lumaAt(uv + vec2(-texel.x, texel.y)), se = lumaAt(uv + vec2(texel.x, -texel.y));
            float edgeH = abs(n + s - 2.0 * m) * 2.0 + abs(ne + se - 2.0 * e) + abs(nw + sw - 2.0 * w);
            float edgeV = abs(e + w - 2.0 * m) * 2.0 + abs(ne + nw - 2.0 * n) + abs(se + sw - 2.0 * s);
            bool horizontal = edgeH >= edgeV;

            // Across the edge: toward the neighbour that differs more.
            float l1 = horizontal ? s : w, l2 = horizontal ? n : e;
            float g1 = abs(l1 - m), g2 = abs(l2 - m);
            bool first = g1 >= g2;
            float gradient = max(g1, g2) * 0.25;
            float across = horizontal ? texel.y : texel.x;
            if (first) across = -across;
            float edgeLuma = 0.5 * (m + (first ? l1 : l2));

            vec2 start = uv + (horizontal ? vec2(0.0, across * 0.5) : vec2(across * 0.5, 0.0));
            vec2 along = horizontal ? vec2(texel.x, 0.0) : vec2(0.0, texel.y);
            vec2 p1 = start - along, p2 = start + along;
            float d1 = lumaAt(p1) - edgeLuma, d2 = lumaAt(p2) - edgeLuma;
            bool done1 = abs(d1) >= gradient, done2 = abs(d2) >= gradient;
            for (int i = 1; i < searchSteps && !(done1 && done2); i++)
            {
                float stride = i < 3 ? 1.0 : 2.0;
                if (!done1) { p1 -= along * stride; d1 = lumaAt(p1) - edgeLuma; done1 = abs(d1) >= gradient; }
                if (!done2) { p2 += along * stride; d2 = lumaAt(p2) - edgeLuma; done2 = abs(d2) >= gradient; }
            }
            float dist1 = horizontal ? uv.x - p1.x : uv.y - p1.y;
            float dist2 = horizontal ? p2.x - uv.x : p2.y - uv.y;
            bool nearer1 = dist1 < dist2;
            float span = dist1 + dist2;
            // The step only covers this pixel when the nearer end bends toward this side of the edge.
            bool bends = ((m - edgeLuma) < 0.0) != ((nearer1 ? d1 : d2) < 0.0);
            float offset = bends ? 0.5 - min(dist1, dist2) / span : 0.0;
            vec2 q = uv + (horizontal ? vec2(0.0, across * offset) : vec2(across * offset, 0.0));
            finalColor = vec4(textureLod(colorTex, q, 0.0).rgb, c.a);
        }
        """;

    /// <summary>
    /// Temporal anti-aliasing: this frame's jittered image blended into the history, fetched where each pixel was
    /// last frame and clamped to this frame's neighbourhood so what was uncovered or changed does not ghost.
    /// </summary>
    public const string TemporalFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D colorTex;
        uniform sampler2D historyTex;
        uniform sampler2D motionTex;
        uniform vec2 texel;
        uniform vec2 blending;     // history kept: still, moving
        uniform float sharpness;
        uniform float reset;
        vec3 toYCoCg(vec3 c) { return vec3(dot(c, vec3(0.25, 0.5, 0.25)), dot(c, vec3(0.5, 0.0, -0.5)), dot(c, vec3(-0.25, 0.5, -0.25))); }
        vec3 fromYCoCg(vec3 c) { return vec3(c.x + c.y - c.z, c.x + c.z, c.x - c.y - c.z); }
        void main()
        {
            // The jitter is left in: its samples average out round each pixel's centre over the frames.
            vec2 p = uv;
            vec3 c = textureLod(colorTex, p, 0.0).rgb;
            vec3 n = textureLod(colorTex, p + vec2(0.0, texel.y), 0.0).rgb;
            vec3 s = textureLod(colorTex, p - vec2(0.0, texel.y), 0.0).rgb;
            vec3 e = textureLod(colorTex, p + vec2(texel.x, 0.0), 0.0).rgb;
            vec3 w = textureLod(colorTex, p - vec2(texel.x, 0.0), 0.0).rgb;
            vec3 cross4 = (n + s + e + w) * 0.25;
            vec3 sharp = max(c + (c - cross4) * sharpness * 2.0, vec3(0.0));
            if (reset > 0.5) { finalColor = vec4(sharp, 1.0); return; }

            vec3 yc = toYCoCg(c), yn = toYCoCg(n), ys = toYCoCg(s), ye = toYCoCg(e), yw = toYCoCg(w);
            vec3 lo = min(yc, min(min(yn, ys), min(ye, yw)));
            vec3 hi = max(yc, max(max(yn, ys), max(ye, yw)));
            // Corners widen the box a little, so thin lines are not clamped away.
            vec3 yne = toYCoCg(textureLod(colorTex, p + texel, 0.0).rgb), ysw = toYCoCg(textureLod(colorTex, p - texel, 0.0).rgb);
            lo = mix(lo, min(lo, min(yne, ysw)), 0.5);
            hi = mix(hi, max(hi, max(yne, ysw)), 0.5);

            vec2 motion = textureLod(motionTex, uv, 0.0).xy;
            vec2 prev = uv - motion;
            if (any(lessThan(prev, vec2(0.0))) || any(greaterThan(prev, vec2(1.0)))) { finalColor = vec4(sharp, 1.0); return; }
            vec3 history = fromYCoCg(clamp(toYCoCg(textureLod(historyTex, prev, 0.0).rgb), lo, hi));
            float moving = clamp(length(motion / texel) * 0.25, 0.0, 1.0);
            float keep = mix(blending.x, blending.y, moving);
            finalColor = vec4(mix(sharp, history, keep), 1.0);
        }
        """;

    /// <summary>Motion blur: samples along each pixel's motion over the shutter time. Near the lens (the car the
    /// camera follows moves with it) the blur fades out.</summary>
    public const string MotionBlurFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D colorTex;
        uniform sampler2D motionTex;
        uniform vec2 texel;
        uniform float shutter;     // share of the frame's motion the shutter sees
        uniform int samples;
        uniform vec2 nearFar;
        uniform vec2 sharpRange;   // m: sharp up to x, full blur from y
        void main()
        {
            vec4 m = textureLod(motionTex, uv, 0.0);
            float d = m.z * 2.0 - 1.0;
            float dist = 2.0 * nearFar.x * nearFar.y / (nearFar.y + nearFar.x - d * (nearFar.y - nearFar.x));
            vec2 v = m.xy * shutter * smoothstep(sharpRange.x, sharpRange.y, dist);
            // At most 32 pixels of blur, so a camera cut is not smeared across the screen.
            float px = length(v / texel);
            if (px > 32.0) v *= 32.0 / px;
            vec3 c = textureLod(colorTex, uv, 0.0).rgb;
            if (px < 0.5) { finalColor = vec4(c, 1.0); return; }
            vec3 sum = c;
            float weight = 1.0;
            for (int i = 0; i < samples; i++)
            {
                float t = (float(i) + 0.5) / float(samples) - 0.5;
                sum += textureLod(colorTex, uv + v * t, 0.0).rgb;
                weight += 1.0;
            }
            finalColor = vec4(sum / weight, 1.0);
        }
        """;

    /// <summary>The scene to the window: a Catmull-Rom filter (five bilinear taps) when scaling up, one tap at 1:1.</summary>
    public const string ResolveFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D colorTex;
        uniform vec2 sourceSize;
        uniform float upscale;
        void main()
        {
            if (upscale < 0.5) { finalColor = vec4(clamp(textureLod(colorTex, uv, 0.0).rgb, 0.0, 1.0), 1.0); return; }
            vec2 pos = uv * sourceSize;
            vec2 c1 = floor(pos - 0.5) + 0.5;
            vec2 f = pos - c1;
            vec2 w0 = f * (-0.5 + f * (1.0 - 0.5 * f));
            vec2 w1 = 1.0 + f * f * (-2.5 + 1.5 * f);
            vec2 w2 = f * (0.5 + f * (2.0 - 1.5 * f));
            vec2 w3 = f * f * (-0.5 + 0.5 * f);
            vec2 w12 = w1 + w2;
            vec2 t0 = (c1 - 1.0) / sourceSize, t3 = (c1 + 2.0) / sourceSize;
            vec2 t12 = (c1 + w2 / w12) / sourceSize;
            vec3 sum = textureLod(colorTex, vec2(t12.x, t12.y), 0.0).rgb * (w12.x * w12.y)
                     + textureLod(colorTex, vec2(t0.x, t12.y), 0.0).rgb * (w0.x * w12.y)
                     + textureLod(colorTex, vec2(t3.x, t12.y), 0.0).rgb * (w3.x * w12.y)
                     + textureLod(colorTex, vec2(t12.x, t0.y), 0.0).rgb * (w12.x * w0.y)
                     + textureLod(colorTex, vec2(t12.x, t3.y), 0.0).rgb * (w12.x * w3.y);
            float total = w12.x * w12.y + w0.x * w12.y + w3.x * w12.y + w12.x * w0.y + w12.x * w3.y;
            finalColor = vec4(clamp(sum / total, 0.0, 1.0), 1.0);
        }
        """;
}
