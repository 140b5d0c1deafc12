/*
 * Plays the renderer's part for StaticBatches without drawing: each simulated frame offers every
 * renderer through Claim, then calls Finish, and a Walk records what came back. Settle repeats
 * that until still objects have merged, after which a test compares triangles, or changes
 * something and looks at the next frame. Triangles turns meshes into sorted text, so merged chunks
 * and their source objects can be compared regardless of order. The caller owns the frame number,
 * which must rise by one per simulated frame and be the same for the claims and the Finish that
 * closes them.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Raylib.Rendering;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>How still scenery is merged into chunks and taken apart again (no window needed).</summary>
public class StaticBatchTests
{
    /// <summary>
    /// What one frame handed back. Own holds renderers whose claim was refused; Held holds those
    /// whose claim was accepted but whose batch could not be drawn, so they must be drawn singly
    /// after all. Released collects merged meshes that are no longer in use.
    /// </summary>
    sealed class Walk
    {
        public readonly List<StaticBatches.Chunk> Chunks = new();
        public readonly List<MeshRenderer> Held = new();
        public readonly List<MeshRenderer> Own = new();
        public readonly List<Mesh> Released = new();
    }

    /// <summary>
    /// The body is empty because the override itself is what matters: a component that listens for
    /// visibility keeps its object out of the batches.
    /// </summary>
    sealed class Watcher : Component
    {
        protected override void OnBecameVisible() { }
    }

    /// <summary>
    /// Each call builds a new mesh, so marking one box's mesh as changed or filtering by it cannot
    /// touch another box.
    /// </summary>
    static SceneObject Box(Scene s, string name, Vector3 at, Material material, float size = 1f)
    {
        var o = s.Create(name, at);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(size));
        o.AddComponent<MeshFilter>().Mesh = b.Build(name);
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>One frame of the renderer's walk over every active object with a mesh.</summary>
    static Walk Frame(StaticBatches batches, Scene scene, long frame)
    {
        var w = new Walk();
        foreach (var root in scene.Roots)
            root.Walk(o =>
            {
                // Hidden, destroyed or switched-off objects make no claim at all, so a batch that
                // contains one learns of it by the missing claim.
                if (!o.ActiveInHierarchy || o.IsDestroyed || o.GetComponent<MeshRenderer>() is not { Enabled: true } r ||
                    o.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return;
                if (!batches.Claim(r, mesh, o.Transform.LocalToWorld, o, frame)) w.Own.Add(r);
            });
        // Finish comes after the whole walk, because only then is it known whether every member of
        // a batch turned up; it then yields either the batch's chunks or its held renderers.
        batches.Finish(frame, w.Chunks.Add, h => w.Held.Add(h.Candidate.Renderer), w.Released.Add);
        return w;
    }

    /// <summary>
    /// Runs StableFrames + 1 frames to let things merge, then returns one more. The counter is
    /// passed by reference so that later frames carry on from it; restarting it would repeat frame
    /// numbers the batches have already seen.
    /// </summary>
    static Walk Settle(StaticBatches batches, Scene scene, ref long frame)
    {
        for (int i = 0; i <= StaticBatches.StableFrames; i++) Frame(batches, scene, frame++);
        return Frame(batches, scene, frame++);
    }

    /// <summary>Every triangle as its three world positions, rounded and sorted, with its material.</summary>
    static List<string> Triangles(IEnumerable<(Mesh Mesh, Matrix4x4 World, Material?[] Materials)> parts)
    {
        // A list rather than a set keeps duplicates, so a triangle drawn twice shows up as well as
        // one that was lost.
        var all = new List<string>();
        foreach (var (mesh, world, mats) in parts)
            for (int sm = 0; sm < mesh.SubMeshes.Count; sm++)
            {
                var tris = mesh.SubMeshes[sm];
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    // Sorting the corners makes the text independent of which corner comes first,
                    // but it also drops the winding: a triangle turned inside out would compare
                    // equal. Three decimals absorb rounding from the transforms.
                    var corners = new[] { tris[t], tris[t + 1], tris[t + 2] }
                        .Select(i => Vector3.Transform(mesh.Vertices[i], world))
                        .Select(v => $"{v.X:0.000},{v.Y:0.000},{v.Z:0.000}").OrderBy(x => x, StringComparer.Ordinal);
                    // Submeshes beyond the last material use that last one: with two materials,
                    // submesh 3 takes index 1.
                    all.Add(mats[Math.Min(sm, mats.Length - 1)]!.Name + ":" + string.Join(";", corners));
                }
            }
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    /// <summary>
    /// Tests only what FindAll returns and does not look at Enabled, so a renderer that is switched
    /// off can still be listed.
    /// </summary>
    static IEnumerable<(Mesh, Matrix4x4, Material?[])> Members(Scene s) =>
        s.FindAll<MeshRenderer>().Select(r => (r.Owner.GetComponent<MeshFilter>()!.Mesh!, r.Owner.Transform.LocalToWorld, (Material?[])r.Materials));

    /// <summary>
    /// The merged vertices are already in world space, hence the identity matrix. Chunks that
    /// follow a moving body need the batch's RootWorld instead.
    /// </summary>
    static IEnumerable<(Mesh, Matrix4x4, Material?[])> Chunks(Walk w) =>
        w.Chunks.Select(c => (c.Mesh, Matrix4x4.Identity, (Material?[])c.Materials));

    [Fact]
    public void Still_scenery_is_merged_per_material_keeping_every_triangle_where_it_was()
    {
        using var host = new HeadlessHost();
        Material red = new("Red", Color.Red), green = new("Green", Color.Green);
        Scene scene = null!;
        host.Load("Batch", s =>
        {
            scene = s;
            // A, B and C share the first grid cell.
            Box(s, "A", new Vector3(10f, 0f, 20f), red);
            // The turn and the uneven scale of 1, 2 and 0.5 make this the hard case: positions
            // need the full matrix, and normals would lose their unit length if they were only
            // multiplied by it.
            var b = Box(s, "B", new Vector3(30f, 1f, 25f), red, 2f);
            b.Transform.Rotation = Rotation.Euler(0f, 37f, 12f);
            b.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
            // C hangs under B but keeps its world position, so its place in the chunk depends on
            // the whole parent chain, not on its local values.
            var c = Box(s, "C", new Vector3(50f, 0f, 12f), green);
            c.Transform.SetParent(b.Transform, keepWorld: true);
            // Far along the grid: a batch of its own.
            Box(s, "D", new Vector3(500f, 0f, 500f), green);
        });
        var batches = new StaticBatches();
        long frame = 1;
        var first = Frame(batches, scene, frame++);
        // Nothing has yet been seen to stay still, so in the first frame all four boxes are drawn
        // singly.
        Assert.Equal(4, first.Own.Count);
        Assert.Empty(first.Chunks);

        var w = Settle(batches, scene, ref frame);
        Assert.Empty(w.Own);
        Assert.Empty(w.Held);
        // A batch covers a cell, while a chunk covers one material in it: the near cell gives two
        // chunks and the far one gives one.
        Assert.Equal(2, batches.BatchCount);
        Assert.Equal(3, w.Chunks.Count); // red and green near the origin, green far away
        Assert.All(w.Chunks, c => Assert.Single(c.Materials));
        Assert.Equal(Triangles(Members(scene)), Triangles(Chunks(w)));
        var normals = w.Chunks.SelectMany(c => c.Mesh.Normals).ToList();
        Assert.All(normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void A_mesh_bigger_than_a_cell_is_cut_along_the_grid()
    {
        using var host = new HeadlessHost();
        Scene scene = null!;
        Mesh far = null!;
        host.Load("Ground", s =>
        {
            scene = s;
            var o = s.Create("Ground");
            var b = new MeshBuilder();
            b.Ground(300f, 6f);
            o.AddComponent<MeshFilter>().Mesh = b.Build("Ground");
            var r = o.AddComponent<MeshRenderer>();
            r.Material = new Material("Grass", Color.Green);
            var coarse = new MeshBuilder();
            coarse.Ground(300f, 6f, cellsPerSide: 8);
            far = coarse.Build("Ground far");
            r.FarMesh = far;
        });
        var batches = new StaticBatches();
        long frame = 1;
        var w = Settle(batches, scene, ref frame);
        // The bound is deliberately loose; the triangle comparison after it is what proves that
        // the cut lost and doubled nothing.
        Assert.True(w.Chunks.Count >= 16, $"a 600 m ground should span many {StaticBatches.CellSize} m cells, got {w.Chunks.Count} chunks");
        Assert.Equal(Triangles(Members(scene)), Triangles(Chunks(w)));
        // The stand-in is cut the same way: each chunk's far piece lies in the chunk's own cell.
        var ground = scene.FindFirst<MeshRenderer>()!;
        Assert.Equal(Triangles(new (Mesh, Matrix4x4, Material?[])[] { (far, Matrix4x4.Identity, ground.Materials) }),
            Triangles(w.Chunks.Select(c => (c.FarMesh!, Matrix4x4.Identity, (Material?[])c.Materials))));
        foreach (var c in w.Chunks)
        {
            var cells = Cells(c.Mesh);
            Assert.Single(cells);
            var farCells = Cells(c.FarMesh!);
            // With such large triangles, a cell may have none centred in it, so an empty far piece
            // is allowed; one that lies in another cell is not.
            Assert.True(farCells.Count == 0 || farCells.SetEquals(cells));
        }

        // Gives the grid cells in which the triangles of the first submesh have their centres;
        // corners may stick out over the border.
        static HashSet<(int, int)> Cells(Mesh mesh)
        {
            var tris = mesh.SubMeshes[0];
            var cells = new HashSet<(int, int)>();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var centre = (mesh.Vertices[tris[t]] + mesh.Vertices[tris[t + 1]] + mesh.Vertices[tris[t + 2]]) / 3f;
                // Floor matters left of the origin: a quotient of -0.5 belongs to cell -1, but a
                // bare cast would cut it to 0 and run two cells together.
                cells.Add(((int)MathF.Floor(centre.X / StaticBatches.CellSize), (int)MathF.Floor(centre.Z / StaticBatches.CellSize)));
            }
            return cells;
        }
    }

    /// <summary>One frame of the walk over a moving object's parts, in the space of <paramref name="body"/>, posed at <paramref name="pose"/>.</summary>
    static Walk PartsFrame(StaticBatches batches, SceneObject body, Matrix4x4 pose, long frame)
    {
        var w = new Walk();
        foreach (var part in body.Transform.Children)
        {
            var o = part.Owner;
            var r = o.GetComponent<MeshRenderer>()!;
            // System.Numerics multiplies row vectors, so scale comes first, then rotation, then
            // translation. The result holds only the part's place on the body, which stays equal
            // from frame to frame while the pose changes.
            var local = Matrix4x4.CreateScale(part.LocalScale) * Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition);
            // The last three arguments name the body, its pose and the part's place on it. They
            // let a part count as still although its world matrix differs in every frame.
            if (!batches.Claim(r, o.GetComponent<MeshFilter>()!.Mesh!, local * pose, o, frame, body, pose, local)) w.Own.Add(r);
        }
        batches.Finish(frame, w.Chunks.Add, h => w.Held.Add(h.Candidate.Renderer), w.Released.Add);
        return w;
    }

    [Fact]
    public void Parts_still_on_a_moving_body_merge_per_material_and_follow_it_while_a_turning_part_stays_apart()
    {
        using var host = new HeadlessHost();
        Material paint = new("Paint", Color.Red), glass = new("Glass", Color.Blue), rubber = new("Rubber", Color.Black);
        Scene scene = null!;
        SceneObject body = null!, wheel = null!;
        host.Load("Car", s =>
        {
            scene = s;
            body = s.Create("Body");
            foreach (var (name, at, m) in new[] { ("Bonnet", new Vector3(0f, 0.5f, 1f), paint), ("Boot", new Vector3(0f, 0.5f, -1f), paint), ("Screen", new Vector3(0f, 1f, 0.4f), glass) })
                Box(s, name, at, m).Transform.SetParent(body.Transform, keepWorld: false);
            wheel = Box(s, "Wheel", new Vector3(0.8f, 0.3f, 1.2f), rubber, 0.6f);
            wheel.Transform.SetParent(body.Transform, keepWorld: false);
        });
        var batches = new StaticBatches();
        long frame = 1;
        Walk w = null!;
        // The loop makes StableFrames + 2 frames, as many as Settle does, so the last one is the
        // first in which merged chunks are expected.
        for (int i = 0; i <= StaticBatches.StableFrames + 1; i++)
        {
            // The body drives on every frame, and the wheel turns on it.
            var pose = Matrix4x4.CreateRotationY(0.1f * i) * Matrix4x4.CreateTranslation(3f * i, 0f, 0f);
            // The wheel turns 40 degrees in each frame, so its local matrix keeps changing and it
            // can never settle on the body.
            wheel.Transform.LocalRotation = Rotation.Euler(40f * i, 0f, 0f);
            w = PartsFrame(batches, body, pose, frame++);
        }
        Assert.Equal(new[] { wheel.GetComponent<MeshRenderer>()! }, w.Own);
        Assert.Empty(w.Held);
        Assert.Equal(2, w.Chunks.Count); // paint and glass
        var batch = w.Chunks[0].Batch;
        Assert.Same(body, batch.Root);
        // Rebuilds the pose of the loop's last round, where i is StableFrames + 1, with the same
        // operations so that exact equality holds.
        var lastPose = Matrix4x4.CreateRotationY(0.1f * (StaticBatches.StableFrames + 1)) * Matrix4x4.CreateTranslation(3f * (StaticBatches.StableFrames + 1), 0f, 0f);
        Assert.Equal(lastPose, batch.RootWorld);
        // Drawn at the body's pose, the chunks hold the panels' triangles where the panels themselves would be.
        var panels = body.Transform.Children.Select(c => c.Owner).Where(o => o != wheel)
            .Select(o => (o.GetComponent<MeshFilter>()!.Mesh!, o.Transform.LocalToWorld * lastPose, (Material?[])o.GetComponent<MeshRenderer>()!.Materials));
        // The chunk's vertices are in the body's space. The scene's body object itself is never
        // moved, only the pose passed in, so both sides are brought to the world by that last
        // pose.
        Assert.Equal(Triangles(panels), Triangles(w.Chunks.Select(c => (c.Mesh, batch.RootWorld, (Material?[])c.Materials))));

        // A panel that moves on the body hands the batch back whole in that frame.
        body.Transform.Children[0].LocalPosition += Vector3.UnitY;
        w = PartsFrame(batches, body, lastPose, frame++);
        Assert.Empty(w.Chunks);
        // Either list will do, but the sum must be all four parts: three panels from the broken
        // batch and the wheel, with none dropped for a frame.
        Assert.Equal(4, w.Own.Count + w.Held.Count);
    }

    public enum Change { Moved, Hidden, Destroyed, RendererOff, MaterialSwapped, MeshEdited }

    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.Hidden)]
    [InlineData(Change.Destroyed)]
    [InlineData(Change.RendererOff)]
    [InlineData(Change.MaterialSwapped)]
    [InlineData(Change.MeshEdited)]
    public void A_change_to_one_renderer_hands_its_whole_batch_back_at_once_and_the_rest_is_merged_again(Change change)
    {
        using var host = new HeadlessHost();
        Material red = new("Red", Color.Red), blue = new("Blue", Color.Blue);
        Scene scene = null!;
        SceneObject a = null!, b = null!, far = null!;
        host.Load("Change", s =>
        {
            scene = s;
            a = Box(s, "A", new Vector3(10f, 0f, 20f), red);
            b = Box(s, "B", new Vector3(30f, 0f, 20f), red);
            far = Box(s, "Far", new Vector3(500f, 0f, 500f), red);
        });
        var batches = new StaticBatches();
        long frame = 1;
        // A and B share one chunk, and Far has its own as the control that must come through each
        // change untouched.
        Assert.Equal(2, Settle(batches, scene, ref frame).Chunks.Count);

        var ra = a.GetComponent<MeshRenderer>()!;
        // Taken before the change, because the object may be gone when its triangles are filtered
        // out at the end.
        var meshA = a.GetComponent<MeshFilter>()!.Mesh!;
        switch (change)
        {
            case Change.Moved: a.Transform.Position += Vector3.UnitX; break;
            case Change.Hidden: a.Hide(); break;
            // The host runs a frame after the request so that the destruction has been carried out
            // before the batches are walked again.
            case Change.Destroyed: host.Runtime.Destroy(a); host.Frames(1); break;
            case Change.RendererOff: ra.Enabled = false; break;
            case Change.MaterialSwapped: ra.Material = blue; break;
            case Change.MeshEdited: a.GetComponent<MeshFilter>()!.Mesh!.MarkChanged(); break;
        }
        var w = Frame(batches, scene, frame++);
        var rb = b.GetComponent<MeshRenderer>()!;
        // B's batch cannot be drawn whole this frame: B is drawn on its own, once; the far batch still draws as one chunk.
        Assert.True(w.Held.Contains(rb) ^ w.Own.Contains(rb));
        // Only the far batch may draw as a chunk; a second one would mean that A's old merged
        // triangles were still on screen.
        Assert.Single(w.Chunks);
        Assert.Same(far.GetComponent<MeshRenderer>(), w.Chunks[0].Batch.Members.Single().Renderer);
        // The other three changes take A out of the picture, so it must then appear in neither
        // list.
        bool stillDrawn = change is Change.Moved or Change.MaterialSwapped or Change.MeshEdited;
        // A itself must be refused at its claim, not held: the change is seen on the renderer that
        // changed, in the same frame.
        Assert.Equal(stillDrawn, w.Own.Contains(ra));
        Assert.DoesNotContain(ra, w.Held);
        // The near batch had one material and no lighter meshes, so exactly one merged mesh is
        // given up.
        Assert.Single(w.Released);

        var again = Settle(batches, scene, ref frame);
        Assert.Empty(again.Held);
        Assert.Empty(again.Own);
        // A's mesh is filtered out where A is no longer drawn, since Members does not check
        // Enabled and could still list it with its renderer off.
        Assert.Equal(Triangles(Members(scene).Where(m => stillDrawn || !ReferenceEquals(m.Item1, meshA))),
            Triangles(Chunks(again)));
    }

    // A cell's far chunk holds each member's stand-in, or its full mesh where it has none, and turns to it past the
    // farthest stand-in distance; giving a member another stand-in hands the batch back, both meshes released.
    [Fact]
    public void A_cell_batch_builds_a_far_chunk_from_the_stand_ins()
    {
        using var host = new HeadlessHost();
        Material red = new("Red", Color.Red);
        Scene scene = null!;
        SceneObject tree = null!, rock = null!, bush = null!;
        Mesh small = null!, smaller = null!;
        host.Load("Far", s =>
        {
            scene = s;
            tree = Box(s, "Tree", new Vector3(10f, 0f, 20f), red, 2f);
            bush = Box(s, "Bush", new Vector3(14f, 0f, 24f), red, 1f);
            rock = Box(s, "Rock", new Vector3(30f, 0f, 25f), red);
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(0.5f));
            small = b.Build("Small");
            var b2 = new MeshBuilder();
            b2.Box(Vector3.UnitY, new Vector3(0.25f));
            smaller = b2.Build("Smaller");
            var rt = tree.GetComponent<MeshRenderer>()!;
            rt.FarMesh = small; rt.FarDistance = 120f;
            var rb = bush.GetComponent<MeshRenderer>()!;
            rb.FarMesh = smaller; rb.FarDistance = 90f;
            rock.GetComponent<MeshRenderer>()!.FarDistance = 500f; // no stand-in: its distance does not count
        });
        var batches = new StaticBatches();
        long frame = 1;
        var w = Settle(batches, scene, ref frame);
        var chunk = Assert.Single(w.Chunks);
        Assert.Equal(Triangles(Members(scene)), Triangles(Chunks(w)));
        Assert.NotNull(chunk.FarMesh);
        Assert.Equal(120f, chunk.FarDistance);
        // The rock appears with its full mesh: without it, the rock would vanish from the cell
        // beyond the far distance.
        var expected = Triangles(new (Mesh, Matrix4x4, Material?[])[]
        {
            (small, tree.Transform.LocalToWorld, new Material?[] { red }),
            (smaller, bush.Transform.LocalToWorld, new Material?[] { red }),
            (rock.GetComponent<MeshFilter>()!.Mesh!, rock.Transform.LocalToWorld, new Material?[] { red }),
        });
        Assert.Equal(expected, Triangles(new (Mesh, Matrix4x4, Material?[])[] { (chunk.FarMesh!, Matrix4x4.Identity, chunk.Materials) }));

        tree.GetComponent<MeshRenderer>()!.FarMesh = smaller;
        var broken = Frame(batches, scene, frame++);
        Assert.Empty(broken.Chunks);
        // The full and the far merged mesh are both given up, as both belong to the one chunk that
        // was broken.
        Assert.Equal(2, broken.Released.Count);
        var again = Settle(batches, scene, ref frame);
        Assert.Empty(again.Own);
        Assert.Equal(Triangles(Members(scene)), Triangles(Chunks(again)));
        expected = Triangles(new (Mesh, Matrix4x4, Material?[])[]
        {
            (smaller, tree.Transform.LocalToWorld, new Material?[] { red }),
            (smaller, bush.Transform.LocalToWorld, new Material?[] { red }),
            (rock.GetComponent<MeshFilter>()!.Mesh!, rock.Transform.LocalToWorld, new Material?[] { red }),
        });
        Assert.Equal(expected, Triangles(again.Chunks.Select(c => (c.FarMesh!, Matrix4x4.Identity, (Material?[])c.Materials))));
    }

    // The middle level merges the same way: each member's lighter mesh or its full one, at the farthest middle
    // distance; swapping a member's lighter mesh hands the batch back with all three meshes released.
    [Fact]
    public void A_batch_builds_a_middle_chunk_from_the_lighter_meshes()
    {
        using var host = new HeadlessHost();
        Material red = new("Red", Color.Red);
        Scene scene = null!;
        SceneObject tree = null!, rock = null!;
        Mesh small = null!, smaller = null!, far = null!;
        host.Load("Mid", s =>
        {
            scene = s;
            tree = Box(s, "Tree", new Vector3(10f, 0f, 20f), red, 2f);
            rock = Box(s, "Rock", new Vector3(30f, 0f, 25f), red);
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(0.5f));
            small = b.Build("Small");
            var b2 = new MeshBuilder();
            b2.Box(Vector3.UnitY, new Vector3(0.25f));
            smaller = b2.Build("Smaller");
            var b3 = new MeshBuilder();
            b3.Box(Vector3.UnitX, new Vector3(0.1f));
            far = b3.Build("Far");
            var rt = tree.GetComponent<MeshRenderer>()!;
            rt.MidMesh = small; rt.MidDistance = 20f;
            rt.FarMesh = far; rt.FarDistance = 60f;
        });
        var batches = new StaticBatches();
        long frame = 1;
        var w = Settle(batches, scene, ref frame);
        var chunk = Assert.Single(w.Chunks);
        Assert.Equal(Triangles(Members(scene)), Triangles(Chunks(w)));
        Assert.NotNull(chunk.MidMesh);
        // The tree's 20 is the only middle distance that counts here, as the rock has no MidMesh.
        Assert.Equal(20f, chunk.MidDistance);
        var expected = Triangles(new (Mesh, Matrix4x4, Material?[])[]
        {
            (small, tree.Transform.LocalToWorld, new Material?[] { red }),
            (rock.GetComponent<MeshFilter>()!.Mesh!, rock.Transform.LocalToWorld, new Material?[] { red }),
        });
        Assert.Equal(expected, Triangles(new (Mesh, Matrix4x4, Material?[])[] { (chunk.MidMesh!, Matrix4x4.Identity, chunk.Materials) }));

        tree.GetComponent<MeshRenderer>()!.MidMesh = smaller;
        var broken = Frame(batches, scene, frame++);
        Assert.Empty(broken.Chunks);
        // Full, middle and far meshes go together although only the middle one was swapped.
        Assert.Equal(3, broken.Released.Count);
        var again = Settle(batches, scene, ref frame);
        Assert.Empty(again.Own);
        // Guards the next comparison, which falls back to the full mesh where a chunk has no
        // middle one and so needs proof that the level was rebuilt.
        Assert.Contains(again.Chunks, c => c.MidMesh != null);
        expected = Triangles(new (Mesh, Matrix4x4, Material?[])[]
        {
            (smaller, tree.Transform.LocalToWorld, new Material?[] { red }),
            (rock.GetComponent<MeshFilter>()!.Mesh!, rock.Transform.LocalToWorld, new Material?[] { red }),
        });
        // A batch with no lighter mesh in it draws its full mesh at every distance.
        Assert.Equal(expected, Triangles(again.Chunks.Select(c => (c.MidMesh ?? c.Mesh, Matrix4x4.Identity, (Material?[])c.Materials))));
    }

    [Fact]
    public void Transparent_renderers_and_renderers_that_watch_their_visibility_stay_apart()
    {
        using var host = new HeadlessHost();
        Scene scene = null!;
        host.Load("Apart", s =>
        {
            scene = s;
            // Each box is kept out for one reason only: this one is transparent with no watcher,
            // the next is opaque with one.
            Box(s, "Glass", new Vector3(10f, 0f, 10f), new Material("Glass", Color.White) { Transparent = true });
            Box(s, "Watched", new Vector3(12f, 0f, 10f), new Material("Plain", Color.White)).AddComponent<Watcher>();
        });
        var batches = new StaticBatches();
        long frame = 1;
        var w = Settle(batches, scene, ref frame);
        Assert.Empty(w.Chunks);
        // Company is not what they lack: a lone opaque box does get a chunk of its own in the
        // tests above, so both are here because they were refused.
        Assert.Equal(2, w.Own.Count);
    }

    [Fact]
    public void Something_that_keeps_blinking_is_left_to_draw_on_its_own()
    {
        using var host = new HeadlessHost();
        Material red = new("Red", Color.Red);
        Scene scene = null!;
        SceneObject blinker = null!;
        host.Load("Blink", s =>
        {
            scene = s;
            blinker = Box(s, "Blinker", new Vector3(10f, 0f, 10f), red);
            Box(s, "Still", new Vector3(12f, 0f, 10f), red);
        });
        var batches = new StaticBatches();
        long frame = 1;
        // Each round lets the two boxes settle, breaks the batch by hiding one for a single frame,
        // and shows it again, so the blinker is behind every break.
        for (int round = 0; round < 4; round++)
        {
            Settle(batches, scene, ref frame);
            blinker.Hide();
            Frame(batches, scene, frame++);
            blinker.Show();
        }
        var w = Settle(batches, scene, ref frame);
        // By now the blinker has been still for as long as sufficed in the other tests, yet it
        // must stay on its own, so that its blinking no longer forces a merge to be rebuilt.
        Assert.Contains(blinker.GetComponent<MeshRenderer>()!, w.Own);
        // The still box in the same cell must not pay for its neighbour: it is merged again,
        // without the blinker.
        Assert.Single(w.Chunks);
    }
}
