using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Skins;

/// <summary>
/// The game's legacy 64 x 32 skin layout has no left limbs of their own: the game mirrors the right arm
/// and leg into the left's regions of the 64 x 64 layout. This does the same for a loaded skin.
/// </summary>
public static class LegacySkin
{
    public static bool IsLegacy(Texture2D skin) => skin.Width == 64 && skin.Height == 32;

    /// <summary>A 64 x 64 copy of a legacy skin (with point filtering); any other texture is returned as it is.</summary>
    public static Texture2D ToModern(Texture2D skin)
    {
        if (!IsLegacy(skin)) return skin;
        var modern = new Texture2D(64, 64) { FilterMode = skin.FilterMode, Name = skin.Name };
        modern.Fill(new Engine.Color32(0, 0, 0, 0));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                Set(modern, x, y, Get(skin, x, y));

        // Each face of the right leg, then of the right arm, goes to the left limb's face, flipped left to right;
        // the outer and inner sides trade places. (source x, source y, offset x, offset y, width, height)
        ReadOnlySpan<(int X, int Y, int Dx, int Dy, int W, int H)> faces =
        [
            (4, 16, 16, 32, 4, 4), (8, 16, 16, 32, 4, 4),
            (0, 20, 24, 32, 4, 12), (4, 20, 16, 32, 4, 12), (8, 20, 8, 32, 4, 12), (12, 20, 16, 32, 4, 12),
            (44, 16, -8, 32, 4, 4), (48, 16, -8, 32, 4, 4),
            (40, 20, 0, 32, 4, 12), (44, 20, -8, 32, 4, 12), (48, 20, -16, 32, 4, 12), (52, 20, -8, 32, 4, 12),
        ];
        foreach (var f in faces)
            for (int y = 0; y < f.H; y++)
                for (int x = 0; x < f.W; x++)
                    Set(modern, f.X + f.Dx + (f.W - 1 - x), f.Y + f.Dy + y, Get(modern, f.X + x, f.Y + y));
        modern.Apply();
        return modern;
    }

    // Skin coordinates count rows from the top; textures store row 0 at the bottom.
    private static Engine.Color32 Get(Texture2D t, int x, int y) => t.GetPixel(x, t.Height - 1 - y);

    private static void Set(Texture2D t, int x, int y, Engine.Color32 c) => t.SetPixel(x, t.Height - 1 - y, c);
}
