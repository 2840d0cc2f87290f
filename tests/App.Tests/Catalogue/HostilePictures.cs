using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>Small files that claim to be very large pictures.</summary>
public static class HostilePictures
{
    /// <summary>A valid PNG of the given size in one-bit grey: a few kilobytes that decode to width x height x 4 bytes.</summary>
    public static byte[] HugePng(int width, int height)
    {
        var rows = new MemoryStream();
        using (var z = new ZLibStream(rows, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + (width + 7) / 8];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        return Png(Header(width, height, bitDepth: 1, colourType: 0), [("IDAT", rows.ToArray())]);
    }

    /// <summary>
    /// A PNG whose header gives a small size (8-bit RGBA) and whose pixel data inflates to
    /// <paramref name="inflatedBytes"/> zero bytes: a few hundred kilobytes for hundreds of megabytes.
    /// </summary>
    public static byte[] InflatingPng(int width, int height, long inflatedBytes)
    {
        var rows = new MemoryStream();
        using (var z = new ZLibStream(rows, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (long left = inflatedBytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        }
        return Png(Header(width, height, bitDepth: 8, colourType: 6), [("IDAT", rows.ToArray())]);
    }

    /// <summary>A 64 x 64 skin-sized PNG whose pixel data inflates to 256 MB; made once per run.</summary>
    public static byte[] SkinSizedBomb => Bomb.Value;

    private static readonly Lazy<byte[]> Bomb = new(() => InflatingPng(64, 64, 256L << 20));

    /// <summary>A PNG of 65 bytes whose pixel-data chunk claims 1.3 GB.</summary>
    public static byte[] LyingChunkPng()
    {
        var file = new List<byte>(Png(Header(16, 16, 8, 6), []));
        file.RemoveRange(file.Count - 12, 12); // no IEND: the lying chunk comes last
        var claim = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(claim, 1_300_000_000);
        Encoding.ASCII.GetBytes("IDAT").CopyTo(claim, 4);
        file.AddRange(claim);
        file.AddRange(new byte[65 - file.Count]);
        return [.. file];
    }

    /// <summary>A JPEG whose frame header says 65000 x 65000, followed by the start of a scan.</summary>
    public static byte[] HugeJpeg()
    {
        var f = new List<byte> { 0xFF, 0xD8 };
        f.AddRange([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        f.AddRange([0xFF, 0xC0, 0x00, 0x11, 0x08, 0xFD, 0xE8, 0xFD, 0xE8, 0x03, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0]);
        f.AddRange([0xFF, 0xDA, 0x00, 0x0C, 0x03, 1, 0, 2, 0x11, 3, 0x11, 0, 0x3F, 0]);
        f.AddRange(new byte[64]);
        f.AddRange([0xFF, 0xD9]);
        return [.. f];
    }

    /// <summary>A raw icon file whose trailer claims the given size over a few bytes of block data.</summary>
    public static byte[] LyingRawIcon(int width, int height, int dataBytes = 100)
    {
        var file = new byte[dataBytes + 8];
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(dataBytes), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(dataBytes + 4), height);
        return file;
    }

    private static byte[] Header(int width, int height, byte bitDepth, byte colourType)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = bitDepth;
        ihdr[9] = colourType;
        return ihdr;
    }

    private static byte[] Png(byte[] ihdr, IEnumerable<(string Type, byte[] Data)> chunks)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, data) in new[] { ("IHDR", ihdr) }.Concat(chunks).Append(("IEND", [])))
        {
            var head = new byte[8];
            BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
            Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            file.Write(head);
            file.Write(data);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head.AsSpan(4).ToArray(), .. data]));
            file.Write(crc);
        }
        return file.ToArray();
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
