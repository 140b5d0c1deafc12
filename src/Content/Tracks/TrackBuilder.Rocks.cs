using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Canyon and quarry themes: layered rock buttes and mesas standing back from the track.</summary>
    static void BuildRocks(Context c)
    {
        var t = c.Track;
        if (t.Definition.Theme is not (TrackTheme.DesertCanyon or TrackTheme.Dirt)) return;
        var parent = new SceneObject("Rocks", t.Root.Transform);
        var mb = new MeshKit();
        var (min, max) = Extent(c.Path);
        min -= new Vector2(220); max += new Vector2(220);
        var rnd = new Random(t.Definition.Salt + 5);
        var light = t.Palette.Hills * 1.15f; var dark = t.Palette.Hills * 0.75f;
        int placed = 0;
        for (int attempt = 0; attempt < 400 && placed < 70; attempt++)
        {
            var centre = new Vector3(min.X + rnd.NextSingle() * (max.X - min.X), Footing, min.Y + rnd.NextSingle() * (max.Y - min.Y));
            // A quarry's heaps and benches are broad and low; a canyon's buttes stand tall.
            bool quarry = t.Definition.Theme == TrackTheme.Dirt;
            float radius = quarry ? 10f + rnd.NextSingle() * 20f : 6f + rnd.NextSingle() * 18f;
            float height = radius * (quarry ? 0.35f + rnd.NextSingle() * 0.4f : 0.8f + rnd.NextSingle() * 1.6f);
            if (!c.Clear(centre, TreeClearance + radius + 6f) || Crowded(t, centre, radius + 4f)) continue;
            centre.Y = c.FootingUnder(centre, radius);
            // Two or three stacked tiers, each narrower, in banded colours.
            float y = centre.Y, r = radius;
            int tiers = quarry ? 3 + rnd.Next(2) : 2 + rnd.Next(2);
            for (int k = 0; k < tiers; k++)
            {
                float h = height / tiers * (0.8f + 0.4f * rnd.NextSingle());
                mb.Color = Color.Lerp(dark, light, (k + rnd.NextSingle()) / tiers);
                // Benches cut in steps: each tier's top is a ledge before the next.
                mb.Cylinder(new Vector3(centre.X, y, centre.Z), new Vector3(centre.X, y + h, centre.Z), r, quarry ? 9 : 7, r * (quarry ? 0.93f : 0.82f), capA: false);
                y += h; r *= quarry ? 0.8f : 0.74f;
            }
            float inner = radius * 0.8f;
            AddBox(parent, centre + Vector3.UnitY * height / 2, Rotation.Euler(0, rnd.NextSingle() * 90f, 0), new Vector3(inner, height, inner), "Rock " + placed);
            t.Scenery.Add(new SceneryFootprint("Rock", centre, radius));
            placed++;
        }
        mb.Color = Color.White;
        if (placed > 0) AddMesh(parent, "Rock formations", mb.ToMesh("Rock formations", uv: false), c.Mats.VertexColored);
    }
}
