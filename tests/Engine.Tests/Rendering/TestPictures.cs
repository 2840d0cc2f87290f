namespace BlockShelf.Engine.Tests.Rendering;

// Small deterministic RGBA32 pictures (row 0 at the bottom) for codec tests.
internal static class TestPictures
{
    public static byte[] Flat(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        byte[] p = new byte[width * height * 4];
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = r;
            p[i + 1] = g;
            p[i + 2] = b;
            p[i + 3] = a;
        }
        return p;
    }

    public static byte[] Gradient(int width, int height)
    {
        byte[] p = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                p[o] = (byte)(x * 255 / (width - 1));
                p[o + 1] = (byte)(y * 255 / (height - 1));
                p[o + 2] = (byte)((x + y) * 255 / (width + height - 2));
                p[o + 3] = 255;
            }
        }
        return p;
    }

    // Smooth waves plus fine grain, like a photograph.
    public static byte[] Photo(int width, int height, int seed = 1)
    {
        var random = new Random(seed);
        byte[] p = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                double u = x / (double)width, v = y / (double)height;
                double r = 128 + 90 * Math.Sin(6 * u + 2 * v) + random.Next(-12, 13);
                double g = 120 + 80 * Math.Cos(5 * v - 3 * u) + random.Next(-12, 13);
                double b = 100 + 70 * Math.Sin(9 * u * v + 1) + random.Next(-12, 13);
                p[o] = (byte)Math.Clamp(r, 0, 255);
                p[o + 1] = (byte)Math.Clamp(g, 0, 255);
                p[o + 2] = (byte)Math.Clamp(b, 0, 255);
                p[o + 3] = 255;
            }
        }
        return p;
    }

    // An icon: a soft-edged disc of colour with a ring, on a transparent background.
    public static byte[] AlphaIcon(int width, int height)
    {
        byte[] p = new byte[width * height * 4];
        double cx = width / 2.0, cy = height / 2.0, radius = width * 0.4;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                double d = Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                p[o] = (byte)(200 - x * 100 / width);
                p[o + 1] = (byte)(60 + y * 150 / height);
                p[o + 2] = (byte)(d < radius * 0.6 ? 220 : 40);
                p[o + 3] = (byte)Math.Clamp((radius - d) * 64, 0, 255);
            }
        }
        return p;
    }

    /// <summary>One 4 x 4 block: colour a where the predicate holds for (x, y), colour b elsewhere.</summary>
    public static byte[] Block((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, Func<int, int, bool> useA)
    {
        byte[] p = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                var c = useA(x, y) ? a : b;
                int o = (y * 4 + x) * 4;
                (p[o], p[o + 1], p[o + 2], p[o + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        return p;
    }

    // Vertical stripes in one band and horizontal ones in another, each two pixels wide or a multiple, in
    // colours of four bits (multiples of 17): every block is one colour or two halves of one colour each.
    public static byte[] Stripes(int width, int height)
    {
        (byte, byte, byte)[] colours = [(0x33, 0x99, 0xCC), (0xFF, 0xFF, 0xFF), (0xFF, 0x66, 0x33), (0x22, 0x22, 0x22), (0xFF, 0xCC, 0x00)];
        byte[] p = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                var (r, g, b) = y < height / 2 ? colours[(x / 2 + x / 6) % colours.Length] : colours[(y / 2 + y / 10) % colours.Length];
                (p[o], p[o + 1], p[o + 2], p[o + 3]) = (r, g, b, 255);
            }
        }
        return p;
    }

    // Light text on a dark card: blocky letters two to three pixels thick whose edges are softened over one
    // pixel, as a screenshot of the app shows them.
    public static byte[] Text(int width, int height)
    {
        byte[] p = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Coverage of the letters, sampled 4 x 4 times within the pixel.
                int covered = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        double u = x + (sx + 0.5) / 4, v = y + (sy + 0.5) / 4;
                        int letter = (int)(u / 9), row = (int)(v / 12);
                        double lu = u - letter * 9, lv = v - row * 12;
                        bool stem = lu >= 1 && lu < 3.5 && lv >= 2 && lv < 10;
                        bool bar = lv >= 2 + (letter + row) % 3 * 3 && lv < 4.5 + (letter + row) % 3 * 3 && lu >= 1 && lu < 7;
                        if (stem || bar)
                            covered++;
                    }
                }
                double t = covered / 16.0;
                int o = (y * width + x) * 4;
                p[o] = (byte)(34 + t * (236 - 34));
                p[o + 1] = (byte)(38 + t * (238 - 38));
                p[o + 2] = (byte)(43 + t * (239 - 43));
                p[o + 3] = 255;
            }
        }
        return p;
    }

    /// <summary>The largest difference of any colour channel between two pictures.</summary>
    public static int MaxColourDifference(byte[] expected, byte[] actual)
    {
        int most = 0;
        for (int i = 0; i < expected.Length; i++)
            if (i % 4 != 3)
                most = Math.Max(most, Math.Abs(expected[i] - actual[i]));
        return most;
    }

    /// <summary>Peak signal-to-noise ratio over the chosen channels, in dB (capped at 99 for identical data).</summary>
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
        if (sum == 0)
            return 99;
        return 10 * Math.Log10(255.0 * 255.0 / (sum / count));
    }
}
