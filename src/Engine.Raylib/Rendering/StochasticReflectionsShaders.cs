namespace Quillon.Rendering;

/// <summary>
/// The reflection kernels. Inputs: the scene colour (alpha = 1 − smoothness, so surfaces that never asked for gloss
/// read as rough), the scene depth, world normals packed to 0..1 and screen motion (this uv minus last frame's).
/// </summary>
internal static class StochasticReflectionsShaders
{
    const string Common = """
        #version 430
        uniform vec4 ScreenSize;        // W, H, 1/W, 1/H
        uniform vec4 ProjectionParams;  // 1, near, far, 1/far
        uniform mat4 ViewProjectionMatrix;
        uniform mat4 InverseViewProjectionMatrix;
        uniform mat4 PrevViewProjectionMatrix;
        uniform vec4 WorldSpaceCameraPos;

        float linearDepth(float d)
        {
            float n = ProjectionParams.y, f = ProjectionParams.z;
            return 2.0 * n * f / (f + n - (d * 2.0 - 1.0) * (f - n));
        }
        // The world point on the pixel ray through uv at view depth lin.
        vec3 worldAt(vec2 uv, float lin)
        {
            float n = ProjectionParams.y, f = ProjectionParams.z;
            float z = (f + n - 2.0 * n * f / max(lin, n)) / (f - n);
            vec4 w = InverseViewProjectionMatrix * vec4(uv * 2.0 - 1.0, z, 1.0);
            return w.xyz / w.w;
        }
        vec2 screenOf(mat4 vp, vec3 p)
        {
            vec4 c = vp * vec4(p, 1.0);
            return c.xy / max(c.w, 1e-5) * 0.5 + 0.5;
        }
        float edgeFade(vec2 uv, float size)
        {
            vec2 e = min(uv, 1.0 - uv);
            float m = min(e.x, e.y);
            return m <= 0.0 ? 0.0 : smoothstep(0.0, max(size, 1e-4) * 0.5, m);
        }
        bool bad(vec4 v) { return any(isnan(v)) || any(isinf(v)); }
        """;

    /// <summary>
    /// One pass over the screen for what every later step reads per pixel: the cost map (smoothness, and whether a
    /// ray is worth casting), view depth into level 0 of the minimum-depth pyramid, and the reflected colour's level
    /// 0. With Recursive set that colour is last frame's final image moved to where each pixel was then (this frame's
    /// scene where that falls off screen); otherwise the scene as it is. Each invocation takes a 2×2 block, so the
    /// first level below full size of both pyramids comes out of the same pass: the block's nearest depth (odd
    /// edges take the extra row) and its average colour.
    /// </summary>
    public const string Prepare = Common + """

        layout(local_size_x = 8, local_size_y = 8) in;
        uniform sampler2D CameraGBufferTexture1; // the scene colour; alpha = 1 - smoothness
        uniform sampler2D CameraDepthTexture;
        uniform sampler2D PreviousFrame;
        uniform sampler2D CameraMotionVectorsTexture;
        uniform float SmoothnessRange;
        uniform int Recursive;
        uniform int HalfDepth;  // write the depth pyramid's first level
        uniform int HalfColor;  // write the colour chain's first level
        layout(rg8) writeonly uniform image2D CostResult;
        layout(r16f) writeonly uniform image2D DepthResult;
        layout(rgba16f) writeonly uniform image2D ColorResult;
        layout(r16f) writeonly uniform image2D DepthHalfResult;
        layout(rgba16f) writeonly uniform image2D ColorHalfResult;

        float depthAt(ivec2 p) { return linearDepth(texelFetch(CameraDepthTexture, p, 0).r); }

        void main()
        {
            ivec2 q = ivec2(gl_GlobalInvocationID.xy);
            ivec2 size = ivec2(ScreenSize.xy);
            ivec2 b = q * 2;
            if (b.x >= size.x || b.y >= size.y) return;
            float nearest = 65504.0;
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                ivec2 p = min(b + ivec2(i & 1, i >> 1), size - 1);
                vec4 c = texelFetch(CameraGBufferTexture1, p, 0);
                float s = clamp((1.0 - c.a) * SmoothnessRange, 0.0, 1.0);
                float d = texelFetch(CameraDepthTexture, p, 0).r;
                float lin = linearDepth(d);
                bool sky = d >= 0.99999 || lin > ProjectionParams.z * 0.98;
                if (Recursive != 0)
                {
                    vec2 uv = (vec2(p) + 0.5) * ScreenSize.zw;
                    vec2 prev = uv - texelFetch(CameraMotionVectorsTexture, p, 0).xy;
                    if (all(greaterThan(prev, vec2(0.0))) && all(lessThan(prev, vec2(1.0))))
                    {
                        vec4 h = texelFetch(PreviousFrame, min(ivec2(prev * ScreenSize.xy), size - 1), 0);
                        if (!bad(h)) c.rgb = h.rgb;
                    }
                }
                c.rgb = max(c.rgb, vec3(0.0));
                nearest = min(nearest, lin);
                sum += c.rgb;
                // A block over the last odd row or column stores its pixels once, from its first corner.
                if (p != b + ivec2(i & 1, i >> 1)) continue;
                imageStore(CostResult, p, vec4(s, (!sky && s > 0.05) ? 1.0 : 0.0, 0.0, 0.0));
                imageStore(DepthResult, p, vec4(lin));
                imageStore(ColorResult, p, vec4(c.rgb, 1.0));
            }
            ivec2 halfSize = max(size / 2, ivec2(1));
            if (q.x >= halfSize.x || q.y >= halfSize.y) return;
            if (HalfDepth != 0)
            {
                // The last texel of a level over an odd size also covers the row or column left over.
                bool ex = q.x == halfSize.x - 1 && b.x + 2 < size.x, ey = q.y == halfSize.y - 1 && b.y + 2 < size.y;
                if (ex) nearest = min(nearest, min(depthAt(b + ivec2(2, 0)), depthAt(b + ivec2(2, 1))));
                if (ey) nearest = min(nearest, min(depthAt(b + ivec2(0, 2)), depthAt(b + ivec2(1, 2))));
                if (ex && ey) nearest = min(nearest, depthAt(b + ivec2(2, 2)));
                imageStore(DepthHalfResult, q, vec4(nearest));
            }
            if (HalfColor != 0) imageStore(ColorHalfResult, q, vec4(sum * 0.25, 1.0));
        }
        """;

