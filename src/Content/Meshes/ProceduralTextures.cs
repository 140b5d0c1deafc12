using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

/// <summary>Tiling textures drawn in code: asphalt, grass, gravel, kerbs, the chequered line and a few more.</summary>
public static class ProceduralTextures
{
    /// <summary>
    /// Road surface across the full width (u = 0 left edge, 1 right edge), tiling along v: fine noise, darker
    /// wheel tracks, white edge lines and a dashed centre line (one dash per tile).
    /// </summary>
    public static Texture Road(Color asphalt, int salt, float roadWidth, bool centreLine = true, int size = 256)
    {
        var t = new Texture("Road", size, size);
        float px = roadWidth / size; // metres per pixel across
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fine = Noise.Value(x, y, salt) * 0.5f + Noise.Fractal(x / 8f, y / 8f, salt + 7, 3, size / 8) * 0.5f;
                float m = x * px + px / 2, fromEdge = MathF.Min(m, roadWidth - m);
                // Rubbered-in wheel tracks either side of a darker racing line down the middle.
                float track = MathF.Exp(-MathF.Pow((MathF.Abs(m - roadWidth / 2) - roadWidth * 0.22f) / (roadWidth * 0.08f), 2));
                float line = MathF.Exp(-MathF.Pow((m - roadWidth / 2) / (roadWidth * 0.18f), 2));
                var c = asphalt * (0.8f + 0.4f * fine - 0.12f * track - 0.08f * line);
                // Repair patches: smoother, a shade darker, with a sealed seam round their edge.
                float patch = Noise.Fractal(x / 32f, y / 32f, salt + 41, 2, Math.Max(1, size / 32));
                if (patch > 0.66f) c = asphalt * (0.78f + 0.14f * fine);
                if (MathF.Abs(patch - 0.66f) < 0.006f) c = asphalt * 0.55f;
                // Tar-filled cracks along the ridges of a second noise.
                float crack = Noise.Fractal(x / 16f, y / 16f, salt + 57, 3, Math.Max(1, size / 16));
                if (MathF.Abs(crack - 0.5f) < 0.004f) c = c * 0.6f;
                if (Noise.Value(x, y, salt + 99) > 0.985f) c = c * 1.5f;
                bool edge = fromEdge > 0.25f && fromEdge < 0.45f;
                bool dash = centreLine && MathF.Abs(m - roadWidth / 2) < 0.08f && y < size * 0.4f;
                // Worn paint: the asphalt's grain shows through the lines.
                if (edge || dash) c = Color.Lerp(new Color(0.92f, 0.92f, 0.9f), c, 0.1f + 0.25f * fine * fine);
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Dirt road across the full width (u = 0 left edge, 1 right edge), tiling along v: blotchy packed earth, two
    /// darker ruts worn by wheels, loose stones, and a lighter ridge of loose dust at each edge. No painted lines.
    /// </summary>
    public static Texture Dirt(Color earth, int salt, float roadWidth, int size = 256)
    {
        var t = new Texture("Dirt road", size, size);
        float px = roadWidth / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float blotch = Noise.Fractal(x / 32f, y / 32f, salt, 4, size / 32);
                float fine = Noise.Value(x, y, salt + 3);
                float m = x * px + px / 2, fromEdge = MathF.Min(m, roadWidth - m);
                float rut = MathF.Exp(-MathF.Pow((MathF.Abs(m - roadWidth / 2) - roadWidth * 0.2f) / (roadWidth * 0.06f), 2));
                float dust = MathF.Exp(-MathF.Pow(fromEdge / 0.9f, 2));
                var c = earth * (0.78f + 0.34f * blotch + 0.12f * fine - 0.16f * rut + 0.18f * dust);
                // Stones: small lighter or darker specks.
                float stone = Noise.Value(x, y, salt + 41);
                if (stone > 0.975f) c = c * 1.35f;
                else if (stone < 0.02f) c = c * 0.7f;
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Grass (or any ground) in two tones of blotchy noise with fine blades; <paramref name="stripes"/> above 0
    /// mows that many light and dark bands across the tile (along v).
    /// </summary>
    public static Texture Ground(string name, Color light, Color dark, int salt, int size = 128, float speckle = 0.25f, int stripes = 0)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float blotch = Noise.Fractal(x / (size / 4f), y / (size / 4f), salt, 4, 4);
                float tone = Mathf01((blotch - 0.3f) * 2f);
                var c = Color.Lerp(dark, light, tone);
                float tuft = Noise.Fractal(x / 4f, y / 4f, salt + 9, 2, size / 4);
                // Blades: noise stretched along v, so the grass has a grain rather than dots.
                float blade = Noise.Smooth(x, y / 4f, salt + 13, size, Math.Max(1, size / 4));
                float fine = Noise.Value(x, y, salt + 3);
                c = c * (1f - speckle / 2 + speckle * (0.35f * fine + 0.35f * tuft + 0.3f * blade));
                if (stripes > 0)
                {
                    // Soft-edged bands: the mower's direction catches the light one way, then the other.
                    float band = MathF.Sin((x + 0.5f) / size * MathF.PI * stripes);
                    c = c * (1f + 0.09f * Math.Clamp(band * 4f, -1f, 1f));
                }
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Sand with wind ripples and a scatter of darker grains.</summary>
    public static Texture Sand(Color light, Color dark, int salt, int size = 256)
    {
        var t = new Texture("Sand", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float warp = Noise.Fractal(x / 32f, y / 32f, salt, 2, Math.Max(1, size / 32));
                // Ripples: a whole number of waves across the tile, bent by the warp so they do not read as lines.
                float ripple = 0.5f + 0.5f * MathF.Sin((y / (float)size * 12f + warp * 2f) * MathF.Tau);
                float blotch = Noise.Fractal(x / (size / 4f), y / (size / 4f), salt + 5, 3, 4);
                var c = Color.Lerp(dark, light, Mathf01(0.25f + 0.5f * blotch + 0.3f * ripple));
                float grain = Noise.Value(x, y, salt + 7);
                c = c * (0.93f + 0.1f * grain);
                if (grain > 0.97f) c = c * 0.8f;
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Packed dirt: brown blotches, small pebbles and darker tyre-worn streaks along v.</summary>
    public static Texture DirtGround(Color soil, int salt, int size = 128)
    {
        var t = new Texture("Dirt", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float blotch = Noise.Fractal(x / 16f, y / 16f, salt, 3, Math.Max(1, size / 16));
                float rut = Noise.Smooth(x / 8f, y / 32f, salt + 3, Math.Max(1, size / 8), Math.Max(1, size / 32));
                var c = soil * (0.75f + 0.4f * blotch - 0.15f * rut);
                float pebble = Noise.Smooth(x / 2f, y / 2f, salt + 9, size / 2);
                if (pebble > 0.8f) c = Color.Lerp(c, soil * 1.35f, (pebble - 0.8f) * 5f);
                c = c * (0.92f + 0.12f * Noise.Value(x, y, salt + 11));
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Trackside wall, v bottom to top: stained concrete for the lower <paramref name="concreteShare"/>, then a
    /// painted band in <paramref name="paint"/> with a white stripe, seams every tile along u.
    /// </summary>
    public static Texture Barrier(Color concrete, Color paint, int salt, float concreteShare = 0.35f, int size = 128)
    {
        var t = new Texture("Barrier", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 1f - (y + 0.5f) / size; // rows are stored top first
                float n = Noise.Fractal(x / 8f, y / 8f, salt, 3, size / 8);
                float grain = Noise.Value(x, y, salt + 1);
                Color c;
                if (v < concreteShare)
                {
                    // Rain streaks darken the concrete toward its foot.
                    float streak = Noise.Smooth(x / 4f, y / 32f, salt + 2, Math.Max(1, size / 4), Math.Max(1, size / 32));
                    c = concrete * (0.82f + 0.18f * n + 0.08f * grain - 0.12f * streak * (1f - v / concreteShare));
                }
                else
                {
                    float band = (v - concreteShare) / (1f - concreteShare);
                    c = band > 0.42f && band < 0.58f ? new Color(0.92f, 0.92f, 0.9f) : paint;
                    c = c * (0.9f + 0.08f * n + 0.05f * grain);
                }
                // A dark seam between the precast sections.
                if (x == 0 || x == size - 1) c = c * 0.55f;
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Gravel: grainy light stones with darker gaps.</summary>
    public static Texture Gravel(Color stone, int salt, int size = 128)
    {
        var t = new Texture("Gravel", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cell = Noise.Smooth(x / 2.5f, y / 2.5f, salt, (int)(size / 2.5f));
                float grain = Noise.Value(x, y, salt + 5);
                var c = stone * (0.6f + 0.35f * cell + 0.25f * grain);
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Kerb stripes: red and white blocks along v, with a little wear.</summary>
    public static Texture Kerb(Color a, Color b, int salt, int size = 64)
    {
        var t = new Texture("Kerb", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = y < size / 2 ? a : b;
                c = c * (0.88f + 0.12f * Noise.Value(x, y, salt));
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Chequer of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int cells, Color a, Color b, int size = 64)
    {
        var t = new Texture("Checker", size, size) { Mipmaps = true };
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Vertical gradient with noise (hills, rock faces, sky cards).</summary>
    public static Texture Rock(Color light, Color dark, int salt, int size = 128)
    {
        var t = new Texture("Rock", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float strata = 0.5f + 0.5f * MathF.Sin(y / (float)size * MathF.Tau * 6 + Noise.Fractal(x / 16f, y / 16f, salt, 3, size / 16) * 4);
                float n = Noise.Fractal(x / 8f, y / 8f, salt + 1, 3, size / 8);
                var c = Color.Lerp(dark, light, 0.35f * strata + 0.65f * n);
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Advert banner: a coloured field, a contrasting stripe and a bold block "logo".</summary>
    public static Texture Banner(Color field, Color accent, int salt, int width = 128, int height = 32)
    {
        var t = new Texture("Banner", width, height);
        int logoStart = (int)(Noise.Value(1, 2, salt) * width * 0.3f) + width / 10;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = field;
                if (y < height / 6 || y >= height - height / 6) c = accent;
                int lx = x - logoStart;
                if (lx >= 0 && lx < width / 2 && y > height / 3 && y < height * 2 / 3 && (lx / 6) % 3 != 2) c = Color.White;
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static float Mathf01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    /// <summary>Facade: rows of windows on a concrete grid, a share of them lit (for night scenes, in the alpha-free RGB).</summary>
    public static Texture Windows(Color wall, Color lit, Color dark, int salt, float litShare, int size = 64)
    {
        var t = new Texture("Windows", size, size);
        const int cell = 8;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int cx = x / cell, cy = y / cell, lx = x % cell, ly = y % cell;
                bool window = lx >= 2 && lx <= 6 && ly >= 2 && ly <= 5;
                var c = wall * (0.9f + 0.1f * Noise.Value(x, y, salt));
                if (window) c = Noise.Value(cx, cy, salt + 1) < litShare ? lit * (0.8f + 0.2f * Noise.Value(cx, cy, salt + 2)) : dark;
                c.A = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
