using System.Buffers.Binary;
using System.IO.Compression;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.Tests.Rendering;

/// <summary>The pixel data of a PNG inflates to exactly the rows its header gives, or the picture is broken.</summary>
public class PngPixelDataTests
{
    // (what, width, height, bit depth, colour type, interlaced, rows with their filter bytes)
    public static TheoryData<string, int, int, byte, byte, bool, int> Headers => new()
    {
        { "RGBA", 5, 3, 8, 6, false, 3 * (1 + 20) },
        { "grey of one bit", 9, 2, 1, 0, false, 2 * (1 + 2) },
        { "palette of four bits", 3, 3, 4, 3, false, 3 * (1 + 2) },
        { "RGB of 16 bits", 2, 2, 16, 2, false, 2 * (1 + 12) },
        // The seven passes of a 5 x 3 picture: 1 x 1, 1 x 1, none, 1 x 1, 3 x 1, 2 x 2, 5 x 1.
        { "interlaced grey", 5, 3, 8, 0, true, 2 + 2 + 2 + 4 + 2 * 3 + 6 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Rows_decode_only_when_they_inflate_to_exactly_the_size_of_the_header(string what, int width, int height, byte depth, byte colour, bool interlaced, int rows)
    {
        var exact = Texture2D.FromEncoded(Png(width, height, depth, colour, interlaced, rows));
        Assert.True(exact != null, what);
        Assert.Equal((width, height), (exact.Width, exact.Height));
        Assert.Null(Texture2D.FromEncoded(Png(width, height, depth, colour, interlaced, rows + 1)));
        Assert.Null(Texture2D.FromEncoded(Png(width, height, depth, colour, interlaced, rows - 1)));
    }

    [Fact]
    public void A_picture_encoded_here_decodes_to_its_own_pixels_across_many_stored_blocks()
    {
        var picture = new Texture2D(300, 200);
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 300; x++)
                picture.SetPixel(x, y, new Color32((byte)x, (byte)y, (byte)(x ^ y), (byte)(255 - x)));
        var decoded = Texture2D.FromEncoded(picture.EncodeToPng());
        Assert.NotNull(decoded);
        Assert.Equal(picture.GetPixels32(), decoded.GetPixels32());
    }

    [Fact]
    public void Pixel_data_that_does_not_inflate_is_broken()
    {
        var png = Png(4, 4, 8, 6, false, 4 * 17);
        int idat = png.AsSpan().IndexOf("IDAT"u8);
        png[idat + 6] ^= 0xFF; // inside the deflate stream, past its two-byte header
        Assert.Null(Texture2D.FromEncoded(png));
    }

    private static byte[] Png(int width, int height, byte depth, byte colour, bool interlaced, int rows)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        (ihdr[8], ihdr[9], ihdr[12]) = (depth, colour, (byte)(interlaced ? 1 : 0));
        var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true)) z.Write(new byte[rows]);
        var chunks = new List<(string, byte[])> { ("IHDR", ihdr) };
        if (colour == 3) chunks.Add(("PLTE", new byte[16 * 3]));
        chunks.Add(("IDAT", data.ToArray()));
        chunks.Add(("IEND", []));
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, body) in chunks)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            file.Write(head);
            file.Write(body);
            file.Write(new byte[4]); // the decoder reads no chunk checksums
        }
        return file.ToArray();
    }
}