    /// <summary>
    /// Up to three levels of a pyramid in one pass, each texel over the two texels of the level above it in each
    /// direction (the last one of a level also takes the row or column left over): for the depth pyramid the
    /// nearest depth (as the single-level kernel finds it, level by level), for the colour chain the average. Each
    /// invocation owns a texel of the deepest level written and the texels above it, so no level waits for another.
    /// </summary>
    public const string PyramidLevels = """
        #version 430
        layout(local_size_x = 8, local_size_y = 8) in;
        uniform sampler2D _Source;
        uniform vec4 SizesA, SizesB;        // the source's size and the first level's; the second's and third's
        uniform int Levels;                 // how many levels to write, 1 to 3
        #define SourceSize ivec2(SizesA.xy)
        #define Size0 ivec2(SizesA.zw)
        #define Size1 ivec2(SizesB.xy)
        #define Size2 ivec2(SizesB.zw)
        #if COLOR
        #define T vec4
        #define FORMAT rgba16f
        #define FIRST vec4(0.0)
        #define JOIN(a, b) ((a) + (b))
        #define FINISH(v, n) ((v) / float(n))
        #define READ(p) texelFetch(_Source, p, 0)
        #else
        #define T float
        #define FORMAT r16f
        #define FIRST 65504.0
        #define JOIN(a, b) min(a, b)
        #define FINISH(v, n) (v)
        #define READ(p) texelFetch(_Source, p, 0).r
        #endif
        layout(FORMAT) writeonly uniform image2D _Result;
        layout(FORMAT) writeonly uniform image2D _Result1;
        layout(FORMAT) writeonly uniform image2D _Result2;

        // The texels of the level above (of size m) that texel t of a level of size n covers.
        ivec2 spanEnd(ivec2 t, ivec2 n, ivec2 m)
        {
            ivec2 e = t * 2 + 2;
            if (t.x == n.x - 1) e.x = m.x;
            if (t.y == n.y - 1) e.y = m.y;
            return e;
        }
        void store(int level, ivec2 t, T v)
        {
        #if COLOR
            vec4 c = v;
        #else
            vec4 c = vec4(v);
        #endif
            if (level == 0) imageStore(_Result, t, c);
            else if (level == 1) imageStore(_Result1, t, c);
            else imageStore(_Result2, t, c);
        }
        // Texel t of level 0 from the source.
        T level0(ivec2 t, out int n)
        {
            ivec2 e = spanEnd(t, Size0, SourceSize);
            T v = FIRST;
            n = 0;
            for (int y = t.y * 2; y < e.y; y++)
                for (int x = t.x * 2; x < e.x; x++) { v = JOIN(v, READ(ivec2(x, y))); n++; }
            v = FINISH(v, n);
            store(0, t, v);
            return v;
        }
        T level1(ivec2 t)
        {
            ivec2 e = spanEnd(t, Size1, Size0);
            T v = FIRST;
            int n = 0, k;
            for (int y = t.y * 2; y < e.y; y++)
                for (int x = t.x * 2; x < e.x; x++) { v = JOIN(v, level0(ivec2(x, y), k)); n++; }
            v = FINISH(v, n);
            store(1, t, v);
            return v;
        }
        void main()
        {
            ivec2 q = ivec2(gl_GlobalInvocationID.xy);
            ivec2 last = Levels == 1 ? Size0 : Levels == 2 ? Size1 : Size2;
            if (q.x >= last.x || q.y >= last.y) return;
            int k;
            if (Levels == 1) { level0(q, k); return; }
            if (Levels == 2) { level1(q); return; }
            ivec2 e = spanEnd(q, Size2, Size1);
            T v = FIRST;
            int n = 0;
            for (int y = q.y * 2; y < e.y; y++)
                for (int x = q.x * 2; x < e.x; x++) { v = JOIN(v, level1(ivec2(x, y))); n++; }
            store(2, q, FINISH(v, n));
        }
        """;

