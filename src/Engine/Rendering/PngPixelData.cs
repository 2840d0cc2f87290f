using System.Buffers.Binary;
using System.IO.Compression;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// Inflates a PNG's pixel data no further than its header allows: the rows of every pass, each with its
/// filter byte. Pixel data that inflates past that, or stops short of it, makes the picture broken. The rows
/// go to the decoder in stored (uncompressed) blocks, so the decoder copies them instead of growing a buffer
/// on whatever the compressed stream holds.
/// </summary>
internal static class PngPixelData
{
    private const int StoredBlock = 65535;

    // IEND with its CRC.
    private static ReadOnlySpan<byte> End => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>
    /// The same picture with its pixel data inflated and stored, or null with what is wrong. The bytes must
    /// start with a PNG signature.
    /// </summary>
    public static byte[]? Repack(ReadOnlySpan<byte> png, out string problem)
    {
        if (!TryReadChunks(png, out var header, out int prefixLength, out var compressed, out problem)) return null;
        long rows = InflatedSize(header, out problem);
        if (rows < 0) return null;
        long blocks = (rows + StoredBlock - 1) / StoredBlock;
        long zlibLength = 2 + rows + 5 * blocks + 4;
        long total = prefixLength + 12 + zlibLength + End.Length;
        if (total > Array.MaxLength)
        {
            problem = $"its rows take {rows} bytes";
            return null;
        }

        var output = GC.AllocateUninitializedArray<byte>((int)total);
        png[..prefixLength].CopyTo(output);
        int at = prefixLength;
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at), (uint)zlibLength);
        "IDAT"u8.CopyTo(output.AsSpan(at + 4));
        at += 8;
        output[at++] = 0x78; // deflate, 32 KB window, no dictionary
        output[at++] = 0x01;
        try
        {
            using var inflater = new ZLibStream(new MemoryStream(compressed, writable: false), CompressionMode.Decompress);
            long left = rows;
            while (left > 0)
            {
                int length = (int)Math.Min(left, StoredBlock);
                left -= length;
                output[at] = left == 0 ? (byte)1 : (byte)0;
                BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(at + 1), (ushort)length);
                BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(at + 3), (ushort)~length);
                at += 5;
                if (inflater.ReadAtLeast(output.AsSpan(at, length), length, throwOnEndOfStream: false) < length)
                {
                    problem = $"its pixel data ends before the {rows} bytes of rows its header gives";
                    return null;
                }
                at += length;
            }
            if (HasMore(inflater))
            {
                problem = $"its pixel data inflates past the {rows} bytes of rows its header gives";
                return null;
            }
        }
        catch (InvalidDataException ex)
        {
            problem = $"its pixel data does not inflate ({ex.Message})";
            return null;
        }
        // The checksums of the stream and of its chunk stay zero: these bytes go only to the decoder,
        // which reads neither, and never leave this process.
        output.AsSpan(at, 8).Clear();
        at += 8;
        End.CopyTo(output.AsSpan(at));
        problem = "";
        return output;
    }

    private static bool HasMore(ZLibStream inflater)
    {
        Span<byte> one = stackalloc byte[1];
        try { return inflater.Read(one) > 0; }
        // The rows are all there; damage after them (a wrong checksum) is not worth refusing the picture for.
        catch (InvalidDataException) { return false; }
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColourType, int Interlace, int Compression, int Filter);

    /// <summary>Walks the chunks: the header, the length of everything before the pixel data, and the pixel data joined.</summary>
    private static bool TryReadChunks(ReadOnlySpan<byte> png, out Header header, out int prefixLength, out byte[] compressed, out string problem)
    {
        header = default;
        prefixLength = 0;
        compressed = [];
        var parts = new List<(int Start, int Length)>();
        long joined = 0;
        int at = 8;
        while (png.Length - at >= 12)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(at, 4));
            if (length > png.Length - at - 12) break; // a cut-short tail: what came before is all there is
            var type = png.Slice(at + 4, 4);
            var body = png.Slice(at + 8, (int)length);
            if (at == 8)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    problem = "the picture does not start with its header chunk";
                    return false;
                }
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue)
                {
                    problem = $"the header gives a size of {w} x {h}";
                    return false;
                }
                header = new Header((int)w, (int)h, body[8], body[9], body[12], body[10], body[11]);
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (parts.Count == 0) prefixLength = at;
                parts.Add((at + 8, (int)length));
                joined += length;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + (int)length;
        }
        if (parts.Count == 0)
        {
            problem = at == 8 ? "the picture does not start with its header chunk" : "the picture has no pixel data";
            return false;
        }
        compressed = new byte[joined];
        int to = 0;
        foreach (var (start, length) in parts)
        {
            png.Slice(start, length).CopyTo(compressed.AsSpan(to));
            to += length;
        }
        problem = "";
        return true;
    }

    /// <summary>The bytes the rows of every pass take with their filter bytes, or -1 with why the header is unusable.</summary>
    private static long InflatedSize(Header h, out string problem)
    {
        int channels = h.ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthFits = h.ColourType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            _ => h.BitDepth is 8 or 16,
        };
        if (channels == 0 || !depthFits || h.Interlace > 1 || h.Compression != 0 || h.Filter != 0)
        {
            problem = $"the header gives colour type {h.ColourType}, bit depth {h.BitDepth}, interlace {h.Interlace}";
            return -1;
        }
        problem = "";
        long RowsOf(long width, long height) => width == 0 || height == 0 ? 0 : height * (1 + (width * channels * h.BitDepth + 7) / 8);
        if (h.Interlace == 0) return RowsOf(h.Width, h.Height);
        ReadOnlySpan<(int X, int Y, int Dx, int Dy)> passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        long total = 0;
        foreach (var p in passes)
            total += RowsOf(Math.Max(0L, h.Width - p.X + p.Dx - 1) / p.Dx, Math.Max(0L, h.Height - p.Y + p.Dy - 1) / p.Dy);
        return total;
    }
}
