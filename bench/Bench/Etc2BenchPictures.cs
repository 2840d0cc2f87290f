namespace BlockShelf.Bench;

// Pictures drawn in code (the app's screenshot rendered by the app), RGBA32 with row 0 at the bottom.
internal static class Etc2BenchPictures
{
    /// <summary>
    /// Every picture by name: a rendered landscape photo, smooth texture, flat colour fields, a flat-colour
    /// logo, two alpha gradients, noise, an app icon and a screenshot of the app.
    /// </summary>
    public static readonly string[] Names = ["photo", "texture", "flat", "logo", "alpha", "fade", "noise", "icon", "screenshot"];

    /// <summary>The picture, or null with the reason when it cannot be made here (the screenshot needs a display or Xvfb).</summary>
    public static byte[]? TryDraw(string name, int size, out string? reason)
    {
        reason = null;
        if (name != "screenshot")
            return Draw(name, size);
        return AppScreenshot.TryLoad(size, out reason);
    }

    public static byte[] Draw(string name, int size) => name switch
    {
        "icon" => Icon(size),
        "flat" => Flat(size),
        "logo" => Logo(size),
        "alpha" => AlphaGradient(size),
        "fade" => Fade(size),
        "noise" => Noise(size),
        "texture" => Texture(size),
        "screenshot" => AppScreenshot.TryLoad(size, out string? reason) ?? throw new InvalidOperationException(reason),
        _ => Photo(size),
    };

    /// <summary>Whether the picture is benchmarked with its alpha (RGBA8) or as RGB.</summary>
    public static bool HasAlpha(string name) => name is "alpha" or "fade" or "icon";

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

