using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

// The track's moving dressing: skidmarks, lamp flares, scrolling advert boards, windmills and a spinning sign,
// the impostor exposure, and the splinters of breakable groups.
public static partial class TrackBuilder
{
    /// <summary>Exposure of the distant hills (painted stand-ins): the night sinks them into the dark.</summary>
    const float DayHillExposure = 1f, NightHillExposure = 0.8f;

    static void BuildEffects(Context c)
    {
        var t = c.Track;
        var parent = new SceneObject("Effects", t.Root.Transform);
        t.Skidmarks = AddSkidmarks(parent);
        BuildFlares(c, parent);
        BuildScrollingBoards(c);
        BuildWindmills(c, parent);
        BuildSpinningSign(c, parent);
        c.Mats.Hills.Imposter = true;
        parent.CreateChild("Imposter Exposure").AddComponent<Imposter_Exposure>().exposure = t.Palette.Night ? NightHillExposure : DayHillExposure;
        foreach (var b in t.Breakables)
        {
            var crack = b.Trigger.GetComponent<Crack_Trigger>() ?? b.Trigger.AddComponent<Crack_Trigger>();
            crack.crackEffect = Splinters(b.Kind);
        }
    }

    /// <summary>
    /// "Skidmarks" under <paramref name="parent"/>, at the origin: the manager with its mesh and a black material
    /// whose opacity comes from the marks' vertex alpha, pulled a few depth steps toward the camera off the road.
    /// </summary>
    public static Skidmarks_Manager AddSkidmarks(SceneObject parent)
    {
        var o = new SceneObject("Skidmarks", parent.Transform);
        o.AddComponent<MeshFilter>().Mesh = new Mesh("Skidmarks") { Dynamic = true };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = SkidMaterial;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return o.AddComponent<Skidmarks_Manager>();
    }

    /// <summary>Rubber on asphalt: never quite black, with the tread's grooves a shade lighter and soft edges.</summary>
    static readonly Material SkidMaterial = MakeSkidMaterial();

    static Material MakeSkidMaterial()
    {
        var tread = new Texture("Tyre tread", 32, 4);
        for (int x = 0; x < tread.Width; x++)
        {
            float u = (x + 0.5f) / tread.Width;
            float edge = MathF.Min(1f, MathF.Min(u, 1f - u) / 0.15f);
            float groove = (x / 4) % 3 == 2 ? 0.85f : 1f;
            for (int y = 0; y < tread.Height; y++) tread.SetPixel(x, y, new Color(1f, 1f, 1f, edge * groove));
        }
        tread.Apply();
        return new Material("Skidmarks", new Color(1f, 1f, 1f, 0.85f))
        {
            Unlit = true, Transparent = true, DepthOffset = 2f, MainTexture = tread,
        };
    }

    /// <summary>
    /// A glare under every lamp that lights the road, turned toward the player's car. Lamps that are off (by day)
    /// have none.
    /// </summary>
    static void BuildFlares(Context c, SceneObject parent)
    {
        var t = c.Track;
        if (!t.LampHeads.Any(h => h.Lit)) return;
        var flares = parent.CreateChild("Flares");
        const float size = 3.2f, ahead = 0.6f;
        var mb = new MeshKit();
        // Held a little ahead of the lamp, toward whoever it faces, so the lamp's own head never cuts into it.
        mb.Quad(new Vector3(-size / 2, -size / 2, ahead), new Vector3(-size / 2, size / 2, ahead), new Vector3(size / 2, size / 2, ahead),
            new Vector3(size / 2, -size / 2, ahead));
        var mesh = mb.ToMesh("Flare");
        var glow = new Material("Lamp flare", new Color(1f, 0.86f, 0.62f, 0.95f))
        {
            Unlit = true, Transparent = true, DoubleSided = true, MainTexture = FlareTexture,
        };
        int i = 0;
        foreach (var head in t.LampHeads)
        {
            if (!head.Lit) continue;
            var o = AddMesh(flares, "Flare " + i++, mesh, glow);
            // Just under the lamp's lens, where the light comes out.
            o.Transform.Position = head.Position - Vector3.UnitY * 0.25f;
            var renderer = o.GetComponent<MeshRenderer>()!;
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
            t.Flares.Add(o.AddComponent<Flare_LookAt>());
        }
    }

    /// <summary>A soft round glow with four faint rays, white on clear.</summary>
    static readonly Texture FlareTexture = MakeFlareTexture();