    // How much of the reflection a surface shows, and the sky standing in where no ray found the scene.
    const string Weight = """

        uniform float _Intensity;
        uniform int _UseFresnel;
        uniform vec4 SkyZenith, SkyHorizon, SkyGround; // w of the horizon: 1 when the scene has a sky

        vec3 skyAlong(vec3 d)
        {
            return mix(SkyHorizon.rgb, d.y >= 0.0 ? SkyZenith.rgb : SkyGround.rgb, pow(abs(d.y), 0.4));
        }
        // Schlick's Fresnel over a dielectric's 4 %, fading on rough surfaces.
        float fresnel(vec3 N, vec3 V, float s)
        {
            float k = 1.0 - clamp(dot(N, -V), 0.0, 1.0), k2 = k * k;
            return _UseFresnel != 0 ? 0.04 + 0.96 * k2 * k2 * k * s * s : 1.0;
        }
        """;

    // Near mirrors cast one ray per 2x2 block of the ray cast, from a corner the frame's jitter picks, and the
    // block shares it: their rays would all leave along the same narrow lobe.
    const string Sharing = """

        uniform vec4 JitterSizeAndOffset;
        const float SharedRoughness = 0.2;
        ivec2 rayOwner(ivec2 p, ivec2 size)
        {
            return min((p & ~1) + ivec2(JitterSizeAndOffset.zw * 2.0), size - 1);
        }
        vec2 sharedRayUv(vec2 uv, vec4 raySize)
        {
            ivec2 size = ivec2(raySize.xy);
            return (vec2(rayOwner(min(ivec2(uv * raySize.xy), size - 1), size)) + 0.5) * raySize.zw;
        }
        """;

    // Roughness and the ray geometry shared by the ray cast and the resolve.
    const string Surface = Sharing + """

        uniform sampler2D MinDepth;
        uniform sampler2D CostMap;
        uniform sampler2D CameraGBufferTexture2;
        uniform sampler2D Noise;
        uniform vec4 NoiseSize;
        uniform float BRDFBias;
        uniform float EdgeFactor;
        const float PI = 3.14159265;

        vec3 normalAt(vec2 uv) { return normalize(textureLod(CameraGBufferTexture2, uv, 0.0).xyz * 2.0 - 1.0); }
        // GGX with alpha = roughness squared.
        float ggx(float NoH, float a)
        {
            float a2 = a * a, d = NoH * NoH * (a2 - 1.0) + 1.0;
            return a2 / (PI * d * d + 1e-7);
        }
        float smithG1(float NoX, float a)
        {
            float k = a * 0.5;
            return NoX / (NoX * (1.0 - k) + k + 1e-5);
        }
        mat3 basis(vec3 n)
        {
            vec3 up = abs(n.y) < 0.999 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
            vec3 t = normalize(cross(up, n));
            return mat3(t, cross(n, t), n);
        }
        """;

