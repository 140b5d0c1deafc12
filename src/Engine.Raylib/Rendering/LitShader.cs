using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>The lit surface program: per-pass light, fog and shadow uniforms, per-draw material and nearby lights.</summary>
internal sealed class LitShader : ShaderProgram
{
    public const int MaxPointLights = 8;
    public const int ShadowSlot = 10;
    readonly Vector4[] _pos = new Vector4[MaxPointLights];
    readonly Vector4[] _col = new Vector4[MaxPointLights];
    readonly Vector4[] _spot = new Vector4[MaxPointLights];
    readonly float[] _dist = new float[MaxPointLights];
    uint _shadowTexture;

    public LitShader() : base(Shaders.SceneVertex, WithDefines(Shaders.LitFragment)) { }

    static string WithDefines(string fragment) => ShadowMap.HardwareCompare
        ? fragment.Replace("#version 330\n", "#version 330\n#define HARDWARE_COMPARE\n", StringComparison.Ordinal)
        : fragment;

    public static void SetFog(ShaderProgram p, RenderSettings s, LightItem? sun)
    {
        float mode = !s.FogEnabled ? 0f : s.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        p.Set("fogParams", new Vector4(mode, s.FogStart, s.FogEnd, s.FogDensity));
        p.Set("fogColor", s.FogColor);
        p.Set("sunDir", sun?.Forward ?? new Vector3(0f, -1f, 0f));
        var glow = s.SunGlowColor * (sun == null ? 0f : Math.Clamp(sun.Value.Light.Intensity, 0f, 1.5f));
        p.Set("sunGlow", glow);
    }

    public void BeginPass(RenderSettings s, Vector3 camPos, LightItem? sun, ShadowMap? shadow, ShadowType type)
    {
        Set("camPos", camPos);
        SetFog(this, s, sun);
        var sunColor = sun == null ? Korvane.Engine.Rendering.Color.Black : sun.Value.Light.Color * sun.Value.Light.Intensity;
        Set("sunColor", sunColor);
        Set("ambientSky", s.AmbientColor * s.AmbientIntensity);
        Set("ambientGround", s.AmbientGroundColor * s.AmbientIntensity);
        if (shadow != null)
        {
            SetMatrix("lightVP", shadow.ViewProjection);
            Set("shadowParams", new Vector4(type == ShadowType.Soft ? 2f : 1f, 1f / shadow.Size, shadow.Radius * 2f / shadow.Size * 1.5f,
                Math.Clamp(s.ShadowStrength, 0f, 1f)));
            Set("shadowCenter", shadow.Center);
            Set("shadowRadius", shadow.Radius);
            _shadowTexture = shadow.DepthTexture;
        }
        else
        {
            Set("shadowParams", Vector4.Zero);
            _shadowTexture = 0;
        }
        foreach (var kv in s.Globals.All) Set(kv.Key, kv.Value);
        // The shadow map stays bound on a slot Raylib's material maps never use.
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowTexture != 0 ? _shadowTexture : Rlgl.GetTextureIdDefault());
        Set("shadowMap", ShadowSlot);
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetMaterial(Korvane.Engine.Rendering.Material m, Texture2D texture, bool receiveShadows)
    {
        SetTexture(texture);
        Set("baseColor", m.Color.ToVector4());
        var e = m.GetColor("_EmissionColor");
        Set("emission", new Vector3(e.R, e.G, e.B));
        Set("surface", new Vector4(Math.Clamp(m.GetFloat("_Glossiness"), 0f, 1f), Math.Clamp(m.GetFloat("_Metallic"), 0f, 1f),
            m.Unlit ? 1f : 0f, receiveShadows ? 1f : 0f));
        float gloss = Math.Clamp(m.GetFloat("_Glossiness"), 0f, 1f);
        float tint = 0.04f + 0.2f * gloss;
        Set("specular", new Vector4(tint, tint, tint, MathF.Pow(2f, 1f + gloss * 7f)));
        Set("surface2", new Vector4(m.DoubleSided ? 1f : 0f, m.MainTexture != null ? 1f : 0f, 0f, 0f));
        Set("uvTransform", new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y));
    }

    /// <summary>Picks the nearest point and spot lights that reach the object's bounding sphere.</summary>
    public void SetPointLights(List<LightItem> lights, Vector3 center, float radius)
    {
        int n = 0;
        foreach (var l in lights)
        {
            var light = l.Light;
            if (light.Type == LightType.Directional || light.Intensity <= 0f || light.Range <= 0f) continue;
            float d = Vector3.Distance(l.Position, center);
            if (d > light.Range + radius) continue;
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
            _col[slot] = new Vector4(c.R, c.G, c.B, 1f);
            _spot[slot] = light.Type == LightType.Spot
                ? new Vector4(l.Forward, MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f))
                : new Vector4(0f, 0f, 1f, -2f);
        }
        Set("pointCount", n);
        SetArray("pointPos", _pos, n);
        SetArray("pointColor", _col, n);
        SetArray("pointSpot", _spot, n);
    }
}
