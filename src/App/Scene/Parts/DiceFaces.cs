using System.Numerics;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The six faces of a die, white on clear to be tinted: the frames of a rolling die.</summary>
public static class DiceFaces
{
    // Pip places on a 3 x 3 grid (column, row), by face.
    private static readonly (int X, int Y)[][] Pips =
    [
        [(1, 1)],
        [(0, 2), (2, 0)],
        [(0, 2), (1, 1), (2, 0)],
        [(0, 0), (0, 2), (2, 0), (2, 2)],
        [(0, 0), (0, 2), (1, 1), (2, 0), (2, 2)],
        [(0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2)],
    ];

    /// <summary>Faces one to six, <paramref name="pixels"/> square.</summary>
    public static Sprite[] Create(int pixels = 96)
    {
        var frames = new Sprite[Pips.Length];
        for (int f = 0; f < Pips.Length; f++)
        {
            var t = new Texture2D(pixels, pixels) { Name = $"die {f + 1}", FilterMode = FilterMode.Bilinear };
            float unit = pixels / 64f, stroke = 4 * unit;
            for (int y = 0; y < pixels; y++)
                for (int x = 0; x < pixels; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) / unit;
                    // The outline: a square with rounded corners from 8 to 56.
                    var q = Vector2.Abs(p - new Vector2(32)) - new Vector2(24 - 6);
                    float box = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - 6;
                    float a = Math.Clamp(stroke / 2 + 0.5f - MathF.Abs(box) * unit, 0, 1);
                    foreach (var (cx, cy) in Pips[f])
                    {
                        float d = (Vector2.Distance(p, new Vector2(20 + 12 * cx, 20 + 12 * cy)) - 5) * unit;
                        a = MathF.Max(a, Math.Clamp(0.5f - d, 0, 1));
                    }
                    t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
                }
            t.Apply();
            frames[f] = new Sprite(t, name: t.Name);
        }
        return frames;
    }
}
