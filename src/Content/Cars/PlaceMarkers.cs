using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// The place labels that float above a car ("1st", "2nd", ...): camera-facing quads with a label drawn into a
/// small texture. All start hidden; the race shows the one for the car's place.
/// </summary>
public static class PlaceMarkers
{
    /// <summary>"1st", "2nd", "3rd", "4th", ..., "11th", "12th", "13th", "21st".</summary>
    public static string Ordinal(int place)
    {
        if (place < 1) throw new ArgumentOutOfRangeException(nameof(place), place, "places count from 1");
        int tens = place % 100 / 10, ones = place % 10;
        string suffix = tens == 1 ? "th" : ones switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Label colours: gold, silver and bronze for the podium, white below it.</summary>
    public static Color LabelColor(int place) => place switch
    {
        1 => Color.FromHex(0xFFD23F), 2 => Color.FromHex(0xD9DEE6), 3 => Color.FromHex(0xE0894A), _ => Color.White,
    };

    /// <summary>The label drawn in pixels: coloured glyphs with a dark outline on a clear background.</summary>
    public static Texture Label(string text, Color color)
    {
        const int scale = 3, glyphW = 5 * scale, glyphH = 7 * scale, gap = scale, pad = 5;
        int width = pad * 2 + text.Length * (glyphW + gap) - gap, height = pad * 2 + glyphH;
        var ink = new bool[width, height];
        for (int c = 0; c < text.Length; c++)
        {
            var rows = Glyph(text[c]);
            int x0 = pad + c * (glyphW + gap);
            for (int gy = 0; gy < 7; gy++)
                for (int gx = 0; gx < 5; gx++)
                    if ((rows[gy] >> (4 - gx) & 1) != 0)
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++) ink[x0 + gx * scale + sx, pad + gy * scale + sy] = true;
        }
        var tex = new Texture("Place " + text, width, height) { Repeat = false };
        var outline = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tex.SetPixel(x, y, ink[x, y] ? color : NearInk(ink, x, y, 2) ? outline : Color.Black.WithAlpha(0f));
        tex.Apply();
        return tex;
    }

    /// <summary>One marker object: a quad <paramref name="height"/> m tall, facing the camera, hidden.</summary>
    public static SceneObject Build(int place, float height = 0.45f)
    {
        string text = Ordinal(place);
        var tex = Label(text, LabelColor(place));
        float h = height / 2f, w = h * tex.Width / tex.Height;
        // Corners top-left, bottom-left, bottom-right, top-right as the camera sees them; v = 1 is the label's top row.
        var mesh = new Mesh("Place " + text)
        {
            Vertices = new[] { new Vector3(-w, h, 0f), new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Uv = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.MarkChanged();
        var material = new Material("Place " + text, Color.White) { Transparent = true, Unlit = true, DoubleSided = true, MainTexture = tex };
        var marker = new SceneObject(text);
        marker.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        marker.AddComponent<FaceCamera>();
        marker.Hide();
        return marker;
    }

    static bool NearInk(bool[,] ink, int x, int y, int r)
    {
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < ink.GetLength(0) && py < ink.GetLength(1) && ink[px, py]) return true;
            }
        return false;
    }

    // 5 × 7 glyphs, one row per entry, the high bit on the left.
    internal static int[] Glyph(char c) => c switch
    {
        '0' => new[] { 0b01110, 0b10001, 0b10011, 0b10101, 0b11001, 0b10001, 0b01110 },
        '1' => new[] { 0b00100, 0b01100, 0b00100, 0b00100, 0b00100, 0b00100, 0b01110 },
        '2' => new[] { 0b01110, 0b10001, 0b00001, 0b00010, 0b00100, 0b01000, 0b11111 },
        '3' => new[] { 0b11110, 0b00001, 0b00001, 0b01110, 0b00001, 0b00001, 0b11110 },
        '4' => new[] { 0b00010, 0b00110, 0b01010, 0b10010, 0b11111, 0b00010, 0b00010 },
        '5' => new[] { 0b11111, 0b10000, 0b11110, 0b00001, 0b00001, 0b10001, 0b01110 },
        '6' => new[] { 0b00110, 0b01000, 0b10000, 0b11110, 0b10001, 0b10001, 0b01110 },
        '7' => new[] { 0b11111, 0b00001, 0b00010, 0b00100, 0b01000, 0b01000, 0b01000 },
        '8' => new[] { 0b01110, 0b10001, 0b10001, 0b01110, 0b10001, 0b10001, 0b01110 },
        '9' => new[] { 0b01110, 0b10001, 0b10001, 0b01111, 0b00001, 0b00010, 0b01100 },
        's' => new[] { 0b00000, 0b00000, 0b01111, 0b10000, 0b01110, 0b00001, 0b11110 },
        't' => new[] { 0b01000, 0b01000, 0b11100, 0b01000, 0b01000, 0b01001, 0b00110 },
        'n' => new[] { 0b00000, 0b00000, 0b10110, 0b11001, 0b10001, 0b10001, 0b10001 },
        'd' => new[] { 0b00001, 0b00001, 0b01101, 0b10011, 0b10001, 0b10011, 0b01101 },
        'r' => new[] { 0b00000, 0b00000, 0b10110, 0b11001, 0b10000, 0b10000, 0b10000 },
        'h' => new[] { 0b10000, 0b10000, 0b10110, 0b11001, 0b10001, 0b10001, 0b10001 },
        _ => throw new ArgumentOutOfRangeException(nameof(c), c, "no glyph for this character"),
    };
}

/// <summary>Turns its object to face the camera tagged "MainCamera" every frame (place labels).</summary>
public sealed class FaceCamera : Component
{
    Transform? _camera;

    protected override void LateUpdate()
    {
        if (_camera == null || _camera.Owner.IsDestroyed) _camera = Runtime.FindWithTag("MainCamera")?.Transform;
        if (_camera == null) return;
        var away = Transform.Position - _camera.Position;
        if (away.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Rotation.LookRotation(away);
    }
}
