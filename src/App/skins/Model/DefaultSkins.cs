using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Skins;

/// <summary>The default skins of the six model templates, drawn by code (64 x 64, point filtered).</summary>
public static class DefaultSkins
{
    /// <summary>What varies between the default characters.</summary>
    public readonly record struct Look(
        string Name, Color32 Tone, Color32 Hair, int HairLength, Color32 Eyes,
        Color32 Shirt, Color32 Trim, Color32 Pants, Color32 Shoes, Color32? Cap, Color32? Jacket, bool Stripes);

    private static Color32 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    public static readonly Look[] Looks =
    [
        new("Explorer", C(0xE0AC7E), C(0x5A3A22), 2, C(0x3C6E3A), C(0x5DBB4A), C(0x3E8A32), C(0x3B4A6B), C(0x4A3324), null, null, false),
        new("Miner", C(0xC68B5E), C(0x2A2220), 2, C(0x4A3A2A), C(0x6B6F75), C(0xF2C94C), C(0x4B3A2E), C(0x2C2C2C), C(0xF2A93B), null, false),
        new("Sailor", C(0xF0C8A0), C(0xC9A45A), 2, C(0x2F6FB5), C(0xF2F4F5), C(0x2C5AA0), C(0x27324A), C(0x1E1E24), null, C(0x2C5AA0), true),
        new("Florist", C(0xF2CDA8), C(0xE8C36A), 6, C(0x3D8F6E), C(0xE86A92), C(0xF5F0E6), C(0x5A7FB5), C(0xF5F0E6), null, null, false),
        new("Ranger", C(0xD39B74), C(0xB5462E), 5, C(0x2E7D5B), C(0x2F8F8A), C(0x1F6360), C(0x4E4A3A), C(0x3A2A1E), null, C(0x3F6F3A), false),
        new("Stargazer", C(0x9C6B4E), C(0xC9CDD6), 7, C(0x8E5BD6), C(0x5B3F9E), C(0xF2C94C), C(0x2A2440), C(0x1C1830), C(0x3B2D73), null, true),
    ];

    private static readonly Dictionary<int, Texture2D> _cache = [];

    /// <summary>The skin of a template (0–5); each call returns a fresh, writable copy.</summary>
    public static Texture2D Create(int template)
    {
        int i = Math.Clamp(template, 0, Looks.Length - 1);
        var shape = i >= 3 ? PlayerModelShape.Slim : PlayerModelShape.Classic;
        if (!_cache.TryGetValue(i, out var master))
            _cache[i] = master = Paint(Looks[i], shape);
        var copy = new Texture2D(64, 64) { Name = $"default skin {Looks[i].Name}", FilterMode = FilterMode.Point };
        copy.SetPixels32(master.GetPixels32());
        copy.Apply();
        return copy;
    }

    public static Texture2D Paint(Look look, PlayerModelShape shape)
    {
        var texture = new Texture2D(64, 64) { Name = look.Name, FilterMode = FilterMode.Point };
        var img = new SkinImage(texture);
        foreach (var box in PlayerModelLayout.Boxes(shape))
        {
            PaintBox(img, box, false, (face, x, y, w, h) => BodyPixel(look, box.Part, face, x, y, w, h));
            PaintBox(img, box, true, (face, x, y, w, h) => OverlayPixel(look, box.Part, face, x, y, w, h));
        }
        texture.Apply();
        return texture;
    }

    private delegate Color32? Painter(SkinFace face, int x, int y, int w, int h);

    private static void PaintBox(SkinImage img, SkinBox box, bool overlay, Painter painter)
    {
        foreach (var face in Enum.GetValues<SkinFace>())
        {
            var (fx, fy, w, h) = box.FaceRect(face, overlay);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (painter(face, x, y, w, h) is { } c) img[fx + x, fy + y] = c;
        }
    }

