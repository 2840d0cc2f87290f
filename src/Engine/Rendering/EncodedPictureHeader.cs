using System.Buffers.Binary;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// Reads a PNG's or JPEG's dimensions from its header without decoding it, and checks that every chunk
/// (PNG) or segment (JPEG) up to the pixel data fits in the bytes present. A picture that fails here is
/// never handed to the decoder, which would otherwise size its buffers by what the file claims.
/// </summary>
public static class EncodedPictureHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>True with the picture's size when the header is sound; otherwise false with what is wrong.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out int width, out int height, out string problem)
    {
        width = height = 0;
        if (data.StartsWith(PngSignature)) return TryReadPng(data, out width, out height, out problem);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return TryReadJpeg(data, out width, out height, out problem);
        problem = "not a PNG or JPEG picture";
        return false;
    }

    private static bool TryReadPng(ReadOnlySpan<byte> data, out int width, out int height, out string problem)
    {
        width = height = 0;
        int at = PngSignature.Length;
        bool sawHeader = false, sawData = false;
        while (true)
        {
            if (data.Length - at < 12)
            {
                // A file cut short after its pixel data still decodes; one cut before it does not.
                problem = sawData ? "" : "the picture ends before its pixel data";
                return sawData && sawHeader;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
            var type = data.Slice(at + 4, 4);
            if (length > int.MaxValue || length > data.Length - at - 12)
            {
                problem = $"a chunk claims {length} bytes where {Math.Max(0, data.Length - at - 12)} are left";
                return false;
            }
            var body = data.Slice(at + 8, (int)length);
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    problem = "the picture does not start with its header chunk";
                    return false;
                }
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body.Slice(4));
                if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue)
                {
                    problem = $"the header gives a size of {w} x {h}";
                    return false;
                }
                (width, height) = ((int)w, (int)h);
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                problem = sawData ? "" : "the picture has no pixel data";
                return sawData;
            }
            at += 12 + (int)length;
        }
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> data, out int width, out int height, out string problem)
    {
        width = height = 0;
        int at = 2;
        while (true)
        {
            // Markers may be padded with extra 0xFF bytes.
            while (at < data.Length && data[at] == 0xFF && at + 1 < data.Length && data[at + 1] == 0xFF) at++;
            if (data.Length - at < 4 || data[at] != 0xFF)
            {
                problem = "the picture ends or breaks before its frame header";
                return false;
            }
            byte marker = data[at + 1];
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += 2; // markers without a length
                continue;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at + 2, 2));
            if (length < 2 || length > data.Length - at - 2)
            {
                problem = $"a segment claims {length} bytes where {data.Length - at - 2} are left";
                return false;
            }
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (length < 8)
                {
                    problem = "the frame header is too short";
                    return false;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at + 7, 2));
                if (width == 0 || height == 0)
                {
                    problem = $"the frame header gives a size of {width} x {height}";
                    return false;
                }
            }
            else if (marker is 0xDA or 0xD9)
            {
                // The scan follows: everything before it fitted.
                bool sized = width > 0 && marker == 0xDA;
                problem = sized ? "" : "the picture has no frame header before its pixel data";
                return sized;
            }
            at += 2 + length;
        }
    }
}