    /// <summary>
    /// One ray per pixel from the surface's GGX lobe (the noise picks the half-vector, pulled toward the mirror
    /// direction by BRDFBias), marched in screen space with perspective-correct depth. Where the ray is still in
    /// front of the nearest depth of a whole 4×4 block it strides over the block's level of the pyramid.
    /// </summary>
    public const string Raycast = Common + Surface + """

        layout(local_size_x = 16, local_size_y = 16) in;
        uniform vec4 RayCastSize;
        uniform int NumSteps;
        uniform float Thickness;
        layout(rgba16f) writeonly uniform image2D RaycastResult;
        layout(r16f) writeonly uniform image2D MaskResult;

        // Nearest depth of the pyramid cell holding uv at a level (texel reads: no filtering to pay for).
        float depthAt(vec2 uv, int lod)
        {
            ivec2 size = textureSize(MinDepth, lod);
            return texelFetch(MinDepth, clamp(ivec2(uv * vec2(size)), ivec2(0), size - 1), lod).r;
        }

        void main()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            if (p.x >= int(RayCastSize.x) || p.y >= int(RayCastSize.y)) return;
            vec2 uv = (vec2(p) + 0.5) * RayCastSize.zw;
            vec2 cost = textureLod(CostMap, uv, 0.0).rg;
            if (cost.g < 0.5) { imageStore(RaycastResult, p, vec4(0.0)); imageStore(MaskResult, p, vec4(0.0)); return; }
            float r = 1.0 - cost.r, a = max(r * r, 0.002);
            if (r < SharedRoughness && p != rayOwner(p, ivec2(RayCastSize.xy))) { imageStore(RaycastResult, p, vec4(0.0)); imageStore(MaskResult, p, vec4(0.0)); return; }
            float lin = depthAt(uv, 0);
            vec3 P = worldAt(uv, lin), N = normalAt(uv);
            vec3 V = normalize(P - WorldSpaceCameraPos.xyz);
            vec4 xi = textureLod(Noise, uv * JitterSizeAndOffset.xy + JitterSizeAndOffset.zw, 0.0);
            float e = mix(xi.y, 0.0, BRDFBias);
            float phi = 2.0 * PI * xi.x;
            float cosT = sqrt((1.0 - e) / (1.0 + (a * a - 1.0) * e)), sinT = sqrt(max(0.0, 1.0 - cosT * cosT));
            vec3 H = basis(N) * vec3(sinT * cos(phi), sinT * sin(phi), cosT);
            vec3 R = reflect(V, H);
            if (dot(R, N) <= 0.0) { R = reflect(V, N); H = N; }
            float NoH = max(dot(N, H), 1e-4), VoH = max(dot(-V, H), 1e-4);
            float pdf = ggx(NoH, a) * NoH / (4.0 * VoH);

            // From just off the surface to a point far along the ray, clipped in front of the near plane.
            vec3 start = P + N * (0.01 + 0.002 * lin);
            float len = ProjectionParams.z * 0.5;
            vec4 c0 = ViewProjectionMatrix * vec4(start, 1.0);
            vec4 c1 = ViewProjectionMatrix * vec4(start + R * len, 1.0);
            float nearW = ProjectionParams.y * 1.01;
            if (c1.w < nearW) { float t = (c0.w - nearW) / (c0.w - c1.w); c1 = mix(c0, c1, t); }
            vec2 s0 = c0.xy / c0.w * 0.5 + 0.5, s1 = c1.xy / c1.w * 0.5 + 0.5;
            float k0 = 1.0 / c0.w, k1 = 1.0 / c1.w;
            // Stop at the screen's edge.
            vec2 d = s1 - s0;
            float tMax = 1.0;
            if (d.x > 1e-6) tMax = min(tMax, (1.0 - s0.x) / d.x); else if (d.x < -1e-6) tMax = min(tMax, -s0.x / d.x);
            if (d.y > 1e-6) tMax = min(tMax, (1.0 - s0.y) / d.y); else if (d.y < -1e-6) tMax = min(tMax, -s0.y / d.y);
            float pixels = length(d * tMax * ScreenSize.xy);
            int steps = max(NumSteps, 1);
            if (pixels < 1.0) { imageStore(RaycastResult, p, vec4(0.0, 0.0, 0.0, pdf)); imageStore(MaskResult, p, vec4(0.0)); return; }
            float dt = tMax / float(steps);
            float t = dt * (0.25 + xi.z);
            float prevT = 0.0;
            bool hit = false;
            float hitT = 0.0;
            int coarseLevel = min(4, textureQueryLevels(MinDepth) - 1), midLevel = min(2, coarseLevel);
            for (int i = 0; i < steps && t <= tMax; i++)
            {
                vec2 q = mix(s0, s1, t);
                float rayLin = 1.0 / mix(k0, k1, t);
                // Still in front of everything in a 16 or 4 pixel block: stride over it rather than step through it.
                if (rayLin < depthAt(q, coarseLevel) - Thickness) { prevT = t; t += dt * 4.0; continue; }
                if (rayLin < depthAt(q, midLevel) - Thickness) { prevT = t; t += dt * 2.0; continue; }
                float sceneLin = depthAt(q, 0);
                float behind = rayLin - sceneLin;
                if (behind > 0.0 && behind < Thickness * (1.0 + rayLin * 0.02))
                {
                    // Narrow the crossing down between the last step in front and this one.
                    float lo = prevT, hi = t;
                    for (int b = 0; b < 4; b++)
                    {
                        float m = 0.5 * (lo + hi);
                        vec2 qm = mix(s0, s1, m);
                        if (1.0 / mix(k0, k1, m) > depthAt(qm, 0)) hi = m; else lo = m;
                    }
                    hit = true; hitT = hi;
                    break;
                }
                prevT = t;
                t += dt;
            }
            if (!hit) { imageStore(RaycastResult, p, vec4(0.0, 0.0, 0.0, pdf)); imageStore(MaskResult, p, vec4(0.0)); return; }
            vec2 hitUv = mix(s0, s1, hitT);
            vec3 hitN = normalAt(hitUv);
            // Back faces seen from behind are not what the ray met; rays toward the camera lose what they see.
            float facing = dot(hitN, R) < 0.1 ? 1.0 : 0.0;
            float toward = clamp(1.0 + dot(R, V) * 2.0, 0.0, 1.0);
            float mask = edgeFade(hitUv, EdgeFactor) * facing * mix(1.0, toward, step(0.0, -dot(R, V)));
            imageStore(RaycastResult, p, vec4(hitUv, 1.0 / mix(k0, k1, hitT), pdf));
            imageStore(MaskResult, p, vec4(mask));
        }
        """;

