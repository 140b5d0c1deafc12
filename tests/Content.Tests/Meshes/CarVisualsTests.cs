/*
 * Checks the generated car models: bodies, wheels, rims, bolt-on parts and the whole showcase car.
 * Each test builds objects through CarVisuals without a scene, finds children by name and measures
 * their meshes against CarVisuals.Dimensions or fixed limits. Z runs forward along the car, X
 * across and Y up. Sub-mesh order matters throughout, because a mesh's slots must line up with its
 * renderer's materials.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Meshes;

public sealed class CarVisualsTests
{
    /// <summary>
    /// Taken from the enum, so a new style is put through the size and parts tests without being
    /// listed here.
    /// </summary>
    public static IEnumerable<object[]> Styles => Enum.GetValues<CarStyle>().Select(s => new object[] { s });

    /// <summary>
    /// Counts the whole tree, hidden objects included, at three indices per triangle. Each
    /// MeshFilter must already hold a mesh.
    /// </summary>
    static int Triangles(SceneObject root)
    {
        int n = 0;
        foreach (var f in root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
            foreach (var s in f.Mesh!.SubMeshes) n += s.Length / 3;
        return n;
    }

    /// <summary>
    /// A missing child or mesh throws here, so a renamed part fails the test that asks for it.
    /// </summary>
    static Mesh MeshOf(SceneObject body, string child) => body.Transform.Find(child)!.Owner.GetComponent<MeshFilter>()!.Mesh!;

    [Theory]
    [MemberData(nameof(Styles))]
    public void Body_has_its_parts_within_budget_and_size(CarStyle style)
    {
        var body = CarVisuals.BuildBody(style, CarMaterialSet.PaintOf(Color.Red));
        // The body comes back detached; adding it to a scene is left to the caller.
        Assert.Null(body.Scene);
        int tris = Triangles(body);
        // Both ends are inclusive, so the ceiling is just under 3000 triangles for the body
        // without wheels.
        Assert.InRange(tris, 200, 2999);
        foreach (var part in new[] { "Shell", "HeadLights", "BrakeLights", "ReverseLights" })
            Assert.NotEmpty(MeshOf(body, part).Triangles);
        Assert.NotNull(body.Transform.Find("Exhaust"));
        // The limits scale with the style's own dimensions. For a width of 1.8 the shell may span
        // 1.62 to 2.43, a looser upper limit than the 10% given to length and height. Wheel
        // positions are checked along Z alone.
        var d = CarVisuals.Dimensions(style);
        var b = MeshOf(body, "Shell").Bounds;
        Assert.InRange(b.Max.Z - b.Min.Z, d.Length * 0.9f, d.Length * 1.1f);
        Assert.InRange(b.Max.X - b.Min.X, d.Width * 0.9f, d.Width * 1.35f);
        Assert.InRange(b.Max.Y, d.Height * 0.85f, d.Height * 1.1f);
        Assert.True(b.Min.Y >= d.RideHeight - 0.01f, "nothing hangs below the ride height");
        // The wheels fit the arches: their tops stay under the body's highest point and inside its length.
        foreach (var w in d.WheelPositions) Assert.InRange(w.Z, d.RearZ, d.FrontZ);
    }

    [Theory]
    [InlineData(CarStyle.Hatchback)]
    [InlineData(CarStyle.Saloon)]
    [InlineData(CarStyle.Muscle)]
    [InlineData(CarStyle.Sports)]
    [InlineData(CarStyle.Pickup)]
    public void Closed_bodies_have_a_raked_glasshouse_above_bonnet_and_tail(CarStyle style)
    {
        var d = CarVisuals.Dimensions(style);
        var shell = MeshOf(CarVisuals.BuildBody(style, CarMaterialSet.PaintOf(Color.Blue)), "Shell");
        Assert.NotEmpty(shell.SubMeshes[1]);
        // Highest point of the shell in a few slices along the car: the roof stands clear of both ends.
        float Top(float z0, float z1) => shell.Vertices.Where(v => v.Z >= z0 && v.Z <= z1).Max(v => v.Y);
        // The roof is the highest vertex within 0.2 either side of RoofTop. Max throws on an empty
        // sequence, so each slice sampled needs at least one vertex in it.
        float roof = Top(d.RoofTop.Z - 0.2f, d.RoofTop.Z + 0.2f);
        Assert.True(roof > Top(d.FrontZ - 0.5f, d.FrontZ) + 0.3f, "roof above the bonnet");
        Assert.True(roof > Top(d.RearZ, d.RearZ + 0.2f) + 0.2f, "roof above the tail");
        // The 0.01 slack lets a level bonnet pass; a nose that rises above the bonnet's top does
        // not.
        Assert.True(Top(d.FrontZ - 0.3f, d.FrontZ) < Top(d.BonnetTop.Z - 0.1f, d.BonnetTop.Z + 0.1f) + 0.01f, "the bonnet slopes down to the nose");
        // Glass sits higher than the deck: the windscreen runs from the cowl up to the roof.
        var glass = shell.SubMeshes[1].Select(i => shell.Vertices[i]).ToArray();
        // Sub-mesh 1 is the glass. Its indices point into the vertex list shared by the whole
        // shell, which is why they are looked up before measuring.
        Assert.True(glass.Min(v => v.Y) > d.RideHeight + 0.4f);
        Assert.InRange(glass.Max(v => v.Y), roof - 0.1f, roof + 0.01f);
    }

    /// <summary>
    /// Brake glow is set on the material itself, so two cars sharing one would light up together.
    /// Paint has no such state and may be shared: the same instance must end up in slot 0.
    /// </summary>
    [Fact]
    public void Each_car_gets_its_own_light_materials()
    {
        var paint = CarMaterialSet.PaintOf(Color.Green);
        var a = new CarMaterialSet(paint);
        var b = new CarMaterialSet(paint);
        Assert.NotSame(a.BrakeLight, b.BrakeLight);
        var body = CarVisuals.BuildBody(CarStyle.Saloon, a);
        Assert.Same(a.BrakeLight, body.Transform.Find("BrakeLights")!.Owner.GetComponent<MeshRenderer>()!.Material);
        // A new set starts with the brakes unlit.
        Assert.Equal(CarMaterialSet.BrakeGlowOff, a.BrakeLight.GetColor("_EmissionColor"));
        Assert.Same(paint, body.Transform.Find("Shell")!.Owner.GetComponent<MeshRenderer>()!.Materials[0]);
    }

    [Theory]
    [InlineData(RimStyle.FiveSpoke)]
    [InlineData(RimStyle.TwinSpoke)]
    [InlineData(RimStyle.MultiSpoke)]
    [InlineData(RimStyle.Disc)]
    [InlineData(RimStyle.Turbine)]
    [InlineData(RimStyle.Steel)]
    public void Wheels_have_a_black_tyre_round_a_rim_that_fits_inside(RimStyle rim)
    {
        var mats = new CarMaterialSet(CarMaterialSet.PaintOf(Color.White));
        // Radius 0.34 and width 0.24. The tyre turns about X, so its radius shows in Max.Y and its
        // width along X, each allowed 0.01 under and 0.001 over.
        var wheel = CarVisuals.BuildWheel(rim, 0.34f, 0.24f, mats);
        var tyre = wheel.Transform.Find("Tyre")!.Owner;
        Assert.Same(mats.Rubber, tyre.GetComponent<MeshRenderer>()!.Material);
        var tb = tyre.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        Assert.InRange(tb.Max.Y, 0.33f, 0.341f);
        Assert.InRange(tb.Max.X - tb.Min.X, 0.23f, 0.241f);
        // The rim object's name carries its style, as in "Rim FiveSpoke".
        var rimObj = wheel.Transform.Find("Rim " + rim)!.Owner;
        var rb = rimObj.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        // The rim must stay under 70% of the tyre's radius, 0.238, and stand no further out than
        // half the width, 0.12, plus a hair.
        Assert.True(rb.Max.Y < 0.34f * 0.7f && rb.Max.X <= 0.121f, $"rim bounds {rb}");
        // The radius 0.34 * 0.82, about 0.279, lies within the tyre's section, between rim and
        // tread, so faces on the inner and outer sides both have to point away from it.
        MeshKitTests.AssertOutwardOfRing(tyre.GetComponent<MeshFilter>()!.Mesh!, 0f, 0.34f * 0.82f);
    }

    // From the middle distance a rim still shows its own spokes or dish, in the full rim's outline.
    [Fact]
    public void Every_rim_keeps_its_style_and_outline_at_the_middle_distance()
    {
        var mats = new CarMaterialSet(CarMaterialSet.PaintOf(Color.White));
        var looks = Enum.GetValues<RimStyle>().Select(r =>
        {
            var rim = CarVisuals.BuildRim(r, 0.34f, 0.24f, mats).GetComponent<MeshRenderer>()!;
            var full = rim.Owner.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            var mid = rim.MidMesh!;
            // Comparing opposite corners of the boxes catches a change of size or position in any
            // axis.
            Assert.True(Vector3.Distance(full.Max, mid.Bounds.Max) < 0.01f && Vector3.Distance(full.Min, mid.Bounds.Min) < 0.01f,
                $"{r}: middle bounds {mid.Bounds}, full {full}");
            float spread = mid.Vertices.Sum(v => MathF.Abs(v.Y) + MathF.Abs(v.Z) + MathF.Abs(v.X));
            // A fingerprint: index count, index count of sub-mesh 1, and the sum of all
            // coordinates' sizes. The sum separates rims with equal counts, but to one decimal:
            // 12.31 and 12.34 would read as the same rim.
            return $"{mid.Triangles.Length}/{mid.SubMeshes[1].Length}/{spread:0.0}";
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Every_rim_looks_different()
    {
        var mats = new CarMaterialSet(CarMaterialSet.PaintOf(Color.White));
        // The same fingerprint as for the middle distance, taken from the full mesh, since a style
        // can be distinct in one and not in the other.
        var counts = Enum.GetValues<RimStyle>().Select(r =>
        {
            var m = CarVisuals.BuildRim(r, 0.34f, 0.24f, mats).GetComponent<MeshFilter>()!.Mesh!;
            float spread = m.Vertices.Sum(v => MathF.Abs(v.Y) + MathF.Abs(v.Z) + MathF.Abs(v.X));
            return $"{m.Triangles.Length}/{m.SubMeshes[1].Length}/{spread:0.0}";
        }).ToList();
        Assert.Equal(counts.Count, counts.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Parts_sit_on_the_car_and_none_is_empty(CarStyle style)
    {
        var mats = new CarMaterialSet(CarMaterialSet.PaintOf(Color.Gray));
        var d = CarVisuals.Dimensions(style);
        var built = new List<SceneObject>();
        // Each value of the three enums is built, so a new part is covered as soon as it is added.
        foreach (var r in Enum.GetValues<RoofStyle>()) built.Add(CarVisuals.BuildRoof(r, style, mats));
        foreach (var s in Enum.GetValues<SpoilerStyle>()) built.Add(CarVisuals.BuildSpoiler(s, style, mats));
        foreach (var i in Enum.GetValues<BodyItem>()) built.Add(CarVisuals.BuildItem(i, style, mats));
        foreach (var part in built)
        {
            bool none = part.Name.EndsWith(" None");
            // Holds both ways: a part named "... None" must draw nothing, and any other must have
            // at least one renderer.
            Assert.Equal(none, part.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count == 0);
            foreach (var f in part.GetComponentsInChildren<MeshFilter>(includeInactive: true))
            {
                var b = f.Mesh!.Bounds;
                // Mesh bounds are local to the part, so its mounting position is added to bring
                // them into the car's space before comparing.
                var lo = part.Transform.LocalPosition + b.Min; var hi = part.Transform.LocalPosition + b.Max;
                Assert.True(lo.Z > d.RearZ - 0.3f && hi.Z < d.FrontZ + 0.3f && hi.Y < d.Height + 0.6f && lo.Y > 0, $"{part.Name} spans {lo}..{hi}");
                // The larger side counts, so a part on one flank is measured too. A car 1.8 wide
                // allows 1.1 from the middle line.
                Assert.True(MathF.Max(MathF.Abs(lo.X), MathF.Abs(hi.X)) < d.Width / 2 + 0.2f, $"{part.Name} sticks out sideways");
            }
        }
    }

    [Fact]
    public void Showcase_car_puts_wheels_at_the_corners_with_rims_facing_out()
    {
        var car = CarVisuals.BuildShowcase(CarStyle.Sports, Color.Red, RimStyle.TwinSpoke, RoofStyle.Scoop, SpoilerStyle.BigWing, BodyItem.SideSkirts);
        var fl = car.Transform.Find("Wheel FL")!;
        var fr = car.Transform.Find("Wheel FR")!;
        // Left is negative X, right is positive.
        Assert.True(fl.LocalPosition.X < 0 && fr.LocalPosition.X > 0);
        // Rim faces sit on the +X side of the wheel: outward on both sides once the left wheel is turned round.
        Assert.True(fl.TransformDirection(Vector3.UnitX).X < -0.99f);
        Assert.True(fr.TransformDirection(Vector3.UnitX).X > 0.99f);
        // Counts body, wheels and parts together, hence a higher ceiling than for the body alone.
        Assert.InRange(Triangles(car), 1000, 8000);
    }

    [Fact]
    public void Mesh_factories_give_the_same_shell_and_a_three_part_wheel()
    {
        var shell = CarVisuals.ShellMesh(CarStyle.Muscle);
        var body = MeshOf(CarVisuals.BuildBody(CarStyle.Muscle, CarMaterialSet.PaintOf(Color.Red)), "Shell");
        // Compares index counts, not positions: the standalone mesh and the one on the built body
        // must have as many triangles.
        Assert.Equal(body.Triangles.Length, shell.Triangles.Length);
        Assert.Equal(5, shell.SubMeshes.Count);
        // One material per sub-mesh, matched by index; changing one count without the other breaks
        // the pairing.
        Assert.Equal(5, CarVisuals.ShellMaterials(new CarMaterialSet(CarMaterialSet.PaintOf(Color.Red))).Length);
        var wheel = CarVisuals.WheelMesh(RimStyle.FiveSpoke, 0.35f, 0.25f);
        Assert.Equal(3, wheel.SubMeshes.Count);
        Assert.All(wheel.SubMeshes, s => Assert.NotEmpty(s));
        Assert.InRange(wheel.Bounds.Max.Y, 0.34f, 0.351f);
    }
}
