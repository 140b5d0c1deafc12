/*
 * Turns the still renderers that Finish hands to Build, once a frame's drawing is done, into
 * batches that Claim and Finish use from the next frame on. Build groups them by root, size or
 * grid cell and passes each group to MakeBatch. That runs Append over the full, middle and far
 * meshes into separate sets of builders, then pairs the results by key into chunks. Nothing here
 * draws, and the merged meshes live until Finish or Clear releases them with their batch.
 */
using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Raylib.Rendering;

internal sealed partial class StaticBatches
{
    /// <summary>
    /// Lists are emptied and reused from build to build, so a key may stand with an empty list.
    /// </summary>
    readonly Dictionary<(int X, int Z), List<Candidate>> _cells = new();

    /// <summary>Merges renderers that stand still: those bigger than a cell one batch each, cut along the grid; the rest a batch per cell.</summary>
    void Build(List<Candidate> ready)
    {
        foreach (var list in _cells.Values) list.Clear();
        _rooted.Clear();
        foreach (var c in ready)
        {
            // A part's World is relative to its root, so the world grid means nothing for it and
            // the root alone groups it.
            if (c.Root is { } root)
            {
                if (!_rooted.TryGetValue(root, out var parts)) _rooted[root] = parts = new List<Candidate>();
                parts.Add(c);
                continue;
            }
            var (min, max) = WorldBounds(c);
            // Height does not count. A 90 m mesh centred at X = 100 goes whole into cell 1 (96 to
            // 192) though it spans 55 to 145, so a cell's chunk can overhang by up to half a cell.
            if (max.X - min.X > CellSize || max.Z - min.Z > CellSize)
            {
                MakeBatch(new List<Candidate> { c }, cutAlongGrid: true);
                continue;
            }
            var key = Cell((min + max) * 0.5f);
            if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new List<Candidate>();
            cell.Add(c);
        }
        foreach (var cell in _cells.Values)
            if (cell.Count > 0) MakeBatch(new List<Candidate>(cell), cutAlongGrid: false);
        // One part alone gains nothing from a batch of its own.
        foreach (var (root, parts) in _rooted)
            if (parts.Count > 1) MakeBatch(parts, cutAlongGrid: false, root);
        // A lone part still has no batch, so Finish offers it again while it stays ready, until a
        // second part joins it.
        _rooted.Clear();
    }