    /// <summary>
    /// Each pixel reuses the rays of its neighbours, each weighted by this pixel's lobe over the ray's own pdf, and
    /// reads the reflected colour at a mip matching the lobe's footprint at the hit's distance. The result is what
    /// the surface shows, already weighted (alpha is the weight), so the full-size combine has little left to do.
    /// </summary>
    public const string Resolve = Common + Surface + Weight + """

        layout(local_size_x = 16, local_size_y = 16) in;
        uniform vec4 ResolveSize;
        uniform vec4 RayCastSize;
        uniform int MaxMipMap;
        uniform int BuiltMips;       // colour levels filled this frame
        uniform int Normalization;
        uniform sampler2D ScreenInput;
        uniform sampler2D RaycastInput;
        uniform sampler2D MaskInput;
        layout(rgba16f) writeonly uniform image2D ResolveResult;
        const vec2 offsets[4] = vec2[](vec2(0.0, 0.0), vec2(1.0, 0.0), vec2(0.0, 1.0), vec2(1.0, 1.0));

        void main()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            if (p.x >= int(ResolveSize.x) || p.y >= int(ResolveSize.y)) return;
            vec2 uv = (vec2(p) + 0.5) * ResolveSize.zw;
            vec2 cost = textureLod(CostMap, uv, 0.0).rg;
            if (cost.g < 0.5) { imageStore(ResolveResult, p, vec4(0.0)); return; }
            float lin = textureLod(MinDepth, uv, 0.0).r;
            vec3 P = worldAt(uv, lin), N = normalAt(uv);
            vec3 V = normalize(P - WorldSpaceCameraPos.xyz);
            float r = 1.0 - cost.r, a = max(r * r, 0.002);
            float NoV = max(dot(N, -V), 1e-4);
            vec4 xi = textureLod(Noise, uv * JitterSizeAndOffset.xy + JitterSizeAndOffset.zw + 0.37, 0.0);
            // The 2x2 block of rays round this pixel, turned by the noise so the pattern does not show.
            vec2 rot = vec2(cos(xi.x * 6.2831853), sin(xi.x * 6.2831853));
            vec3 sum = vec3(0.0);
            float weights = 0.0, masks = 0.0;
            // A near mirror reads the one ray its block cast.
            int rays = r < SharedRoughness ? 1 : 4;
            for (int i = 0; i < rays; i++)
            {
                vec2 o = offsets[i] - 0.5;
                o = vec2(o.x * rot.x - o.y * rot.y, o.x * rot.y + o.y * rot.x) * (1.0 + r * 2.0);
                vec2 ruv = rays == 1 ? sharedRayUv(uv, RayCastSize) : uv + o * RayCastSize.zw;
                vec4 ray = textureLod(RaycastInput, ruv, 0.0);
                float m = textureLod(MaskInput, ruv, 0.0).r;
                if (m <= 0.0 || bad(ray)) continue;
                vec3 hit = worldAt(ray.xy, ray.z);
                vec3 L = normalize(hit - P);
                vec3 H = normalize(L - V);
                float NoL = max(dot(N, L), 0.0), NoH = max(dot(N, H), 0.0);
                float w = 1.0;
                if (Normalization != 0)
                    w = ggx(NoH, a) * smithG1(NoL, a) * smithG1(NoV, a) / (4.0 * NoV + 1e-4) / max(ray.w, 1e-3) * NoL;
                w = clamp(w, 0.0, 1e4);
                float dist = length(hit - P);
                float footprint = a * dist / max(lin, 1e-3) * ScreenSize.y;
                float mip = MaxMipMap > 0 ? clamp(log2(max(footprint, 1.0)), 0.0, float(min(MaxMipMap, BuiltMips))) : 0.0;
                vec3 c = min(textureLod(ScreenInput, ray.xy, mip).rgb, vec3(64.0));
                sum += c * w * m;
                weights += w * m;
                masks += m;
            }
            vec4 found = vec4(0.0);
            if (weights > 1e-6) found = vec4(sum / weights, masks / float(rays));
            if (bad(found)) found = vec4(0.0);
            // What the surface shows, weighted by how much it shows: the sky where rays found nothing, the
            // surface's Fresnel and smoothness and the intensity. The combine only lays it over the scene.
            bool sky = SkyHorizon.w > 0.5;
            vec3 reflected = sky ? mix(skyAlong(reflect(V, N)), found.rgb, found.a) : found.rgb;
            float w = clamp(fresnel(N, V, cost.r) * cost.r * _Intensity * (sky ? 1.0 : found.a), 0.0, 1.0);
            vec4 result = vec4(reflected * w, w);
            if (bad(result)) result = vec4(0.0);
            imageStore(ResolveResult, p, result);
        }
        """;

