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
    // Room for every driver of the catalogue with a number of their own (ten cars, two drivers each, today).
    const int Cells = 6, CellSize = 64;
    // Under the plates, a strip of plain white: the livery's stripes take their colour from their vertices over it.
    const int StripRows = 32, AtlasHeight = Cells * CellSize + StripRows;

    /// <summary>Texture coordinate of the white strip's middle.</summary>
    public static readonly Vector2 WhiteTexel = new(0.5f, StripRows / 2f / AtlasHeight);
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

    /// <summary>The atlas cell of a number (2 to 36 each have one).</summary>
    public static int CellOf(int number) => 1 + (number - 2) % (Cells * Cells - 1);

    /// <summary>The plates: cell 0 the player's, cell k the number k + 1.</summary>
    public static Texture Atlas()
    {
        int size = Cells * CellSize;
        var t = new Texture("Car decals", size, AtlasHeight);
        for (int y = size; y < AtlasHeight; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, Color.White);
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

    /// <summary>A cell's texture rectangle, half a texel in from its edges; v runs up from the atlas's bottom row.</summary>
    static (float U0, float V0, float U1, float V1) CellUv(int cell)
    {
        float inset = 0.5f / (Cells * CellSize), insetV = 0.5f / AtlasHeight;
        int row = cell / Cells, col = cell % Cells;
        return (col / (float)Cells + inset, 1f - (row + 1) * CellSize / (float)AtlasHeight + insetV,
            (col + 1) / (float)Cells - inset, 1f - row * CellSize / (float)AtlasHeight - insetV);
    }

    /// <summary>
    /// The plate mesh: a square of <paramref name="size"/> m centred on <paramref name="at"/>, lying on a surface
    /// that rises <paramref name="rise"/> m from its rear edge to its front edge, the cell's top toward +Z, facing up.
    /// </summary>
    public static Mesh Plate(int cell, Vector3 at, float size, float rise = 0f)
    {
        float h = size / 2;
        var (u0, v0, u1, v1) = CellUv(cell);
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
        var paint = body.Transform.Find("Shell")?.Owner.GetComponent<MeshRenderer>()?.Materials.FirstOrDefault()?.Color ?? Color.White;
        var (pattern, main, edge) = LiveryOf(player || driver == null ? null : driver, paint);
        Add(body, "Livery", CarVisuals.LiveryMesh(style, pattern, main, edge, WhiteTexel)).GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>The player's colour: the plate's orange.</summary>
    public static readonly Color PlayerColor = Color.FromHex(0xFF8A1E);

    static readonly Color[] LiveryColors =
    {
        Color.FromHex(0xF4F4F0), Color.FromHex(0x15161A), Color.FromHex(0x1D5FD8), Color.FromHex(0xB6E51D), Color.FromHex(0x1FA85A),
        Color.FromHex(0xD8202A), Color.FromHex(0x22C3D6), Color.FromHex(0x8A3FD1), Color.FromHex(0xB8BCC4),
    };

    /// <summary>
    /// A driver's livery over <paramref name="paint"/>: the player's (null) twin orange stripes edged in white; each
    /// computer driver a pattern and colour by race number, never the player's orange, and never close to the paint.
    /// </summary>
    public static (CarVisuals.LiveryPattern Pattern, Color Main, Color? Edge) LiveryOf(string? driver, Color paint)
    {
        if (driver == null) return (CarVisuals.LiveryPattern.TwinStripes, PlayerColor, Color.White);
        int n = NumberOf(driver);
        var pattern = (CarVisuals.LiveryPattern)(n % 4);
        for (int k = 0; k < LiveryColors.Length; k++)
        {
            var c = LiveryColors[(n * 5 + k) % LiveryColors.Length];
            if (Distance(c, paint) > 0.45f) return (pattern, c, null);
        }
        return (pattern, Distance(paint, Color.White) > 0.5f ? Color.White : LiveryColors[1], null);
    }

    static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>A square plate standing upright at <paramref name="at"/>, facing back (-Z), the cell's top up.</summary>
    public static Mesh TailPlate(int cell, Vector3 at, float size)
    {
        float h = size / 2;
        var (u0, v0, u1, v1) = CellUv(cell);
        var mb = new MeshKit();
        mb.Quad(at + new Vector3(-h, -h, 0), at + new Vector3(-h, h, 0), at + new Vector3(h, h, 0), at + new Vector3(h, -h, 0),
            new Vector2(u0, v0), new Vector2(u1, v1));
        return mb.ToMesh("Tail plate");
    }

    static SceneObject Add(SceneObject body, string name, Mesh mesh)
    {
        var o = body.CreateChild(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = Material;
        return o;
    }
}