    readonly Dictionary<SceneObject, List<Candidate>> _rooted = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Floor, not a plain cast, keeps the cells either side of zero apart: X = -10 gives -1, where
    /// a cast would give 0.
    /// </summary>
    static (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    static (Vector3 Min, Vector3 Max) WorldBounds(Candidate c)
    {
        var verts = c.Mesh!.Vertices;
        // With no vertices the loop would leave the bounds inside out, and their centre would fall
        // in cell (0, 0) wherever the object stands.
        if (verts.Length == 0) return (c.World.Translation, c.World.Translation);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in verts)
        {
            var w = Vector3.Transform(v, c.World);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    /// <summary>
    /// Geometry of one chunk in the making. The four vertex lists grow in step, one entry each per
    /// vertex, and Indices point into them.
    /// </summary>
    sealed class Builder
    {
        public required Material Material;
        public int Layer;
        public bool Cast, Receive;
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();

        public Mesh ToMesh()
        {
            var mesh = new Mesh("Static batch " + Material.Name)
            {
                Vertices = Positions.ToArray(),
                Normals = Normals.ToArray(),
                Uv = Uv.ToArray(),
                Colors = Colors.ToArray(),
            };
            mesh.SetTriangles(Indices.ToArray(), 0);
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    /// <summary>
    /// Links the members to a new batch and merges their meshes. A null root means their poses are
    /// in world space.
    /// </summary>
    void MakeBatch(List<Candidate> members, bool cutAlongGrid, SceneObject? root = null)
    {
        var batch = new Batch { Root = root };
        var near = new Dictionary<BuilderKey, Builder>();
        bool anyFar = false;
        foreach (var c in members) anyFar |= c.FarMesh != null;
        // Stays null when no member has a far mesh, which leaves the chunks' FarMesh null too.
        var far = anyFar ? new Dictionary<BuilderKey, Builder>() : null;
        float farDistance = 0f;
        bool anyMid = false;
        foreach (var c in members) anyMid |= c.MidMesh != null;
        var mid = anyMid ? new Dictionary<BuilderKey, Builder>() : null;
        float midDistance = 0f;
        foreach (var c in members)
        {
            batch.Members.Add(c);
            c.Batch = batch;
            // Skipped after joining the batch: it adds no geometry but still counts in Members,
            // which Finish compares with the number claimed.
            if (c.Materials.Length == 0 || !Matrix4x4.Invert(c.World, out var inverse)) continue;
            // The inverse transpose keeps normals square to the surface under uneven scale: with X
            // doubled, (1, 1, 0) becomes (0.5, 1, 0).
            var normalMatrix = Matrix4x4.Transpose(inverse);
            Append(near, c, c.Mesh!, normalMatrix, cutAlongGrid);
            if (mid != null)
            {
                Append(mid, c, c.MidMesh ?? c.Mesh!, normalMatrix, cutAlongGrid);
                if (c.MidMesh != null) midDistance = MathF.Max(midDistance, c.MidDistance);
            }
            if (far == null) continue;
            // A mesh cut along the grid has its stand-in cut the same way, each piece going with the cell's chunk.
            Append(far, c, c.FarMesh ?? c.Mesh!, normalMatrix, cutAlongGrid);
            // The largest wins, so distances of 80 and 120 give 120 and no member changes too
            // early.
            if (c.FarMesh != null) farDistance = MathF.Max(farDistance, c.FarDistance);
        }
        foreach (var (key, bld) in near)
        {
            var chunk = new Chunk
            {
                Mesh = bld.ToMesh(), Materials = new[] { bld.Material }, Layer = bld.Layer,
                CastShadows = bld.Cast, ReceiveShadows = bld.Receive, Batch = batch,
            };
            if (far != null)
            {
                // A material the stand-ins leave out draws nothing from afar; one only they use is not drawn.
                chunk.FarMesh = far.TryGetValue(key, out var fb) ? fb.ToMesh() : new Mesh("Static batch far " + bld.Material.Name);
                chunk.FarDistance = farDistance;
            }
            if (mid != null)
            {
                chunk.MidMesh = mid.TryGetValue(key, out var mb) ? mb.ToMesh() : new Mesh("Static batch mid " + bld.Material.Name);
                chunk.MidDistance = midDistance;
            }
            batch.Chunks.Add(chunk);
        }
        _batches.Add(batch);
    }

    /// <summary>
    /// A chunk has one material, layer and pair of shadow flags, so a difference in any of them
    /// splits it. Uncut meshes use cell (0, 0).
    /// </summary>
    readonly record struct BuilderKey(int X, int Z, Material Material, int Layer, bool Cast, bool Receive);

    /// <summary>Adds a member's mesh in world space to the builders of its materials (and grid cells when cut).</summary>
    static void Append(Dictionary<BuilderKey, Builder> builders, Candidate c, Mesh mesh, Matrix4x4 normalMatrix, bool cutAlongGrid)
    {
        var verts = mesh.Vertices;
        int n = verts.Length;
        if (n == 0) return;
        var world = c.World;
        // An attribute array counts only with one entry per vertex; otherwise Vertex fills in a
        // default.
        bool hasNormals = mesh.Normals.Length == n, hasUv = mesh.Uv.Length == n, hasColors = mesh.Colors.Length == n;
        Builder? last = null;
        int[]? remap = null;
        // Per builder, maps a source vertex to its merged index, -1 while not copied. A vertex
        // shared by triangles of two cells is copied into both.
        var remaps = new Dictionary<Builder, int[]>(ReferenceEqualityComparer.Instance);
        for (int sm = 0; sm < mesh.SubMeshes.Count; sm++)
        {
            // Submeshes beyond the last material reuse it: two materials over four submeshes give
            // 0, 1, 1, 1. MakeBatch has ruled out an empty array.
            var m = c.Materials[Math.Min(sm, c.Materials.Length - 1)];
            if (m == null) continue;
            var tris = mesh.SubMeshes[sm];
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], d = tris[t + 2];
                // The unsigned cast turns a negative index into a huge one, so one comparison
                // covers both ends.
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)d >= (uint)n) continue;
                var cell = (X: 0, Z: 0);
                // The centroid picks the cell and the triangle goes there whole, so pieces meet
                // without new vertices but may reach over the border.
                if (cutAlongGrid)
                    cell = Cell(Vector3.Transform((verts[a] + verts[b] + verts[d]) / 3f, world));
                var key = new BuilderKey(cell.X, cell.Z, m, c.Layer, c.CastShadows, c.ReceiveShadows);
                if (!builders.TryGetValue(key, out var bld))
                    builders[key] = bld = new Builder { Material = m, Layer = c.Layer, Cast = c.CastShadows, Receive = c.ReceiveShadows };
                // Neighbouring triangles mostly share a builder, so the lookup runs only on a
                // change.
                if (!ReferenceEquals(bld, last))
                {
                    if (!remaps.TryGetValue(bld, out remap))
                    {
                        remap = new int[n];
                        Array.Fill(remap, -1);
                        remaps[bld] = remap;
                    }
                    last = bld;
                }
                bld.Indices.Add(Vertex(bld, remap!, a)); bld.Indices.Add(Vertex(bld, remap!, b)); bld.Indices.Add(Vertex(bld, remap!, d));
            }
        }

        int Vertex(Builder bld, int[] map, int v)
        {
            if (map[v] >= 0) return map[v];
            int index = bld.Positions.Count;
            bld.Positions.Add(Vector3.Transform(verts[v], world));
            var nn = Vector3.TransformNormal(hasNormals ? mesh.Normals[v] : Vector3.UnitY, normalMatrix);
            // Normalizing a zero vector would give NaN, so a vanishing normal points up instead.
            bld.Normals.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
            bld.Uv.Add(hasUv ? mesh.Uv[v] : Vector2.Zero);
            bld.Colors.Add(hasColors ? mesh.Colors[v] : Color.White);
            map[v] = index;
            return index;
        }
    }
}
