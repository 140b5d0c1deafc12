using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Effects;

/// <summary>
/// A scene with a skidmark manager, a slab tagged "Road" and one tagged "Ground", and a template-built car
/// floating above them (gravity off). The wheels' own steps are switched off after the first frame, so a test
/// feeds each wheel the ground contact it wants through <see cref="Step"/>.
/// </summary>
sealed class SkidmarkRig : IDisposable
{
    public HeadlessHost Host { get; }
    public Skidmarks_Manager Manager { get; private set; } = null!;
    public Collider Road { get; private set; } = null!;
    public Collider Grass { get; private set; } = null!;
    public EasyCarAudio Audio { get; private set; } = null!;
    public WheelSkidmarks[] Wheels { get; private set; } = null!;
    public ParticleEffect[] Smokes { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;

    /// <summary>A short loud loop, so the skid source has something to be heard with.</summary>
    static readonly AudioClip Squeal = MakeSqueal();

    public SkidmarkRig(bool withManager = true, bool raceStarted = true)
    {
        Host = new HeadlessHost(1f / 50f);
        Host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        Host.Load("Track", scene =>
        {
            if (withManager)
            {
                var m = scene.Create("Skidmarks");
                m.AddComponent<MeshFilter>();
                m.AddComponent<MeshRenderer>();
                Manager = m.AddComponent<Skidmarks_Manager>();
            }
            Road = Slab(scene, "Road", new Vector3(0f, -2f, 0f));
            Grass = Slab(scene, "Ground", new Vector3(40f, -2f, 0f));
            var car = new CarTemplateBuilder().Build(CarCatalogue.Starter, "Player");
            car.GetComponent<RigidBody>()!.UseGravity = false;
            car.Transform.Position = new Vector3(0f, 5f, 0f);
            scene.Add(car);
            Audio = car.GetComponent<EasyCarAudio>()!;
            Body = car.GetComponent<RigidBody>()!;
        });
        Host.Frames(1);
        var controller = Audio.GetComponent<EasyCarController>()!;
        Wheels = controller.Wheel_Colliders.Select(w => w.GetComponent<WheelSkidmarks>()!).ToArray();
        foreach (var w in Wheels) w.Enabled = false;
        Smokes = Audio.wheelSmokes.Select(s => s.GetComponent<ParticleEffect>()!).ToArray();
        Audio.asphaltSkidSource!.Clip = Squeal;
        Audio.raceIsStarted = raceStarted;
    }

    static Collider Slab(Scene scene, string tag, Vector3 at)
    {
        var o = scene.Create(tag + " slab", at);
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(30f, 1f, 30f);
        return box;
    }

    static AudioClip MakeSqueal()
    {
        var samples = new float[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 0.2f);
        return new AudioClip("squeal", samples, 1, 44100);
    }

    /// <summary>A contact on <paramref name="surface"/> at <paramref name="point"/> with the given sideways slip.</summary>
    public static WheelHit Hit(Collider? surface, float slip, Vector3 point = default) => new()
    {
        Collider = surface, Point = point, Normal = Vector3.UnitY, SidewaysSlip = slip,
    };

    /// <summary>One physics step of one wheel.</summary>
    public void Step(int wheel, WheelHit hit) => Wheels[wheel].Mark(hit);

    /// <summary>Rebuilds the mesh as the end of a frame does.</summary>
    public void EndFrame() => Manager.Rebuild();

    public bool SmokeOn => Smokes.All(s => s.EmissionEnabled);
    public bool SmokeOff => Smokes.All(s => !s.EmissionEnabled);
    public bool Squealing => Audio.asphaltSkidSource!.IsPlaying;

    public void Dispose() => Host.Dispose();
}
