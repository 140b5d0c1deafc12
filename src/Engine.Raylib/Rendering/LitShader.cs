using System.Numerics;
using System.Text;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>What a lit draw needs from the shader; each combination is its own program.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Textured = 1,
    Unlit = 2,
    HardShadows = 4,
    SoftShadows = 8,
    Specular = 16,
    PointLights = 32,
    DoubleSided = 64,
    /// <summary>Only nearby point lights, added over an already lit surface.</summary>
    PointAdd = 128,
    /// <summary>Some of the point lights are spots.</summary>
    Spots = 256,
    /// <summary>A broad, faint highlight: lit at the vertices like the rest of the sunlight.</summary>
    VertexSpecular = 512,
    /// <summary>An impostor: its colour is scaled by the global impostor exposure.</summary>
    Imposter = 1024,
    All = 2047,
}

/// <summary>
/// The lit surface programs, one per <see cref="LitFeatures"/> combination, compiled on first use. Per-pass
/// light, fog and shadow uniforms reach a program the first time it is used in a pass; material uniforms only
/// when the material differs from the one it drew last.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;
    public const int ShadowSlot = 10;
    /// <summary>Shininess above which the sun's highlight is drawn.</summary>
    public const float SpecularThreshold = 6f;
    /// <summary>Shininess up to which the highlight is broad enough to light at the vertices.</summary>
    public const float VertexSpecularMax = 10f;

    readonly Variant?[] _variants = new Variant?[((int)LitFeatures.All + 1) * (MaxPointLights + 1)];
    readonly Vector4[] _pos = new Vector4[MaxPointLights];
    readonly Vector4[] _col = new Vector4[MaxPointLights];
    readonly Vector4[] _spot = new Vector4[MaxPointLights];
    readonly float[] _dist = new float[MaxPointLights];
    int _pass;
    RenderSettings? _settings;
    Vector3 _camPos;
    LightItem? _sun;
    ShadowMap? _shadow;
    ShadowType _shadowType;

    /// <summary>Compiles the plainest program at once, so a driver that refuses the shaders fails at start, not mid-frame.</summary>
    public LitShader() => _variants[0] = new Variant { Program = Compile(LitFeatures.None, 0) };

    static ShaderProgram Compile(LitFeatures f, int points) =>
        new(Source(Shaders.SceneVertex, Defines(f, points)), Source(Shaders.LitFragment, Defines(f, points)));

    sealed class Variant
    {
        public required ShaderProgram Program;
        public int Pass = -1;
        public Korvane.Engine.Rendering.Material? Material;
        public int MaterialVersion;
        public uint Texture;
        public float Smoothness = -1f;
    }

    /// <summary>The number of point lights the last <see cref="GatherPointLights"/> found.</summary>
    public int PointCount { get; private set; }

    /// <summary>Whether any of them is a spot.</summary>
    public bool HasSpots
    {
        get
        {
            for (int i = 0; i < PointCount; i++) if (_spot[i].W > -1.5f) return true;
            return false;
        }
    }

    /// <summary>Shadow lookups a surface needs this pass.</summary>
    public LitFeatures ShadowFeature => _shadow == null ? LitFeatures.None
        : _shadowType == ShadowType.Soft ? LitFeatures.SoftShadows : LitFeatures.HardShadows;

    public ShadowMap? Shadow => _shadow;

    public static string Source(string body, string defines) =>
        new StringBuilder("#version 330\n").Append(defines).Append(body).ToString();

    static string Defines(LitFeatures f, int points)
    {
        var sb = new StringBuilder();
        // A fixed count unrolls the light loop: a software rasteriser pays dearly for indexing uniforms in a loop.
        sb.Append("#define POINT_COUNT ").Append(points).Append('\n');
        if (ShadowMap.HardwareCompare) sb.Append("#define HARDWARE_COMPARE\n");
        if ((f & LitFeatures.Textured) != 0) sb.Append("#define TEXTURED\n");
        if ((f & LitFeatures.Unlit) != 0) sb.Append("#define UNLIT\n");
        if ((f & LitFeatures.HardShadows) != 0) sb.Append("#define SHADOWS 1\n");
        else if ((f & LitFeatures.SoftShadows) != 0) sb.Append("#define SHADOWS 2\n");
        if ((f & LitFeatures.Specular) != 0) sb.Append("#define SPECULAR\n");
        if ((f & LitFeatures.PointLights) != 0) sb.Append("#define POINT_LIGHTS\n");
        if ((f & LitFeatures.DoubleSided) != 0) sb.Append("#define DOUBLE_SIDED\n");
        if ((f & LitFeatures.PointAdd) != 0) sb.Append("#define POINT_ADD\n");
        if ((f & LitFeatures.Spots) != 0) sb.Append("#define SPOTS\n");
        if ((f & LitFeatures.VertexSpecular) != 0) sb.Append("#define VERTEX_SPECULAR\n");
        if ((f & LitFeatures.Imposter) != 0) sb.Append("#define IMPOSTER\n");
        return sb.ToString();
    }

    /// <summary>Features a material asks for, before shadows and lights (which depend on where it is drawn).</summary>
    public static LitFeatures MaterialFeatures(Korvane.Engine.Rendering.Material m)
    {
        var f = LitFeatures.None;
        if (m.MainTexture != null) f |= LitFeatures.Textured;
        if (m.DoubleSided) f |= LitFeatures.DoubleSided;
        if (m.Imposter) f |= LitFeatures.Imposter;
        if (m.Unlit) return f | LitFeatures.Unlit;
        float shininess = Shininess(m);
        if (shininess > VertexSpecularMax) f |= LitFeatures.Specular;
        else if (shininess > SpecularThreshold) f |= LitFeatures.VertexSpecular;
        return f;
    }

    /// <summary>
    /// A material's "_VertexLight": above 0 its meshes' vertex colours are light falling on it (times this), baked
    /// in where the lamps are, instead of a tint of its colour.
    /// </summary>
    public static float VertexLight(Korvane.Engine.Rendering.Material m) => MathF.Max(0f, m.GetFloat("_VertexLight"));

    /// <summary>The reflections' smoothness of an opaque surface ("_Smoothness", 0 when never set; transparent ones 0).</summary>
    public static float Smoothness(Korvane.Engine.Rendering.Material m) =>
        m.Transparent ? 0f : Math.Clamp(m.GetFloat("_Smoothness"), 0f, 1f);

    /// <summary>A material's "_Reflectivity", 0 to 1: how much of the sky it mirrors (glass, clear coat).</summary>
    public static float Reflectivity(Korvane.Engine.Rendering.Material m) => Math.Clamp(m.GetFloat("_Reflectivity"), 0f, 1f);

    static float Gloss(Korvane.Engine.Rendering.Material m) => Math.Clamp(m.GetFloat("_Glossiness"), 0f, 1f);
    static float Shininess(Korvane.Engine.Rendering.Material m) => MathF.Pow(2f, 1f + Gloss(m) * 7f);

    public static void SetFog(ShaderProgram p, RenderSettings s, LightItem? sun)
    {
        float mode = !s.FogEnabled ? 0f : s.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        p.Set("fogParams", new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity));
        p.Set("fogColor", s.FogColor);
        p.Set("sunDir", sun?.Forward ?? new Vector3(0f, -1f, 0f));
        var glow = s.SunGlowColor * (sun == null ? 0f : Math.Clamp(sun.Value.Light.Intensity, 0f, 1.5f));
        p.Set("sunGlow", glow);
    }

    /// <summary>Starts a camera's pass: what every program used in it must know.</summary>
    public void BeginPass(RenderSettings s, Vector3 camPos, LightItem? sun, ShadowMap? shadow, ShadowType type)
    {
        _pass++;
        _settings = s; _camPos = camPos; _sun = sun; _shadow = shadow; _shadowType = type;
    }

    /// <summary>The program for a set of features (with point lights, for the lights gathered last), with the pass and material uniforms in place.</summary>
    public ShaderProgram Use(LitFeatures features, Korvane.Engine.Rendering.Material m, Texture2D texture, float smoothness = 0f)
    {
        int points = (features & (LitFeatures.PointLights | LitFeatures.PointAdd)) != 0 ? PointCount : 0;
        int key = (int)features * (MaxPointLights + 1) + points;
        var v = _variants[key] ??= CompileOrFallBack(features, points);
        var p = v.Program;
        if (v.Pass != _pass) { SetPass(p); v.Pass = _pass; }
        if (!ReferenceEquals(v.Material, m) || v.MaterialVersion != m.Version)
        {
            SetMaterial(p, m);
            v.Material = m; v.MaterialVersion = m.Version;
        }
        if (v.Texture != texture.Id) { p.SetTexture(texture); v.Texture = texture.Id; }
        if (v.Smoothness != smoothness) { p.Set("smoothOut", smoothness); v.Smoothness = smoothness; }
        return p;
    }

    /// <summary>A driver that refuses one combination gets the plainest program for it (once reported), not a crash mid-frame.</summary>
    Variant CompileOrFallBack(LitFeatures features, int points)
    {
        try { return new Variant { Program = Compile(features, points) }; }
        catch (InvalidOperationException)
        {
            Failed?.Invoke($"the lit shader for {features} with {points} point lights did not compile; those surfaces are drawn plainly");
            return _variants[0]!;
        }
    }

    /// <summary>Told once for each shader combination the driver refused.</summary>
    public Action<string>? Failed { get; set; }

    void SetPass(ShaderProgram p)
    {
        var s = _settings!;
        p.Set("camPos", _camPos);
        SetFog(p, s, _sun);
        var sunColor = _sun == null ? Korvane.Engine.Rendering.Color.Black : _sun.Value.Light.Color * _sun.Value.Light.Intensity;
        p.Set("sunColor", sunColor);
        p.Set("ambientSky", s.AmbientColor * s.AmbientIntensity);
        p.Set("ambientGround", s.AmbientGroundColor * s.AmbientIntensity);
        if (_shadow is { } shadow)
        {
            p.SetMatrix("lightVP", shadow.ViewProjection);
            p.Set("shadowParams", new Vector4(1f / shadow.Size, shadow.Radius * 2f / shadow.Size * 1.5f, Math.Clamp(s.ShadowStrength, 0f, 1f), 0f));
            p.Set("shadowCenter", shadow.Center);
            p.Set("shadowRadius", shadow.Radius);
            // The shadow map stays bound on a slot Raylib's material maps never use.
            Rlgl.EnableShader(p.Shader.Id);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadow.DepthTexture);
            p.Set("shadowMap", ShadowSlot);
            Rlgl.ActiveTextureSlot(0);
        }
        // Impostors keep their own colour until a scene publishes an exposure.
        p.Set(Korvane.Engine.Rendering.Material.ImposterExposureName, s.Globals.Has(Korvane.Engine.Rendering.Material.ImposterExposureName)
            ? s.Globals.GetFloat(Korvane.Engine.Rendering.Material.ImposterExposureName) : 1f);
        foreach (var kv in s.Globals) p.Set(kv.Key, kv.Value);
    }

    static void SetMaterial(ShaderProgram p, Korvane.Engine.Rendering.Material m)
    {
        p.Set("baseColor", m.Color.ToVector4());
        var e = m.GetColor("_EmissionColor");
        p.Set("emission", new Vector3(e.R, e.G, e.B));
        float gloss = Gloss(m);
        p.Set("surface", new Vector4(gloss, Math.Clamp(m.GetFloat("_Metallic"), 0f, 1f), VertexLight(m), Reflectivity(m)));
        float tint = 0.04f + 0.2f * gloss;
        p.Set("specular", new Vector4(tint, tint, tint, Shininess(m)));
        p.Set("uvTransform", new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y));
    }

    /// <summary>Picks the nearest point and spot lights that reach a bounding sphere; <see cref="PointCount"/> tells how many.</summary>
    public void GatherPointLights(List<LightItem> lights, in DrawItem it)
    {
        int n = 0;
        foreach (var l in lights)
        {
            var light = l.Light;
            if (light.Type == LightType.Directional || light.Intensity <= 0f || light.Range <= 0f) continue;
            float d = Vector3.Distance(l.Position, it.Center);
            if (d > light.Range + it.Radius) continue;
            if (light.IgnoreObject is { } ignored && SceneRenderer.Under(it, ignored)) continue;
            int slot = n;
            if (n == MaxPointLights)
            {
                slot = -1;
                for (int k = 0; k < MaxPointLights; k++) if (_dist[k] > d && (slot < 0 || _dist[k] > _dist[slot])) slot = k;
                if (slot < 0) continue;
            }
            else n++;
            _dist[slot] = d;
            _pos[slot] = new Vector4(l.Position, light.Range);
            var c = light.Color * light.Intensity;
            _col[slot] = new Vector4(c.R, c.G, c.B, 1f / light.Range);
            _spot[slot] = light.Type == LightType.Spot
                ? new Vector4(l.Forward, MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f))
                : new Vector4(0f, 0f, 1f, -2f);
        }
        PointCount = n;
    }

    /// <summary>Position and range of gathered light <paramref name="i"/>.</summary>
    public Vector4 PointSphere(int i) => _pos[i];

    /// <summary>Hands the gathered lights to the program <see cref="Use"/> gave for them.</summary>
    public void SetPointLights(ShaderProgram p)
    {
        p.SetArray("pointPos", _pos, PointCount);
        p.SetArray("pointColor", _col, PointCount);
        p.SetArray("pointSpot", _spot, PointCount);
    }

    public void Dispose()
    {
        foreach (var v in _variants.Distinct()) v?.Program.Dispose();
        Array.Clear(_variants);
    }
}