    private static Color32 Shade(Color32 c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>A little texture, the same for every run: a pixel a shade lighter or darker by its place.</summary>
    private static Color32 Grain(Color32 c, int x, int y, int salt)
    {
        int n = (x * 7 + y * 13 + salt * 5) % 9;
        return n == 0 ? Shade(c, 0.92f) : n == 4 ? Shade(c, 1.06f) : c;
    }

    private static Color32? BodyPixel(Look l, PlayerPart part, SkinFace face, int x, int y, int w, int h)
    {
        switch (part)
        {
            case PlayerPart.Head:
                if (face == SkinFace.Top) return Grain(l.Hair, x, y, 1);
                if (face == SkinFace.Bottom) return Shade(l.Tone, 0.85f);
                if (face == SkinFace.Back) return y < l.HairLength + 3 ? Grain(l.Hair, x, y, 2) : Shade(l.Tone, 0.95f);
                if (face is SkinFace.Left or SkinFace.Right)
                {
                    bool front = face == SkinFace.Right ? x >= w - 2 : x < 2;
                    return y < 2 || (!front && y < l.HairLength + 2) ? Grain(l.Hair, x, y, 3) : l.Tone;
                }
                return FacePixel(l, x, y);
            case PlayerPart.Body:
                if (face == SkinFace.Top) return l.Shirt;
                if (face == SkinFace.Bottom) return l.Pants;
                if (y == h - 1) return Shade(l.Pants, 0.8f);
                if (face == SkinFace.Front && y == 0 && x is 3 or 4) return l.Tone;
                if (face == SkinFace.Front && y == 1 && x is 3 or 4) return l.Trim;
                if (l.Stripes && y % 3 == 1) return l.Trim;
                return Grain(l.Shirt, x, y, 4);
            case PlayerPart.RightArm or PlayerPart.LeftArm:
                if (face == SkinFace.Top) return l.Shirt;
                if (face == SkinFace.Bottom) return Shade(l.Tone, 0.9f);
                if (y < 4) return l.Stripes && y % 3 == 1 ? l.Trim : Grain(l.Shirt, x, y, 5);
                if (y == 4) return l.Trim;
                return y >= h - 1 ? Shade(l.Tone, 0.9f) : l.Tone;
            default:
                if (face == SkinFace.Top) return l.Pants;
                if (face == SkinFace.Bottom) return Shade(l.Shoes, 0.8f);
                if (y >= h - 2) return y == h - 2 && face == SkinFace.Front ? Shade(l.Shoes, 1.25f) : l.Shoes;
                return Grain(l.Pants, x, y, 6);
        }
    }

    private static Color32 FacePixel(Look l, int x, int y)
    {
        if (y < 2) return Grain(l.Hair, x, y, 7);
        if (y == 2 && (x < 2 || x > 5)) return l.Hair;
        if (y == 3 && x is 1 or 2 or 5 or 6) return Shade(l.Hair, 0.8f);
        if (y == 4 && x is 1 or 6) return new Color32(245, 245, 245, 255);
        if (y == 4 && x is 2 or 5) return l.Eyes;
        if (y == 5 && x is 3 or 4) return Shade(l.Tone, 0.82f);
        if (y == 6 && x is 3 or 4) return Shade(l.Tone, 0.6f);
        return l.Tone;
    }

    private static Color32? OverlayPixel(Look l, PlayerPart part, SkinFace face, int x, int y, int w, int h)
    {
        switch (part)
        {
            case PlayerPart.Head when l.Cap is { } cap:
                if (face == SkinFace.Top) return Grain(cap, x, y, 8);
                if (face == SkinFace.Bottom) return null;
                if (face == SkinFace.Front) return y == 0 ? cap : y == 1 ? Shade(cap, 0.75f) : null;
                return y < 2 ? cap : null;
            case PlayerPart.Head when l.HairLength >= 5:
                // Long hair falls over the back and sides.
                if (face == SkinFace.Back) return y < l.HairLength ? Grain(l.Hair, x, y, 9) : null;
                if (face is SkinFace.Left or SkinFace.Right)
                {
                    bool back = face == SkinFace.Right ? x < 3 : x >= w - 3;
                    return back && y < l.HairLength ? Grain(l.Hair, x, y, 10) : null;
                }
                return null;
            case PlayerPart.Body when l.Jacket is { } jacket:
                if (face == SkinFace.Front) return x < 2 || x >= w - 2 ? Grain(jacket, x, y, 11) : null;
                if (face == SkinFace.Bottom) return null;
                return y < h - 1 ? Grain(jacket, x, y, 12) : null;
            case PlayerPart.RightArm or PlayerPart.LeftArm when l.Jacket is { } jacket:
                if (face == SkinFace.Bottom) return null;
                return y < 9 ? (y == 8 ? Shade(jacket, 0.8f) : jacket) : null;
            default:
                return null;
        }
    }
}
