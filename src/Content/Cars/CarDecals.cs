using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// Race-number plates on the roof, one per driver: white plates with black numbers for the computer drivers, and
/// an orange plate with a white arrow for the player, so the player's car reads at a glance from the chase camera.
/// Every plate is a cell of one shared atlas under one shared material, so the cars add a single material between them.
/// </summary>
public static class CarDecals
{
    const int Cells = 4, CellSize = 64;
    /// <summary>Atlas cell of the player's plate; the numbered plates take the others.</summary>
    public const int PlayerCell = 0;

    static readonly Lazy<Material> SharedMaterial = new(() =>
    {
        var m = new Material("Car decals", Color.White);
        m.SetFloat("_Glossiness", 0.6f);
        m.SetFloat("_Reflectivity", 0.1f);
        m.MainTexture = Atlas();
        return m;
    });

    public static Material Material => SharedMaterial.Value;

    /// <summary>The race number a computer driver carries: 2 up, by the driver's place in the catalogue's field.</summary>
    public static int NumberOf(string driver)
    {
        int i = CarCatalogue.All.SelectMany(c => c.DriverNames).ToList().IndexOf(driver);
        return i < 0 ? 2 + (int)(Noise.Hash(driver.Length, driver.Sum(ch => ch), 5) % (Cells * Cells - 1)) : 2 + i % (Cells * Cells - 1);
    }

    /// <summary>The atlas cell of a number (2 to 16 each have one).</summary>
    public static int CellOf(int number) => 1 + (number - 2) % (Cells * Cells - 1);

    /// <summary>The plates: cell 0 the player's, cell k the number k + 1.</summary>
    public static Texture Atlas()
    {
        int size = Cells * CellSize;
        var t = new Texture("Car decals", size, size);
        var orange = Color.FromHex(0xFF8A1E);
        for (int cell = 0; cell < Cells * Cells; cell++)
        {
            int ox = cell % Cells * CellSize, oy = cell / Cells * CellSize;
            bool player = cell == PlayerCell;
            var plate = player ? orange : new Color(0.95f, 0.95f, 0.93f);
            var ink = player ? Color.White : new Color(0.05f, 0.05f, 0.06f);
            for (int y = 0; y < CellSize; y++)
                for (int x = 0; x < CellSize; x++)
                {
                    int edge = Math.Min(Math.Min(x, y), Math.Min(CellSize - 1 - x, CellSize - 1 - y));
                    // A dark rim round every plate keeps neighbouring cells from bleeding in at the smaller mip levels.
                    var c = edge < 3 ? new Color(0.08f, 0.08f, 0.09f) : edge < 6 ? ink : plate;
                    if (edge >= 6 && (player ? Arrow(x, y) : Digit(cell + 1, x, y))) c = ink;
                    t.SetPixel(ox + x, oy + y, c);
                }
        }
        t.Apply();
        return t;
    }

    /// <summary>A chevron pointing to the top of the cell (the car's front).</summary>
    static bool Arrow(int x, int y)
    {
        float u = (x - CellSize / 2f + 0.5f) / (CellSize / 2f), v = (y + 0.5f) / CellSize; // v 0 at the top
        float centre = 0.22f + MathF.Abs(u) * 0.55f;
        return MathF.Abs(u) < 0.62f && MathF.Abs(v - centre) < 0.11f || MathF.Abs(u) < 0.62f && MathF.Abs(v - centre - 0.3f) < 0.11f;
    }

    static bool Digit(int number, int x, int y)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int scale = text.Length == 1 ? 6 : 4, w = 5 * scale, gap = scale, h = 7 * scale;
        int total = text.Length * w + (text.Length - 1) * gap;
        int x0 = (CellSize - total) / 2, y0 = (CellSize - h) / 2;
        int gy = (y - y0) / scale;
        if (y < y0 || gy >= 7) return false;
        for (int k = 0; k < text.Length; k++)
        {
            int lx = x - x0 - k * (w + gap);
            if (lx < 0 || lx >= w) continue;
            return (PlaceMarkers.Glyph(text[k])[gy] >> (4 - lx / scale) & 1) != 0;
        }
        return false;
    }

    /// <summary>
    /// The plate mesh: a square of <paramref name="size"/> m centred on <paramref name="at"/>, lying on a surface
    /// that rises <paramref name="rise"/> m from its rear edge to its front edge, the cell's top toward +Z, facing up.
    /// </summary>
    public static Mesh Plate(int cell, Vector3 at, float size, float rise = 0f)
    {
        float h = size / 2, inset = 0.5f / (Cells * CellSize);
        float u0 = cell % Cells / (float)Cells + inset, u1 = (cell % Cells + 1) / (float)Cells - inset;
        float v1 = 1f - cell / Cells / (float)Cells - inset, v0 = 1f - (cell / Cells + 1) / (float)Cells + inset;
        var back = new Vector3(0, -rise / 2, -h); var front = new Vector3(0, rise / 2, h);
        var mb = new MeshKit();
        mb.Quad(at + back - Vector3.UnitX * h, at + front - Vector3.UnitX * h, at + front + Vector3.UnitX * h, at + back + Vector3.UnitX * h,
            new Vector2(u0, v0), new Vector2(u1, v1));
        return mb.ToMesh("Number plate");
    }

    /// <summary>
    /// Adds the number plates under <paramref name="body"/>, the player's or the driver's: one on the roof and one
    /// on the tail.
    /// </summary>
    public static void AddPlates(SceneObject body, CarStyle style, string? driver, bool player)
    {
        var d = CarVisuals.Dimensions(style);
        var p = BodyProfile.For(style);
        int cell = player || driver == null ? PlayerCell : CellOf(NumberOf(driver));
        float size = MathF.Min(0.55f, d.Width * 0.3f);
        Add(body, "Roof Number", Plate(cell, d.RoofTop + new Vector3(0f, 0.006f, 0f), size));
        // The tail panel between the lamps: what the chase camera sees of the player's car and of every car ahead.
        float tail = MathF.Min(0.24f, p.HalfWidth * 0.3f);
        float y = p.DeckAt(p.RearZ) - 0.2f;
        Add(body, "Tail Number", TailPlate(cell, new Vector3(0f, MathF.Max(p.Ride + 0.07f + tail / 2f, y), p.RearZ - 0.012f), tail));
    }

    /// <summary>A square plate standing upright at <paramref name="at"/>, facing back (-Z), the cell's top up.</summary>
    public static Mesh TailPlate(int cell, Vector3 at, float size)
    {
        float h = size / 2, inset = 0.5f / (Cells * CellSize);
        float u0 = cell % Cells / (float)Cells + inset, u1 = (cell % Cells + 1) / (float)Cells - inset;
        float v1 = 1f - cell / Cells / (float)Cells - inset, v0 = 1f - (cell / Cells + 1) / (float)Cells + inset;
        var mb = new MeshKit();
        mb.Quad(at + new Vector3(-h, -h, 0), at + new Vector3(-h, h, 0), at + new Vector3(h, h, 0), at + new Vector3(h, -h, 0),
            new Vector2(u0, v0), new Vector2(u1, v1));
        return mb.ToMesh("Tail plate");
    }

    static void Add(SceneObject body, string name, Mesh mesh)
    {
        var o = body.CreateChild(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = Material;
    }
}
