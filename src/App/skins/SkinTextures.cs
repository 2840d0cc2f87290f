using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Skins;

/// <summary>
/// Loading skin pictures for the player model: decoded with point filtering, and a skin in the game's old
/// 64 x 32 layout turned into the 64 x 64 one first, so it shows correctly wherever a skin is shown.
/// </summary>
public static class SkinTextures
{
    /// <summary>Decodes a PNG or JPEG skin; null when the bytes are not a picture.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> encoded, string name = "skin")
    {
        var texture = Texture2D.FromEncoded(encoded);
        if (texture == null) return null;
        texture.Name = name;
        var skin = ToModernLayout(texture);
        skin.FilterMode = FilterMode.Point;
        return skin;
    }

    /// <summary>
    /// True when the skin is painted for the slim body: the pixels a 4-wide arm would use beyond 3 columns
    /// (the back of the right arm, the end of its bottom face) are all see-through.
    /// </summary>
    public static bool LooksSlim(Texture2D texture)
    {
        if (texture.Width != 64 || texture.Height != 64 || texture.IsCompressed) return false;
        var image = new SkinImage(texture);
        for (int y = 20; y < 32; y++)
            for (int x = 54; x < 56; x++)
                if (image[x, y].A != 0) return false;
        for (int y = 16; y < 20; y++)
            for (int x = 50; x < 52; x++)
                if (image[x, y].A != 0) return false;
        return true;
    }

    public static bool IsLegacyLayout(Texture2D texture) => texture.Width == 64 && texture.Height == 32;

    /// <summary>The largest skin file read from outside: a skin picture is a few kilobytes.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>A skin is 64 x 64, or 64 x 32 in the old layout; checked on the header before decoding.</summary>
    public static bool IsSkinSize(int width, int height) => width == 64 && height is 64 or 32;

    /// <summary>
    /// A 64 x 32 skin becomes 64 x 64, as the game reads it: the old picture fills the top half, the right leg
    /// and the right arm are copied, each face mirrored and the two sides swapped, into the left leg's and left
    /// arm's places, and the body layer is made opaque. Any other picture is returned as it is.
    /// </summary>
    public static Texture2D ToModernLayout(Texture2D texture)
    {
        if (!IsLegacyLayout(texture) || texture.IsCompressed) return texture;
        var skin = new Texture2D(64, 64) { Name = texture.Name, FilterMode = texture.FilterMode };
        var image = new SkinImage(skin);
        var old = new SkinImage(texture);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                image[x, y] = old[x, y];
        // (source x, y, width, height, target x, y): every face of the right leg and arm.
        ReadOnlySpan<(int X, int Y, int W, int H, int Tx, int Ty)> faces =
        [
            (4, 16, 4, 4, 20, 48), (8, 16, 4, 4, 24, 48),
            (0, 20, 4, 12, 24, 52), (4, 20, 4, 12, 20, 52), (8, 20, 4, 12, 16, 52), (12, 20, 4, 12, 28, 52),
            (44, 16, 4, 4, 36, 48), (48, 16, 4, 4, 40, 48),
            (40, 20, 4, 12, 40, 52), (44, 20, 4, 12, 36, 52), (48, 20, 4, 12, 32, 52), (52, 20, 4, 12, 44, 52),
        ];
        foreach (var f in faces)
            for (int y = 0; y < f.H; y++)
                for (int x = 0; x < f.W; x++)
                    image[f.Tx + f.W - 1 - x, f.Ty + y] = image[f.X + x, f.Y + y];
        MakeOpaque(image, 0, 0, 32, 16);
        MakeOpaque(image, 0, 16, 64, 16);
        MakeOpaque(image, 16, 48, 32, 16);
        skin.Apply();
        return skin;
    }

    private static void MakeOpaque(SkinImage image, int x0, int y0, int w, int h)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                image[x, y] = image[x, y] with { A = 255 };
    }
}