    static Texture MakeFlareTexture()
    {
        const int size = 64;
        var tex = new Texture("Flare", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float core = MathF.Exp(-r * r * 30f);
                float halo = MathF.Exp(-r * 5f) * 0.5f;
                float rays = (MathF.Exp(-MathF.Abs(dx) * 40f) + MathF.Exp(-MathF.Abs(dy) * 40f)) * MathF.Max(0f, 1f - r) * 0.5f;
                float a = Math.Clamp(core + halo + rays, 0f, 1f) * Math.Clamp((1f - r) * 4f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>One design of advert board runs as an LED board: its picture scrolls along the board.</summary>
    static void BuildScrollingBoards(Context c)
    {
        var boards = c.Track.Root.Transform.Find("Barriers")?.Find("Banners 1")?.Owner;
        if (boards == null) return;
        var panner = boards.AddComponent<UV_Panner>();
        // The boards' v runs along the board, u up it.
        panner.horizontalScrollSpeed = 0f;
        panner.verticalScrollSpeed = 0.25f;
        c.Track.ScrollingBoards = panner;
    }

    /// <summary>Wind turbines out in the fields on the outside of the loop, all turned into the same wind.</summary>
    static void BuildWindmills(Context c, SceneObject parent)
    {
        var t = c.Track;
        var theme = t.Definition.Theme;
        // No wind farm among desert rock or city blocks.
        if (theme is TrackTheme.DesertCanyon or TrackTheme.NightCity or TrackTheme.Downtown) return;
        const float towerHeight = 30f, bladeLength = 12f;
        var white = new Material("Turbine", Color.FromHex(0xE9ECEE));
        white.SetFloat("_Glossiness", 0.35f);
        int outside = OutsideSide(c.Path);
        var rng = new Random(t.Definition.Salt + 71);
        var wind = Facing(new Vector3(MathF.Cos(t.Definition.Salt), 0f, MathF.Sin(t.Definition.Salt)));
        var blades = BladesMesh(bladeLength);
        var mills = parent.CreateChild("Windmills");
        int made = 0;
        // Down the track from the start, clear of the stands that would hide them there.
        foreach (float share in new[] { 0.16f, 0.3f, 0.55f, 0.72f })
        {
            var smp = c.Path.At(t.StartDistance + share * c.Path.Length);
            var foot = smp.Position + smp.Right * outside * (c.Hw + VergeWidth + 70f + 30f * (float)rng.NextDouble());
            foot.Y = c.FootingUnder(foot, 2f);
            // Not out at sea off a coast road.
            if (foot.Y < c.Land.SeaLevel + 2f) continue;
            if (!c.Clear(foot, VergeWidth + 40f) || Crowded(t, foot, 8f)) continue;
            var mill = mills.CreateChild("Windmill " + made);
            mill.Transform.SetPositionAndRotation(foot, wind);
            var tower = new MeshKit();
            tower.Cylinder(Vector3.Zero, new Vector3(0, towerHeight, 0), 1.1f, 10, 0.55f);
            tower.Box(new Vector3(0, towerHeight + 0.6f, -0.8f), new Vector3(1.4f, 1.5f, 3.6f));
            AddMesh(mill, "Tower", tower.ToMesh("Windmill tower", uv: false), white);
            var rotor = AddMesh(mill, "Rotor", blades, white);
            rotor.Transform.LocalPosition = new Vector3(0, towerHeight + 0.6f, 1.2f);
            rotor.Transform.LocalRotation = Rotation.Euler(0f, 0f, 360f * (float)rng.NextDouble());
            rotor.GetComponent<MeshRenderer>()!.CastShadows = false;
            var spin = rotor.AddComponent<Simple_Rotator>();
            spin.angle = Vector3.UnitZ;
            spin.speed = 45f + 20f * (float)rng.NextDouble();
            t.Spinners.Add(rotor);
            t.Scenery.Add(new SceneryFootprint("Windmill", foot, 2f));
            made++;
        }
    }

    /// <summary>A hub and three blades in the rotor's plane (local XY), turning about local Z.</summary>
    static Mesh BladesMesh(float length)
    {
        var mb = new MeshKit();
        mb.Ball(Vector3.Zero, new Vector3(0.9f, 0.9f, 1.2f));
        for (int k = 0; k < 3; k++)
        {
            mb.Transform = Matrix4x4.CreateRotationZ(k * MathF.Tau / 3f);
            // Narrowing to the tip.
            mb.Wedge(new Vector3(0, length / 2 + 0.6f, 0), new Vector3(0.9f, length, 0.18f), length, length, 0.3f);
        }
        mb.Transform = Matrix4x4.Identity;
        return mb.ToMesh("Windmill rotor", uv: false);
    }

    /// <summary>A sponsor's sign turning on a post behind the barrier just past the start line.</summary>
    static void BuildSpinningSign(Context c, SceneObject parent)
    {
        var t = c.Track;
        int outside = OutsideSide(c.Path);
        foreach (float along in new[] { 30f, 50f, 75f, -30f })
        {
            int s = c.Path.IndexAt(t.StartDistance + along);
            if (!HasBarrier(c, s, outside)) continue;
            var smp = c.Path.At(t.StartDistance + along);
            var foot = smp.Position + smp.Right * outside * (c.Hw + VergeWidth + 3f);
            foot.Y = c.FootingAt(foot);
            if (!c.Clear(foot, VergeWidth + 1.5f) || Crowded(t, foot, 2.5f)) continue;
            const float postHeight = 6f;
            var sign = parent.CreateChild("Spinning Sign");
            sign.Transform.Position = foot;
            var post = new MeshKit();
            post.Cylinder(Vector3.Zero, new Vector3(0, postHeight, 0), 0.16f, 8);
            AddMesh(sign, "Post", post.ToMesh("Sign post", uv: false), c.Mats.Steel);
            var board = new MeshKit();
            // Four faces round a square column, each showing the advert once.
            const float half = 1.3f, height = 1.6f;
            for (int k = 0; k < 4; k++)
            {
                board.Transform = Matrix4x4.CreateRotationY(k * MathF.PI / 2f);
                board.Quad(new Vector3(-half, 0, -half), new Vector3(-half, height, -half), new Vector3(half, height, -half), new Vector3(half, 0, -half),
                    new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
            }
            board.Transform = Matrix4x4.Identity;
            board.Box(new Vector3(0, height + 0.05f, 0), new Vector3(half * 2, 0.1f, half * 2));
            board.Box(new Vector3(0, -0.05f, 0), new Vector3(half * 2, 0.1f, half * 2));
            var head = AddMesh(sign, "Sign", board.ToMesh("Spinning sign"), c.Mats.Banners[2]);
            head.Transform.LocalPosition = new Vector3(0, postHeight, 0);
            var spin = head.AddComponent<Rotator>();
            spin.dir = Vector3.UnitY;
            spin.speed = 40f;
            t.Spinners.Add(head);
            t.Scenery.Add(new SceneryFootprint("Sign", foot, 1.8f));
            return;
        }
    }

    /// <summary>What a breakable group throws out when it comes apart: splinters and dust, gone a few seconds later.</summary>
    static ObjectTemplate Splinters(BreakableKind kind) => new(kind + " splinters", () =>
    {
        var root = new SceneObject("Splinters");
        var chips = root.AddComponent<ParticleEffect>();
        chips.Looping = false;
        chips.Duration = 0.1f;
        chips.RateOverTime = 0f;
        chips.BurstCount = 36;
        chips.LifetimeMin = 0.8f; chips.LifetimeMax = 1.6f;
        chips.SpeedMin = 2f; chips.SpeedMax = 6f;
        chips.ConeAngle = 70f;
        chips.EmitterRadius = 0.6f;
        chips.StartSize = 0.12f;
        var wood = kind == BreakableKind.Fence ? new Color(0.62f, 0.46f, 0.28f) : new Color(0.7f, 0.52f, 0.3f);
        chips.ColorOverLife = new[] { wood, wood, wood.WithAlpha(0f) };
        chips.Gravity = new Vector3(0f, -9.81f, 0f);
        chips.MaxParticles = 40;
        var dust = root.CreateChild("Dust").AddComponent<ParticleEffect>();
        dust.Looping = false;
        dust.Duration = 0.1f;
        dust.RateOverTime = 0f;
        dust.BurstCount = 10;
        dust.LifetimeMin = 1.2f; dust.LifetimeMax = 2f;
        dust.SpeedMin = 0.5f; dust.SpeedMax = 1.5f;
        dust.ConeAngle = 80f;
        dust.EmitterRadius = 0.8f;
        dust.StartSize = 0.9f;
        dust.SizeOverLife = new[] { 0.6f, 1.8f, 2.6f };
        dust.ColorOverLife = new[] { new Color(0.75f, 0.68f, 0.56f, 0.45f), new Color(0.75f, 0.7f, 0.6f, 0f) };
        dust.Drag = 1f;
        dust.MaxParticles = 12;
        // Every particle has settled or faded by then.
        root.AddComponent<TimedObjectDetroyer>().destroyTime = 3f;
        return root;
    });
}
