namespace Korvane.Content.Meshes;

/// <summary>Deterministic hash and value noise: the same salt draws the same world on every machine.</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)salt * 0xCB1AB31Fu;
            h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>0..1 from a lattice point.</summary>
    public static float Value(int x, int y, int salt) => (Hash(x, y, salt) & 0xFFFFFF) / (float)0xFFFFFF;

    /// <summary>Smooth value noise 0..1, tiling with period <paramref name="period"/> lattice cells when it is above 0.</summary>
    public static float Smooth(float x, float y, int salt, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int x1 = x0 + 1, y1 = y0 + 1;
        if (period > 0) { x0 = Wrap(x0, period); x1 = Wrap(x1, period); y0 = Wrap(y0, period); y1 = Wrap(y1, period); }
        float a = Value(x0, y0, salt), b = Value(x1, y0, salt), c = Value(x0, y1, salt), d = Value(x1, y1, salt);
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    /// <summary>Smooth value noise 0..1 with its own period along each axis, for noise stretched along one of them.</summary>
    public static float Smooth(float x, float y, int salt, int periodX, int periodY)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int x1 = x0 + 1, y1 = y0 + 1;
        if (periodX > 0) { x0 = Wrap(x0, periodX); x1 = Wrap(x1, periodX); }
        if (periodY > 0) { y0 = Wrap(y0, periodY); y1 = Wrap(y1, periodY); }
        float a = Value(x0, y0, salt), b = Value(x1, y0, salt), c = Value(x0, y1, salt), d = Value(x1, y1, salt);
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    /// <summary>Octaves of <see cref="Smooth"/>, 0..1; tiles when <paramref name="period"/> is above 0.</summary>
    public static float Fractal(float x, float y, int salt, int octaves, int period = 0)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += Smooth(x * f, y * f, salt + o * 31, period > 0 ? period * (int)f : 0) * amp;
            norm += amp; amp *= 0.5f; f *= 2;
        }
        return sum / norm;
    }

    static int Wrap(int v, int p) { v %= p; return v < 0 ? v + p : v; }
}