    // A logo in flat colours with hard edges: a badge with a letter, a disc, a triangle and a blocky wordmark
    // on white. Most colours are web-safe (multiples of 51, which four bits hold exactly), one is not.
    static byte[] Logo(int size)
    {
        byte[] p = new byte[size * size * 4];
        (byte R, byte G, byte B) white = (255, 255, 255), blue = (51, 153, 204), orange = (255, 102, 51), yellow = (255, 204, 0),
            ink = (51, 51, 51), red = (231, 76, 60);
        double s = size / 256.0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Drawn top-down in logo units of a 256-pixel picture.
                double u = (x + 0.5) / s, v = (size - 1 - y + 0.5) / s;
                var c = white;
                // The badge: a rounded square with a letter cut out of it.
                double bx = Math.Max(Math.Abs(u - 70) - 38, 0), by = Math.Max(Math.Abs(v - 78) - 38, 0);
                if (bx * bx + by * by < 14 * 14)
                {
                    c = blue;
                    bool stem = u >= 52 && u < 64 && v >= 50 && v < 106;
                    bool bowl = (u >= 64 && u < 80 && ((v >= 50 && v < 60) || (v >= 73 && v < 83) || (v >= 96 && v < 106)))
                        || (u >= 80 && u < 92 && ((v >= 55 && v < 78) || (v >= 78 && v < 101)) && !(v >= 75 && v < 81 && u >= 88));
                    if (stem || bowl)
                        c = white;
                }
                if ((u - 186) * (u - 186) + (v - 60) * (v - 60) < 34 * 34)
                    c = orange;
                if ((u - 186) * (u - 186) + (v - 60) * (v - 60) < 16 * 16)
                    c = yellow;
                // A triangle pointing up.
                if (v > 96 && v < 140 && Math.Abs(u - 190) < (v - 96) * 0.7)
                    c = red;
                // The wordmark: blocky letters in ink, underlined in blue.
                if (v >= 168 && v < 204)
                {
                    int letter = (int)((u - 20) / 36), inLetter = (int)(u - 20) % 36;
                    if (u >= 20 && letter < 6 && inLetter < 28)
                    {
                        int column = inLetter / 7, row = (int)(v - 168) / 9;
                        if (column == 0 || row == 0 || ((WordmarkGlyphs[letter] >> (column * 4 + row)) & 1) != 0)
                            c = ink;
                    }
                }
                if (v >= 214 && v < 222 && u >= 20 && u < 228)
                    c = blue;
                int o = (y * size + x) * 4;
                (p[o], p[o + 1], p[o + 2], p[o + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        return p;
    }

    // Per letter, the cells (bit column * 4 + row) filled besides the first column and row.
    static ReadOnlySpan<int> WordmarkGlyphs => [0x8421, 0xF0F0, 0x1248, 0x9999, 0x0F0F, 0x6666];

    // One flat colour fading out: a vertical alpha ramp from opaque to clear with a soft round shadow in it,
    // as a fade at the edge of a list or a shadow under a card.
    static byte[] Fade(int size)
    {
        byte[] p = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                double v = y / (double)(size - 1), u = x / (double)(size - 1);
                double d = Math.Sqrt((u - 0.6) * (u - 0.6) + (v - 0.35) * (v - 0.35) * 4);
                double shadow = Math.Clamp(1 - d / 0.3, 0, 1);
                double alpha = Math.Max(1 - v, shadow * shadow * 0.8) * 255;
                (p[o], p[o + 1], p[o + 2]) = shadow > 0.01 && shadow * shadow * 0.8 > 1 - v ? ((byte)20, (byte)22, (byte)28) : ((byte)24, (byte)26, (byte)33);
                p[o + 3] = (byte)Math.Round(alpha);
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

    // Smooth value noise over several octaves plus grain: gradients and texture.
    static byte[] Texture(int size)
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

    // A landscape rendered as a camera would see it: sky with a low sun and clouds, hazy mountain ridges, a
    // lake that mirrors them, a meadow with trees in front, two samples a pixel each way and sensor grain.
    static byte[] Photo(int size)
    {
        byte[] p = new byte[size * size * 4];
        var grain = new Random(11);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                double r = 0, g = 0, b = 0;
                for (int sy = 0; sy < 2; sy++)
                {
                    for (int sx = 0; sx < 2; sx++)
                    {
                        var (sr, sg, sb) = Landscape((x + 0.25 + sx * 0.5) / size, 1 - (y + 0.25 + sy * 0.5) / size);
                        r += sr; g += sg; b += sb;
                    }
                }
                int o = (y * size + x) * 4;
                double n = (grain.NextDouble() + grain.NextDouble() - 1) * 6;
                p[o] = (byte)Math.Clamp(r / 4 + n, 0, 255);
                p[o + 1] = (byte)Math.Clamp(g / 4 + n, 0, 255);
                p[o + 2] = (byte)Math.Clamp(b / 4 + n * 1.3, 0, 255);
                p[o + 3] = 255;
            }
        }
        return p;
    }

    // The scene's colour at (u, v), v down from the top, both 0 to 1.
    static (double R, double G, double B) Landscape(double u, double v)
    {
        const double horizon = 0.55;
        double Ridge(double at, double height, double seed) => height + 0.08 * Fbm(at * 3 + seed, seed, 5) - 0.04;
        (double, double, double) Sky(double su, double sv)
        {
            double t = Math.Clamp(sv / horizon, 0, 1);
            double sun = Math.Exp(-((su - 0.72) * (su - 0.72) + (sv - 0.38) * (sv - 0.38)) * 90);
            double cloud = Math.Clamp((Fbm(su * 5, sv * 12, 5) - 0.52) * 4, 0, 1) * (1 - t * 0.6);
            double r = 70 + 150 * t + 180 * sun, g = 120 + 100 * t + 150 * sun, b = 200 + 30 * t + 60 * sun;
            return (r + (235 - r) * cloud, g + (230 - g) * cloud, b + (225 - b) * cloud);
        }
        (double, double, double) Mountains(double mu, double mv, (double, double, double) behind)
        {
            // Far ridge, bluish and hazy; near ridge darker, shaded by its slope.
            double far = Ridge(mu, 0.38, 3.1), near = Ridge(mu * 1.7, 0.46, 7.7);
            if (mv > near)
            {
                double slope = (Ridge(mu * 1.7 + 0.01, 0.46, 7.7) - near) * 60;
                double lit = Math.Clamp(0.6 + slope, 0.2, 1.2) * (0.8 + 0.4 * Fbm(mu * 40, mv * 40, 3));
                return (70 * lit, 85 * lit, 60 * lit);
            }
            if (mv > far)
            {
                double lit = 0.9 + 0.2 * Fbm(mu * 20, mv * 20, 3);
                return (110 * lit, 125 * lit, 150 * lit);
            }
            return behind;
        }
        if (v < horizon)
            return Mountains(u, v, Sky(u, v));
        // The lake on the left half, the meadow and trees on the right and in front.
        double shore = 0.5 + 0.1 * Fbm(v * 8, 1.3, 3) + (v - horizon) * 0.8;
        if (u < shore && v < 0.8)
        {
            double ripple = 0.006 * Math.Sin(v * 300 + Fbm(u * 20, v * 30, 2) * 6);
            var (r, g, b) = Mountains(u + ripple, 2 * horizon - v, Sky(u + ripple, 2 * horizon - v));
            return (r * 0.75 + 10, g * 0.8 + 15, b * 0.85 + 20);
        }
        double grass = Fbm(u * 60, v * 90, 4);
        double depth = (v - horizon) / (1 - horizon);
        var meadow = (60 + 70 * grass * depth + 30 * (1 - depth), 110 + 60 * grass, 40 + 30 * grass * (1 - depth));
        // Trees: dark cones standing on the meadow.
        for (int t = 0; t < 7; t++)
        {
            double tx = 0.55 + t * 0.065 + 0.02 * Math.Sin(t * 7.3), foot = 0.62 + 0.03 * ((t * 5) % 3), height = 0.12 + 0.03 * (t % 3);
            double half = (v - (foot - height)) / height * 0.03;
            if (v < foot && v > foot - height && Math.Abs(u - tx) < half)
            {
                double leaf = 0.7 + 0.5 * Fbm(u * 120, v * 120, 2) - (u - tx) / 0.06;
                return (25 * leaf, 60 * leaf, 30 * leaf);
            }
        }
        return meadow;
    }

    // Fractal value noise, about 0 to 1, from a hashed lattice (no repeats at these scales).
    static double Fbm(double x, double y, int octaves)
    {
        double sum = 0, amplitude = 0.5, norm = 0;
        for (int o = 0; o < octaves; o++, x *= 2.03, y *= 2.03, amplitude *= 0.5)
        {
            sum += amplitude * ValueNoise(x, y, o);
            norm += amplitude;
        }
        return sum / norm;
    }

    static double ValueNoise(double x, double y, int seed)
    {
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        double Hash(int hx, int hy)
        {
            uint h = (uint)(hx * 374761393 + hy * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0;
        }
        double top = Hash(x0, y0) * (1 - fx) + Hash(x0 + 1, y0) * fx;
        double bottom = Hash(x0, y0 + 1) * (1 - fx) + Hash(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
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
