using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Catalogue;

/// <summary>Makes ready textures: pictures cropped to multiples of 4, ETC2-compressed, with the size trailer of raw icon files.</summary>
public static class ReadyTextureWriter
{
    /// <summary>The bottom-left part whose sides are rounded down to multiples of 4; null when a side is under 4.</summary>
    public static Texture2D? CropToBlocks(Texture2D picture)
    {
        int w = picture.Width / 4 * 4, h = picture.Height / 4 * 4;
        if (w == 0 || h == 0) return null;
        return w == picture.Width && h == picture.Height ? picture : picture.Crop(0, 0, w, h);
    }

    /// <summary>The raw icon file of a cropped picture: RGBA8 blocks when it has alpha, RGB otherwise.</summary>
    public static byte[] Encode(Texture2D cropped, bool hasAlpha, Etc2Quality quality)
    {
        var format = hasAlpha ? Etc2Format.Rgba8 : Etc2Format.Rgb;
        var blocks = Etc2Codec.Encode(cropped.RawData, cropped.Width, cropped.Height, format, quality);
        return RawIconFile.Write(blocks, cropped.Width, cropped.Height, format);
    }

    /// <summary>
    /// Raw icon file of RGBA pixels (cropped to blocks); RGBA8 only when some pixel is not opaque. Made once and read
    /// many times, so with the thorough search.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height, bool topRowFirst)
    {
        var bottomFirst = topRowFirst ? Texture2D.FlipRows(rgba, width, height) : rgba;
        var texture = new Texture2D(width, height);
        texture.LoadRawTextureData(bottomFirst);
        var cropped = CropToBlocks(texture) ?? throw new ArgumentException($"A {width} x {height} picture is too small for a raw icon.");
        bool alpha = false;
        var data = cropped.RawData;
        for (int i = 3; i < data.Length; i += 4)
            if (data[i] != 255) { alpha = true; break; }
        return Encode(cropped, alpha, Etc2Quality.Thorough);
    }
}
