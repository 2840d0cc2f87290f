using StbImageSharp;
using StbImageWriteSharp;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// A picture held as CPU pixels, row 0 at the bottom. RGBA32 pixels can be read and written; block
/// compressed data is kept as given and uploaded as it is where the GPU can. <see cref="Version"/> goes up
/// on every <see cref="Apply"/>, which tells the window host to upload again.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Largest side the app will create or decode; bigger pictures are refused, not allocated.</summary>
    public const int MaxSide = 8192;

    private byte[] _data;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} is not allowed.");
        Width = width;
        Height = height;
        Format = format;
        _data = new byte[DataSize(format, width, height)];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public string Name { get; set; } = "";
    public int Version { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the picture this texture was decoded from had an alpha channel.</summary>
    public bool SourceHasAlpha { get; private set; }

    /// <summary>Host-side resource (a GPU texture) that the window host attaches.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Called when the texture is destroyed, so the host can free what it uploaded.</summary>
    public static event Action<Texture2D>? Destroyed;

    /// <summary>True for ETC2 block data.</summary>
    public bool IsCompressed => Format is TextureFormat.Etc2Rgb or TextureFormat.Etc2Rgba8;

    /// <summary>The pixel or block data exactly as held (RGBA or alpha rows bottom first, or ETC2 blocks).</summary>
    public ReadOnlySpan<byte> RawData => _data;

    /// <summary>The held data for in-place writes (call <see cref="Apply"/> after).</summary>
    internal Span<byte> WritableData => _data;

    public static int DataSize(TextureFormat format, int width, int height)
    {
        long blocks = (long)((width + 3) / 4) * ((height + 3) / 4);
        long size = format switch
        {
            TextureFormat.Rgba32 => (long)width * height * 4,
            TextureFormat.Alpha8 => (long)width * height,
            TextureFormat.Etc2Rgb => blocks * 8,
            _ => blocks * 16,
        };
        return checked((int)size);
    }

    public Color32 GetPixel(int x, int y)
    {
        if (Format == TextureFormat.Alpha8)
            return new Color32(255, 255, 255, _data[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)]);
        RequireRgba();
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color32(_data[i], _data[i + 1], _data[i + 2], _data[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (Format == TextureFormat.Alpha8)
        {
            _data[y * Width + x] = c.A;
            return;
        }
        RequireRgba();
        int i = (y * Width + x) * 4;
        _data[i] = c.R; _data[i + 1] = c.G; _data[i + 2] = c.B; _data[i + 3] = c.A;
    }

    /// <summary>Every pixel, row 0 at the bottom. Compressed textures are decoded.</summary>
    public Color32[] GetPixels32()
    {
        var rgba = Format == TextureFormat.Rgba32 ? _data : DecodeToRgba();
        var result = new Color32[Width * Height];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(rgba).CopyTo(result);
        return result;
    }

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        RequireRgba();
        if (pixels.Length != Width * Height) throw new ArgumentException($"Expected {Width * Height} pixels, got {pixels.Length}.");
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels).CopyTo(_data);
    }

    /// <summary>Writes a run of pixels into row y from column x (the part inside the texture).</summary>
    public void SetPixelRow(int x, int y, ReadOnlySpan<Color32> pixels)
    {
        RequireRgba();
        if ((uint)y >= (uint)Height || x >= Width || x + pixels.Length <= 0) return;
        if (x < 0) { pixels = pixels[-x..]; x = 0; }
        if (x + pixels.Length > Width) pixels = pixels[..(Width - x)];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels).CopyTo(_data.AsSpan((y * Width + x) * 4));
    }

    public void Fill(Color32 c)
    {
        if (Format == TextureFormat.Alpha8)
        {
            _data.AsSpan().Fill(c.A);
            return;
        }
        RequireRgba();
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(_data.AsSpan()).Fill(c);
    }

    /// <summary>RGBA bytes, row 0 at the bottom (decoded when compressed).</summary>
    /// <summary>A new RGBA32 texture holding the part of this one that starts at (x, y), row 0 at the bottom.</summary>
    public Texture2D Crop(int x, int y, int width, int height)
    {
        RequireRgba();
        if (x < 0 || y < 0 || width < 1 || height < 1 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} at ({x}, {y}) is not inside {Width} x {Height}.");
        var t = new Texture2D(width, height) { FilterMode = FilterMode, Name = Name, SourceHasAlpha = SourceHasAlpha };
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(_data, ((y + row) * Width + x) * 4, t._data, row * width * 4, width * 4);
        t.Apply();
        return t;
    }

    public byte[] GetRgbaBytes() => Format == TextureFormat.Rgba32 ? (byte[])_data.Clone() : DecodeToRgba();

    /// <summary>Takes the data for the texture's size and format from the start of <paramref name="data"/>.</summary>
    public bool LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (data.Length < _data.Length) return false;
        data[.._data.Length].CopyTo(_data);
        return true;
    }

    /// <summary>Marks the pixels as changed; the window host uploads them before the next draw.</summary>
    public void Apply()
    {
        Version++;
        _rowsKnownFrom = Version;
        _rowsFrom = _rowsTo = 0;
    }

    // The rows changed since version _rowsKnownFrom, when only some rows were marked (a glyph page as glyphs join it).
    private int _rowsKnownFrom, _rowsFrom, _rowsTo;

    /// <summary>Marks rows <paramref name="from"/> up to (not including) <paramref name="to"/> as changed; a host may send up only those.</summary>
    internal void ApplyRows(int from, int to)
    {
        from = Math.Clamp(from, 0, Height);
        to = Math.Clamp(to, from, Height);
        Version++;
        if (_rowsTo <= _rowsFrom) (_rowsFrom, _rowsTo) = (from, to);
        else (_rowsFrom, _rowsTo) = (Math.Min(_rowsFrom, from), Math.Max(_rowsTo, to));
    }

    /// <summary>The rows changed since <paramref name="version"/>: every row unless only some were marked since.</summary>
    internal (int From, int To) ChangedRowsSince(int version) =>
        version >= _rowsKnownFrom && version <= Version ? (_rowsFrom, _rowsTo) : (0, Height);

    /// <summary>A host has the current pixels: later changes are counted from this version.</summary>
    internal void RowsSent()
    {
        _rowsKnownFrom = Version;
        _rowsFrom = _rowsTo = 0;
    }

    /// <summary>
    /// Decodes a PNG or JPEG picture into this texture, which becomes RGBA32 of the picture's size.
    /// False, with the texture unchanged, when the bytes are not a picture or are too large.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        var decoded = Decode(encoded);
        if (decoded == null) return false;
        var (w, h, rgba, alpha) = decoded.Value;
        Width = w;
        Height = h;
        Format = TextureFormat.Rgba32;
        SourceHasAlpha = alpha;
        _data = rgba;
        Apply();
        return true;
    }

    /// <summary>Decodes a PNG or JPEG picture; null when it is not one, or is larger than <see cref="MaxSide"/>.</summary>
    public static Texture2D? FromEncoded(ReadOnlySpan<byte> encoded) => FromEncoded(encoded, new PictureBudget(MaxSide, (long)MaxSide * MaxSide));

    /// <summary>
    /// Decodes a PNG or JPEG picture; null when it is not one, when its chunks claim more bytes than the file
    /// holds, or when its header gives a size beyond the budget (checked before anything is decoded).
    /// </summary>
    public static Texture2D? FromEncoded(ReadOnlySpan<byte> encoded, PictureBudget budget)
    {
        var decoded = Decode(encoded, budget);
        if (decoded == null) return null;
        var (w, h, rgba, alpha) = decoded.Value;
        var t = new Texture2D(w, h) { SourceHasAlpha = alpha };
        t._data = rgba;
        t.Apply();
        return t;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static (int W, int H, byte[] Rgba, bool Alpha)? Decode(ReadOnlySpan<byte> encoded, PictureBudget? budget = null)
    {
        if (encoded.Length < 8) return null;
        if (!EncodedPictureHeader.TryRead(encoded, out int width, out int height, out _)) return null;
        if (!(budget ?? new PictureBudget(MaxSide, (long)MaxSide * MaxSide)).Allows(width, height)) return null;
        // A PNG's pixel data is inflated here, only as far as its header's size needs.
        byte[]? bytes = encoded.StartsWith(PngSignature) ? PngPixelData.Repack(encoded, out _) : encoded.ToArray();
        if (bytes == null) return null;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            var info = ImageInfo.FromStream(ms);
            if (info == null || info.Value.Width < 1 || info.Value.Height < 1 ||
                info.Value.Width > MaxSide || info.Value.Height > MaxSide) return null;
            ms.Position = 0;
            var image = ImageResult.FromStream(ms, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Data.Length < image.Width * image.Height * 4) return null;
            bool alpha = info.Value.ColorComponents is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha;
            return (image.Width, image.Height, FlipRows(image.Data, image.Width, image.Height), alpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Encodes the picture as PNG (compressed textures are decoded first).</summary>
    public byte[] EncodeToPng()
    {
        var topFirst = FlipRows(Format == TextureFormat.Rgba32 ? _data : DecodeToRgba(), Width, Height);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(topFirst, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Replaces the texture with a block-compressed one made by the host's codec.</summary>
    public void SetCompressed(TextureFormat format, int width, int height, byte[] blocks)
    {
        if (format is not (TextureFormat.Etc2Rgb or TextureFormat.Etc2Rgba8)) throw new ArgumentException("Not a compressed format.", nameof(format));
        if (blocks.Length < DataSize(format, width, height)) throw new ArgumentException("Too few bytes for the size.", nameof(blocks));
        Width = width;
        Height = height;
        Format = format;
        _data = blocks;
        Apply();
    }

    private byte[] DecodeToRgba()
    {
        if (Format != TextureFormat.Alpha8)
            return Etc2Codec.Decode(_data, Width, Height, Format == TextureFormat.Etc2Rgb ? Etc2Format.Rgb : Etc2Format.Rgba8);
        var rgba = new byte[_data.Length * 4];
        for (int i = 0; i < _data.Length; i++)
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (255, 255, 255, _data[i]);
        return rgba;
    }

    /// <summary>The ETC2 format of a compressed texture format.</summary>
    public static Etc2Format ToEtc2(TextureFormat format) =>
        format == TextureFormat.Etc2Rgb ? Etc2Format.Rgb : format == TextureFormat.Etc2Rgba8 ? Etc2Format.Rgba8
        : throw new ArgumentException($"{format} is not an ETC2 format.", nameof(format));

    public static TextureFormat FromEtc2(Etc2Format format) => format == Etc2Format.Rgb ? TextureFormat.Etc2Rgb : TextureFormat.Etc2Rgba8;

    /// <summary>
    /// Compresses RGBA32 pixels into an ETC2 texture (sides must be multiples of 4), on the calling thread.
    /// The fast mode is for pictures compressed while the app runs; the thorough one for files made ahead of time.
    /// </summary>
    public static Texture2D CompressEtc2(Texture2D source, Etc2Format format, Etc2Quality quality = Etc2Quality.Fast)
    {
        var blocks = Etc2Codec.Encode(source.RawData, source.Width, source.Height, format, quality);
        var t = new Texture2D(source.Width, source.Height, FromEtc2(format)) { FilterMode = source.FilterMode, Name = source.Name };
        t._data = blocks;
        t.Apply();
        return t;
    }

    public static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        var result = new byte[rgba.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(rgba, y * stride, result, (height - 1 - y) * stride, stride);
        return result;
    }

    /// <summary>
    /// Raised when a texture's pixels stay but the host may let go of what it uploaded for it: a picture kept
    /// for later that nothing shows now. Drawing it again uploads it anew.
    /// </summary>
    public static event Action<Texture2D>? GpuCopyReleased;

    /// <summary>Lets the host free the texture's GPU copy (drivers often keep block-compressed pictures unpacked).</summary>
    public void ReleaseGpuCopy()
    {
        if (IsDestroyed || HostHandle == null) return;
        GpuCopyReleased?.Invoke(this);
        HostHandle = null;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Destroyed?.Invoke(this);
        HostHandle = null;
    }

    private void RequireRgba()
    {
        if (IsCompressed) throw new InvalidOperationException($"Texture '{Name}' is compressed ({Format}); its pixels cannot be written.");
        if (Format != TextureFormat.Rgba32) throw new InvalidOperationException($"Texture '{Name}' holds {Format}, not RGBA pixels.");
    }
}