    /// <summary>
    /// Blends the new reflection into last frame's, found where the reflected point was seen then (its hit point
    /// through last frame's view-projection), clamped to the new neighbourhood; moving pixels keep less.
    /// </summary>
    public const string Temporal = Common + Sharing + """

        layout(local_size_x = 16, local_size_y = 16) in;
        uniform vec4 ResolveSize;
        uniform vec4 RayCastSize;
        uniform float TResponseMin;
        uniform float TResponseMax;
        uniform int Reset;
        uniform sampler2D MinDepth;
        uniform sampler2D RaycastInput;
        uniform sampler2D MaskInput;
        uniform sampler2D PreviousTemporalInput;
        uniform sampler2D ScreenInput;
        uniform sampler2D CameraMotionVectorsTexture;
        uniform sampler2D CameraDepthTexture;
        uniform sampler2D CostMap;
        layout(rgba16f) writeonly uniform image2D TemporalResult;

        void main()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            ivec2 size = ivec2(ResolveSize.xy);
            if (p.x >= size.x || p.y >= size.y) return;
            vec2 uv = (vec2(p) + 0.5) * ResolveSize.zw;
            // Nothing is reflected here, and nothing is kept for later.
            vec2 cost = textureLod(CostMap, uv, 0.0).rg;
            if (cost.g < 0.5) { imageStore(TemporalResult, p, vec4(0.0)); return; }
            vec4 current = texelFetch(ScreenInput, p, 0);
            // The pixel and its four nearest neighbours.
            vec4 lo = current, hi = current, m1 = current, m2 = current * current;
            const ivec2 cross[4] = ivec2[](ivec2(-1, 0), ivec2(1, 0), ivec2(0, -1), ivec2(0, 1));
            for (int i = 0; i < 4; i++)
            {
                vec4 c = texelFetch(ScreenInput, clamp(p + cross[i], ivec2(0), size - 1), 0);
                lo = min(lo, c); hi = max(hi, c);
                m1 += c; m2 += c * c;
            }
            // History is only as far from the new neighbourhood as its spread: what moved on its own since (a car
            // driving, the turntable turning) is not reprojected by the camera's motion and would linger otherwise.
            vec4 mean = m1 / 5.0, spread = sqrt(max(m2 / 5.0 - mean * mean, vec4(0.0)));
            lo = max(lo, mean - spread * 1.25); hi = min(hi, mean + spread * 1.25);
            vec2 motion = textureLod(CameraMotionVectorsTexture, uv, 0.0).xy;
            vec2 prev = uv - motion;
            vec2 ruv = 1.0 - cost.r < SharedRoughness ? sharedRayUv(uv, RayCastSize) : uv;
            vec4 ray = textureLod(RaycastInput, ruv, 0.0);
            if (textureLod(MaskInput, ruv, 0.0).r > 0.0 && !bad(ray))
            {
                // The reflected point moves with the reflected surface, not with the mirror.
                vec3 hit = worldAt(ray.xy, ray.z);
                vec3 P = worldAt(uv, textureLod(MinDepth, uv, 0.0).r);
                vec3 seen = P + normalize(P - WorldSpaceCameraPos.xyz) * length(hit - P);
                prev = screenOf(PrevViewProjectionMatrix, seen);
            }
            float keep = 0.0;
            vec4 history = vec4(0.0);
            if (Reset == 0 && all(greaterThan(prev, vec2(0.0))) && all(lessThan(prev, vec2(1.0))))
            {
                history = textureLod(PreviousTemporalInput, prev, 0.0);
                if (!bad(history))
                {
                    float moving = clamp(length((uv - prev) * ResolveSize.xy) * 0.125, 0.0, 1.0);
                    keep = min(mix(TResponseMax, TResponseMin, moving), 0.97);
                    vec4 clipped = clamp(history, lo, hi);
                    // History that had to be pulled far in is stale: it gives way sooner.
                    float pulled = length(history - clipped) / (length(hi - lo) + 1e-3);
                    keep *= 1.0 - clamp(pulled, 0.0, 0.5);
                    history = clipped;
                }
            }
            vec4 result = mix(current, history, keep);
            if (bad(result)) result = current;
            if (bad(result)) result = vec4(0.0);
            imageStore(TemporalResult, p, result);
        }
        """;

