using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// The window's icon, drawn in code at start: three blocks on a shelf (two grass blocks and a yellow one) on a
/// rounded tile, in the theme's colours. Each pixel is the coverage of 4 x 4 samples, so edges stay smooth at
/// every size the desktop asks for.
/// </summary>
public static class WindowIcon
{
    /// <summary>The sizes handed to the window; the desktop picks the one it shows.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    private readonly record struct Shape(float X0, float Y0, float X1, float Y1, float Radius, Color Color);

    // In units of the icon's side, y down. The grass blocks' tops are the lighter accent.
    private static readonly Shape[] Shapes =
    [
        new(0.04f, 0.04f, 0.96f, 0.96f, 0.22f, Theme.Surface),
        new(0.12f, 0.72f, 0.88f, 0.80f, 0.025f, Theme.TextSecondary),
        new(0.18f, 0.445f, 0.445f, 0.71f, 0.035f, Theme.AccentPressed),
        new(0.18f, 0.445f, 0.445f, 0.54f, 0.035f, Theme.Accent),
        new(0.475f, 0.445f, 0.74f, 0.71f, 0.035f, Theme.NewBadge),
        new(0.33f, 0.17f, 0.595f, 0.435f, 0.035f, Theme.AccentPressed),
        new(0.33f, 0.17f, 0.595f, 0.265f, 0.035f, Theme.Accent),
    ];

    /// <summary>RGBA bytes of a square icon, top row first, alpha not premultiplied.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        const int samples = 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            // Premultiplied sums over the samples, each sample the shapes painted over one another.
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                float x = (px + (sx + 0.5f) / samples) / size, y = (py + (sy + 0.5f) / samples) / size;
                float cr = 0, cg = 0, cb = 0, ca = 0;
                foreach (var s in Shapes)
                {
                    if (!Inside(s, x, y)) continue;
                    cr = s.Color.R; cg = s.Color.G; cb = s.Color.B; ca = 1;
                }
                r += cr; g += cg; b += cb; a += ca;
            }
            int i = (py * size + px) * 4;
            if (a <= 0) continue;
            rgba[i] = ToByte(r / a);
            rgba[i + 1] = ToByte(g / a);
            rgba[i + 2] = ToByte(b / a);
            rgba[i + 3] = ToByte(a / (samples * samples));
        }
        return rgba;
    }

    private static bool Inside(Shape s, float x, float y)
    {
        if (x < s.X0 || x > s.X1 || y < s.Y0 || y > s.Y1) return false;
        // Distance into the nearest rounded corner, when the point is in a corner's square.
        float cx = Math.Clamp(x, s.X0 + s.Radius, s.X1 - s.Radius), cy = Math.Clamp(y, s.Y0 + s.Radius, s.Y1 - s.Radius);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= s.Radius * s.Radius;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
