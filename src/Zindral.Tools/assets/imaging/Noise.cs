namespace Zindral.Tools.Assets;

/// <summary>Hash noise over integer coordinates, optionally periodic so textures tile.</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>White noise in [0, 1).</summary>
    public static double White(int x, int y, int seed) => Hash(x, y, seed) / 4294967296.0;

    /// <summary>Smooth value noise in [0, 1) with cells of <paramref name="cell"/> pixels, repeating every <paramref name="period"/> cells (0 = never).</summary>
    public static double Value(double x, double y, double cell, int seed, int period = 0)
    {
        var fx = x / cell;
        var fy = y / cell;
        var ix = (int)Math.Floor(fx);
        var iy = (int)Math.Floor(fy);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        double At(int cx, int cy)
        {
            if (period > 0)
            {
                cx = ((cx % period) + period) % period;
                cy = ((cy % period) + period) % period;
            }
            return White(cx, cy, seed);
        }
        var a = At(ix, iy) + (At(ix + 1, iy) - At(ix, iy)) * tx;
        var b = At(ix, iy + 1) + (At(ix + 1, iy + 1) - At(ix, iy + 1)) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>Two octaves of <see cref="Value"/>, in [0, 1).</summary>
    public static double Fractal(double x, double y, double cell, int seed, int period = 0) =>
        Value(x, y, cell, seed, period) * 0.65 + Value(x, y, cell / 2, seed + 17, period * 2) * 0.35;

    private static double Smooth(double t) => t * t * (3 - 2 * t);

    /// <summary>Ordered 4x4 Bayer threshold in [0, 1) for dithered gradients.</summary>
    public static double Bayer(int x, int y)
    {
        ReadOnlySpan<byte> m = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        return (m[(y & 3) * 4 + (x & 3)] + 0.5) / 16.0;
    }
}
