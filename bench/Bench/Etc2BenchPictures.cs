namespace BlockShelf.Bench;

// Pictures drawn in code, RGBA32 with row 0 at the bottom.
internal static class Etc2BenchPictures
{
    /// <summary>Every picture by name: an icon, a photo, flat colour fields, an alpha gradient, noise.</summary>
    public static readonly string[] Names = ["photo", "flat", "alpha", "noise", "icon"];

    public static byte[] Draw(string name, int size) => name switch
    {
        "icon" => Icon(size),
        "flat" => Flat(size),
        "alpha" => AlphaGradient(size),
        "noise" => Noise(size),
        _ => Photo(size),
    };

    /// <summary>Whether the picture is benchmarked with its alpha (RGBA8) or as RGB.</summary>
    public static bool HasAlpha(string name) => name is "alpha" or "icon";

    // Flat colour fields: opaque rectangles, discs and stripes of a few colours whose edges cross blocks.
    static byte[] Flat(int size)
    {
        byte[] p = new byte[size * size * 4];
        (byte R, byte G, byte B)[] colours = [(236, 240, 241), (41, 128, 185), (231, 76, 60), (46, 204, 113), (44, 62, 80), (241, 196, 15)];
        var random = new Random(7);
        var shapes = new (int Kind, double X, double Y, double W, double H, int Colour)[24];
        for (int i = 0; i < shapes.Length; i++)
            shapes[i] = (random.Next(3), random.NextDouble() * size, random.NextDouble() * size, 10 + random.NextDouble() * size / 3, 10 + random.NextDouble() * size / 3, random.Next(colours.Length));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var c = colours[0];
                foreach (var s in shapes)
                {
                    bool inside = s.Kind switch
                    {
                        0 => x >= s.X && x < s.X + s.W && y >= s.Y && y < s.Y + s.H,
                        1 => (x - s.X) * (x - s.X) + (y - s.Y) * (y - s.Y) < s.W * s.W / 4,
                        _ => Math.Abs((x - s.X) + (y - s.Y)) < s.H / 6,
                    };
                    if (inside)
                        c = colours[s.Colour];
                }
                int o = (y * size + x) * 4;
                (p[o], p[o + 1], p[o + 2], p[o + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        return p;
    }

    // A colour ramp under a diagonal alpha ramp from clear to opaque with a soft round hole.
    static byte[] AlphaGradient(int size)
    {
        byte[] p = new byte[size * size * 4];
        double c = size / 2.0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                double u = x / (double)(size - 1), v = y / (double)(size - 1);
                double d = Math.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / size;
                double alpha = Math.Clamp((u + v) / 2 * 255 * Math.Clamp((d - 0.12) * 8, 0, 1), 0, 255);
                p[o] = (byte)(30 + 200 * u);
                p[o + 1] = (byte)(200 - 150 * v);
                p[o + 2] = (byte)(90 + 120 * u * v);
                p[o + 3] = (byte)alpha;
            }
        }
        return p;
    }

    // Uniform random colours: the worst case for any block encoder.
    static byte[] Noise(int size)
    {
        byte[] p = new byte[size * size * 4];
        new Random(3).NextBytes(p);
        for (int i = 3; i < p.Length; i += 4)
            p[i] = 255;
        return p;
    }

    // Flat shapes with hard and soft edges over a gradient, a transparent margin and an outline: an app icon.
    static byte[] Icon(int size)
    {
        byte[] p = new byte[size * size * 4];
        double c = size / 2.0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                double u = x / (double)size, v = y / (double)size;
                double r = 40 + 150 * v, g = 90 + 100 * u, b = 200 - 80 * v;
                double d = Math.Sqrt((x - c) * (x - c) + (y - c * 1.1) * (y - c * 1.1));
                if (d < size * 0.25)
                    (r, g, b) = (250, 210, 40);
                else if (d < size * 0.28)
                    (r, g, b) = (30, 30, 30);
                if (x > size * 0.15 && x < size * 0.45 && y > size * 0.1 && y < size * 0.3)
                    (r, g, b) = (220, 40, 60);
                if ((x / 6 + y / 6) % 2 == 0 && y < size * 0.08)
                    (r, g, b) = (255, 255, 255);
                double edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                double alpha = Math.Clamp((edge - size * 0.03) * 80, 0, 255);
                p[o] = (byte)r;
                p[o + 1] = (byte)g;
                p[o + 2] = (byte)b;
                p[o + 3] = (byte)alpha;
            }
        }
        return p;
    }

    // Smooth value noise over several octaves plus grain: a photograph's mix of gradients and texture.
    static byte[] Photo(int size)
    {
        var random = new Random(42);
        const int lattice = 17;
        double[] grid = new double[lattice * lattice * 3];
        for (int i = 0; i < grid.Length; i++)
            grid[i] = random.NextDouble();

        byte[] p = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                for (int ch = 0; ch < 3; ch++)
                {
                    double value = 0, amplitude = 0.5;
                    for (int octave = 1; octave <= 8; octave *= 2, amplitude *= 0.5)
                        value += amplitude * Noise(grid, lattice, ch, x * octave * 2.0 / size, y * octave * 2.0 / size);
                    p[o + ch] = (byte)Math.Clamp(value * 300 - 20 + random.Next(-10, 11), 0, 255);
                }
                p[o + 3] = (byte)Math.Clamp(255 * Noise(grid, lattice, 0, x * 3.0 / size, y * 3.0 / size) * 1.6, 0, 255);
            }
        }
        return p;
    }

    static double Noise(double[] grid, int lattice, int ch, double x, double y)
    {
        int x0 = (int)x % (lattice - 1), y0 = (int)y % (lattice - 1);
        double fx = x - Math.Floor(x), fy = y - Math.Floor(y);
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        double At(int gx, int gy) => grid[(gy * lattice + gx) * 3 + ch];
        double top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        double bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    /// <summary>Colour PSNR with each pixel's squared error weighted by its alpha (what shows over a background).</summary>
    public static double VisiblePsnr(byte[] expected, byte[] actual)
    {
        double sum = 0, weight = 0;
        for (int i = 0; i < expected.Length; i += 4)
        {
            double w = expected[i + 3] / 255.0;
            for (int c = 0; c < 3; c++)
            {
                double d = expected[i + c] - actual[i + c];
                sum += w * d * d;
            }
            weight += 3 * w;
        }
        return sum == 0 || weight == 0 ? 99 : 10 * Math.Log10(255.0 * 255.0 / (sum / weight));
    }

    public static double Psnr(byte[] expected, byte[] actual, int firstChannel, int channels)
    {
        double sum = 0;
        long count = 0;
        for (int i = 0; i < expected.Length; i += 4)
        {
            for (int c = firstChannel; c < firstChannel + channels; c++)
            {
                double d = expected[i + c] - actual[i + c];
                sum += d * d;
                count++;
            }
        }
        return sum == 0 ? 99 : 10 * Math.Log10(255.0 * 255.0 / (sum / count));
    }
}
