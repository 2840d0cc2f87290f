namespace BlockShelf.LocalCloud;

/// <summary>Where the faces of each box lie on a 64 x 64 player skin.</summary>
internal static class SkinLayout
{
    public enum Face { Top, Bottom, Right, Front, Left, Back }

    /// <summary>A box of the player model: its origin on the texture and its size in texture pixels.</summary>
    public readonly record struct Part(int U, int V, int Width, int Height, int Depth);

    public static readonly Part Head = new(0, 0, 8, 8, 8);
    public static readonly Part Hat = new(32, 0, 8, 8, 8);
    public static readonly Part Body = new(16, 16, 8, 12, 4);
    public static readonly Part Jacket = new(16, 32, 8, 12, 4);
    public static readonly Part RightArm = new(40, 16, 4, 12, 4);
    public static readonly Part RightSleeve = new(40, 32, 4, 12, 4);
    public static readonly Part LeftArm = new(32, 48, 4, 12, 4);
    public static readonly Part LeftSleeve = new(48, 48, 4, 12, 4);
    public static readonly Part RightLeg = new(0, 16, 4, 12, 4);
    public static readonly Part RightPants = new(0, 32, 4, 12, 4);
    public static readonly Part LeftLeg = new(16, 48, 4, 12, 4);
    public static readonly Part LeftPants = new(0, 48, 4, 12, 4);

    // Slim ("Alex") arms are 3 pixels wide; their boxes start where the classic ones do.
    public static readonly Part RightArmSlim = RightArm with { Width = 3 };
    public static readonly Part LeftArmSlim = LeftArm with { Width = 3 };

    /// <summary>The rectangle of one face: the usual box unwrap, top and bottom above the four sides.</summary>
    public static (int X, int Y, int Width, int Height) Rect(Part p, Face face) => face switch
    {
        Face.Top => (p.U + p.Depth, p.V, p.Width, p.Depth),
        Face.Bottom => (p.U + p.Depth + p.Width, p.V, p.Width, p.Depth),
        Face.Right => (p.U, p.V + p.Depth, p.Depth, p.Height),
        Face.Front => (p.U + p.Depth, p.V + p.Depth, p.Width, p.Height),
        Face.Left => (p.U + p.Depth + p.Width, p.V + p.Depth, p.Depth, p.Height),
        _ => (p.U + 2 * p.Depth + p.Width, p.V + p.Depth, p.Width, p.Height),
    };

    /// <summary>Paints every face of a box; the painter gets the face and the pixel's position inside it.</summary>
    public static void Paint(RgbaCanvas skin, Part part, Func<Face, int, int, int, int, Rgba> painter)
    {
        foreach (var face in Enum.GetValues<Face>())
        {
            var (x, y, w, h) = Rect(part, face);
            for (int py = 0; py < h; py++)
                for (int px = 0; px < w; px++)
                    skin[x + px, y + py] = painter(face, px, py, w, h);
        }
    }
}