    /// <summary>
    /// Median over each pixel's neighbourhood (3×3 in high quality, a 5-tap cross otherwise) against the rays'
    /// speckle. IN_PLACE filters "Result" itself through a tile in shared memory; otherwise it reads "Source" and
    /// writes "Result", and skips what nothing reflects.
    /// </summary>
    public const string MedianBlur = """
        #version 430
        layout(local_size_x = 16, local_size_y = 16) in;
        vec4 med3(vec4 a, vec4 b, vec4 c) { return max(min(a, b), min(max(a, b), c)); }
        #if IN_PLACE
        layout(rgba16f) uniform image2D Result;
        shared vec4 tile[18][18];
        #define AT(dx, dy) tile[l.y + (dy)][l.x + (dx)]
        #else
        uniform sampler2D Source;
        uniform sampler2D CostMap;
        layout(rgba16f) writeonly uniform image2D Result;
        #define AT(dx, dy) texelFetch(Source, clamp(p + ivec2(dx, dy), ivec2(0), size - 1), 0)
        #endif

        void main()
        {
            ivec2 size = imageSize(Result);
        #if IN_PLACE
            ivec2 origin = ivec2(gl_WorkGroupID.xy) * 16 - 1;
            for (int i = int(gl_LocalInvocationIndex); i < 18 * 18; i += 256)
            {
                ivec2 t = ivec2(i % 18, i / 18);
                tile[t.y][t.x] = imageLoad(Result, clamp(origin + t, ivec2(0), size - 1));
            }
            barrier();
        #endif
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            if (p.x >= size.x || p.y >= size.y) return;
            ivec2 l = ivec2(gl_LocalInvocationID.xy) + 1;
        #if !IN_PLACE
            if (textureLod(CostMap, (vec2(p) + 0.5) / vec2(size), 0.0).g < 0.5) { imageStore(Result, p, vec4(0.0)); return; }
        #endif
        #if HIGH_QUALITY
            // Median of the three row medians' extremes: a close, cheap stand-in for the true 3x3 median.
            vec4 r0 = med3(AT(-1, -1), AT(0, -1), AT(1, -1));
            vec4 r1 = med3(AT(-1, 0), AT(0, 0), AT(1, 0));
            vec4 r2 = med3(AT(-1, 1), AT(0, 1), AT(1, 1));
            vec4 m = med3(r0, r1, r2);
        #else
            vec4 c = AT(0, 0);
            vec4 m = med3(med3(AT(-1, 0), c, AT(1, 0)), c, med3(AT(0, -1), c, AT(0, 1)));
        #endif
            imageStore(Result, p, m);
        }
        """;

    const string CombineBody = Common + Weight + """

        uniform sampler2D _MainTex;
        uniform sampler2D _ReflectionBuffer;
        uniform sampler2D _CostMap;
        uniform sampler2D _MinDepth;
        uniform sampler2D _RayCast;
        uniform sampler2D _RayCastMask;
        uniform sampler2D CameraGBufferTexture2;
        uniform float SmoothnessRange;
        uniform int _DebugPass;
        vec4 combineAt(ivec2 p)
        {
            vec4 src = texelFetch(_MainTex, p, 0);
            // The scene's alpha holds its smoothness: rough surfaces and the sky show nothing, and where the cost
            // map ruled a smooth one out the resolve weighed its reflection at 0.
            if (_DebugPass == 0 && (1.0 - src.a) * SmoothnessRange <= 0.05) return vec4(src.rgb, 1.0);
            vec2 uv = (vec2(p) + 0.5) * ScreenSize.zw;
            // The reflection comes weighted by what the surface shows of it (alpha).
            vec4 refl = textureLod(_ReflectionBuffer, uv, 0.0);
            if (bad(refl)) refl = vec4(0.0);
            vec3 color = src.rgb * (1.0 - refl.a) + refl.rgb;
            if (_DebugPass == 0) return vec4(color, 1.0);
            vec3 N = normalize(texelFetch(CameraGBufferTexture2, p, 0).xyz * 2.0 - 1.0);
            vec3 V = normalize(worldAt(uv, 1.0) - WorldSpaceCameraPos.xyz);
            vec2 cost = texelFetch(_CostMap, p, 0).rg;
            if (_DebugPass == 1) color = refl.rgb;
            else if (_DebugPass == 2) color = SkyHorizon.w > 0.5 ? skyAlong(reflect(V, N)) : vec3(0.0);
            else if (_DebugPass == 3) color = refl.rgb / max(refl.a, 1e-3);
            else if (_DebugPass == 5) color = cost.g < 0.5 ? src.rgb : color;
            else if (_DebugPass == 4) color = vec3(textureLod(_RayCastMask, uv, 0.0).r);
            else if (_DebugPass == 6) color = vec3(textureLod(_RayCast, uv, 0.0).xy, 0.0);
            else if (_DebugPass == 7) color = vec3(cost, 0.0);
            else if (_DebugPass == 8) color = vec3(texelFetch(_MinDepth, p, 0).r * ProjectionParams.w);
            else if (_DebugPass == 9) color = vec3(refl.a);
            return vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// The scene with the reflection laid over each glossy surface by the weight the resolve gave it (its Fresnel
    /// reflectance, smoothness and the intensity); or the buffer the debug pass names.
    /// </summary>
    public const string Combine = CombineBody + """

        layout(local_size_x = 16, local_size_y = 16) in;
        layout(rgba16f) writeonly uniform image2D _Result;
        void main()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            if (p.x >= int(ScreenSize.x) || p.y >= int(ScreenSize.y)) return;
            imageStore(_Result, p, combineAt(p));
        }
        """;
}
