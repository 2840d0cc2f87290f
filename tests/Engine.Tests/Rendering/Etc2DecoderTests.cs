using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.Tests.Rendering;

// Expected colours are worked out by hand from the block definitions; pixel (x, y) has row y counted from the bottom.
public class Etc2DecoderTests
{
    static byte[] Pixel(byte[] image, int width, int x, int y) => image.AsSpan((y * width + x) * 4, 4).ToArray();

    static void AssertRgb(byte[] image, int width, int x, int y, int r, int g, int b, int a = 255) =>
        Assert.Equal(new[] { (byte)r, (byte)g, (byte)b, (byte)a }, Pixel(image, width, x, y));

    [Fact]
    public void Individual_block_uses_4_bit_bases_and_one_table_per_half()
    {
        // R 0xA/0x3, G 0x5/0xC, B 0x0/0xF, tables 0 and 7, side by side halves; selector of pixel (x, y) is y.
        byte[] image = Etc2Codec.DecodeRgb([0xA3, 0x5C, 0x0F, 0x1C, 0xCC, 0xCC, 0xAA, 0xAA], 4, 4);

        int[][] left = [[172, 87, 2], [178, 93, 8], [168, 83, 0], [162, 77, 0]];
        int[][] right = [[98, 251, 255], [234, 255, 255], [4, 157, 208], [0, 21, 72]];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int[] c = x < 2 ? left[y] : right[y];
                AssertRgb(image, 4, x, y, c[0], c[1], c[2]);
            }
        }
    }

    [Fact]
    public void Differential_block_with_flip_stacks_halves_and_adds_signed_deltas()
    {
        // Base 20/10/31 (5 bit), deltas -3/+3/-4, tables 2 and 5, flipped; selector of pixel (x, y) is x.
        byte[] image = Etc2Codec.DecodeRgb([0xA5, 0x53, 0xFC, 0x57, 0xFF, 0x00, 0xF0, 0xF0], 4, 4);

        int[][] bottom = [[174, 91, 255], [194, 111, 255], [156, 73, 246], [136, 53, 226]];
        int[][] top = [[164, 131, 246], [220, 187, 255], [116, 83, 198], [60, 27, 142]];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int[] c = y < 2 ? bottom[x] : top[x];
                AssertRgb(image, 4, x, y, c[0], c[1], c[2]);
            }
        }
    }

    // Selector of pixel (x, y) is (x + y) mod 4 in both blocks.
    public static TheoryData<byte[], int[][]> PaintBlocks => new()
    {
        // T: base 1 = (0xB, 0x2, 0x9), base 2 = (0x6, 0xE, 0x4), distance index 5 (32); red overflows.
        { [0xF3, 0x29, 0x6E, 0x4B, 0x93, 0x6C, 0x5A, 0x5A], [[187, 34, 153], [134, 255, 100], [102, 238, 68], [70, 206, 36]] },
        // H: base 1 = (0x3, 0x9, 0xC), base 2 = (0x7, 0x1, 0xA), index bits 1 and 1, base 1 < base 2 so 0b110 (41); green overflows.
        { [0x9C, 0xFA, 0x38, 0xD7, 0x93, 0x6C, 0x5A, 0x5A], [[92, 194, 245], [10, 112, 163], [160, 58, 211], [78, 0, 129]] },
    };

    [Theory]
    [MemberData(nameof(PaintBlocks))]
    public void T_and_H_blocks_pick_one_of_four_paint_colours(byte[] block, int[][] paint)
    {
        byte[] image = Etc2Codec.DecodeRgb(block, 4, 4);

        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int[] c = paint[(x + y) & 3];
                AssertRgb(image, 4, x, y, c[0], c[1], c[2]);
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 130, 129, 85)]
    [InlineData(3, 0, 224, 32, 119)]
    [InlineData(0, 3, 33, 224, 85)]
    [InlineData(3, 3, 126, 127, 119)]
    [InlineData(1, 2, 96, 160, 96)]
    public void Planar_block_interpolates_origin_horizontal_and_vertical_colours(int x, int y, int r, int g, int b)
    {
        // O = (32, 64, 21) -> (130, 129, 85), H = (63, 0, 32) -> (255, 0, 130), V = (0, 127, 21) -> (0, 255, 85); blue overflows.
        byte[] image = Etc2Codec.DecodeRgb([0x41, 0x00, 0xF2, 0xFF, 0x01, 0x00, 0x1F, 0xD5], 4, 4);

        AssertRgb(image, 4, x, y, r, g, b);
    }

    [Theory]
    // Base 100, multiplier 3, table 13.
    [InlineData(new byte[] { 0x64, 0x3D }, new[] { 97, 94, 91, 70, 100, 103, 106, 127 })]
    // Base 250, multiplier 15, table 0: clamps at both ends.
    [InlineData(new byte[] { 0xFA, 0xF0 }, new[] { 205, 160, 115, 25, 255, 255, 255, 255 })]
    public void Eac_alpha_block_adds_multiplied_modifiers_to_the_base(byte[] head, int[] alphaByIndex)
    {
        // Pixel i (x = i / 4, y = i % 4) has modifier index i % 8; the colour block is the individual one above.
        byte[] block = [.. head, 0x05, 0x39, 0x77, 0x05, 0x39, 0x77, 0xA3, 0x5C, 0x0F, 0x1C, 0xCC, 0xCC, 0xAA, 0xAA];
        byte[] image = Etc2Codec.DecodeRgba(block, 4, 4);

        for (int i = 0; i < 16; i++)
            Assert.Equal(alphaByIndex[i % 8], Pixel(image, 4, i / 4, i % 4)[3]);
        Assert.Equal(new byte[] { 172, 87, 2 }, Pixel(image, 4, 0, 0)[..3]);
        Assert.Equal(new byte[] { 0, 21, 72 }, Pixel(image, 4, 3, 3)[..3]);
    }

    // Differential block with zero deltas and zero selectors: every pixel is the 5-bit base plus 2.
    static byte[] Flat(int r5, int g5, int b5) => [(byte)(r5 << 3), (byte)(g5 << 3), (byte)(b5 << 3), 0x02, 0, 0, 0, 0];

    // The vector decoder and the portable one that machines without AVX2 run give the same pixels, for blocks
    // of every mode and every kind of alpha block.
    [Theory]
    [InlineData(Etc2Format.Rgb)]
    [InlineData(Etc2Format.Rgba8)]
    public void The_portable_decoder_matches_the_vector_one(Etc2Format format)
    {
        byte[] blocks = new byte[Etc2Codec.DataSize(format, 64, 64)];
        new Random(5).NextBytes(blocks);

        byte[] vector = Etc2Codec.Decode(blocks, 64, 64, format);
        byte[] portable;
        bool before = Etc2BlockDecoder.Vectors;
        Etc2BlockDecoder.Vectors = false;
        try
        {
            portable = Etc2Codec.Decode(blocks, 64, 64, format);
        }
        finally
        {
            Etc2BlockDecoder.Vectors = before;
        }

        Assert.Equal(portable, vector);
    }

    [Fact]
    public void Blocks_run_left_to_right_from_the_bottom_row()
    {
        byte[] data = [.. Flat(1, 0, 0), .. Flat(2, 0, 0), .. Flat(3, 0, 0), .. Flat(4, 0, 0)];

        byte[] image = Etc2Codec.DecodeRgb(data, 8, 8);

        // Expanded 5-bit red 1, 2, 3, 4 is 8, 16, 24, 33; plus 2.
        AssertRgb(image, 8, 0, 0, 10, 2, 2);
        AssertRgb(image, 8, 7, 3, 18, 2, 2);
        AssertRgb(image, 8, 0, 4, 26, 2, 2);
        AssertRgb(image, 8, 7, 7, 35, 2, 2);
    }

    [Fact]
    public void Sizes_that_are_not_multiples_of_4_decode_the_padded_blocks_and_clip()
    {
        byte[] data = [.. Flat(1, 0, 0), .. Flat(2, 0, 0)];

        byte[] image = Etc2Codec.DecodeRgb(data, 5, 3);

        Assert.Equal(5 * 3 * 4, image.Length);
        AssertRgb(image, 5, 3, 2, 10, 2, 2);
        AssertRgb(image, 5, 4, 2, 18, 2, 2);
    }

    [Theory]
    [InlineData(Etc2Format.Rgb, 4, 4, 8)]
    [InlineData(Etc2Format.Rgba8, 8, 8, 64)]
    [InlineData(Etc2Format.Rgb, 1, 1, 8)]
    [InlineData(Etc2Format.Rgba8, 5, 9, 96)]
    public void Data_size_counts_partial_blocks_whole(Etc2Format format, int width, int height, int expected)
    {
        Assert.Equal(expected, Etc2Codec.DataSize(format, width, height));
    }

    [Fact]
    public void Too_little_block_data_is_rejected()
    {
        Assert.Throws<ArgumentException>(() => Etc2Codec.DecodeRgba(new byte[16], 8, 4));
    }

    // Differential blocks whose base plus delta leaves 0..31 in red, green or blue are T, H or planar blocks.
    // Tables 0, no flip, every selector 0 (modifier +2 in the differential modes, paint colour 0 in T and H).
    [Theory]
    [InlineData(new byte[] { 0xF8, 0x00, 0x00, 0x02, 0, 0, 0, 0 }, "Differential", 255, 2, 2)] // red 31 + 0
    [InlineData(new byte[] { 0xEB, 0x00, 0x00, 0x02, 0, 0, 0, 0 }, "T", 119, 0, 0)] // red 29 + 3 = 32
    [InlineData(new byte[] { 0x0F, 0x00, 0x00, 0x02, 0, 0, 0, 0 }, "Differential", 10, 2, 2)] // red 1 - 1 = 0
    [InlineData(new byte[] { 0x07, 0x00, 0x00, 0x02, 0, 0, 0, 0 }, "T", 51, 0, 0)] // red 0 - 1
    [InlineData(new byte[] { 0x00, 0xF8, 0x00, 0x02, 0, 0, 0, 0 }, "Differential", 2, 255, 2)] // green 31 + 0
    [InlineData(new byte[] { 0x00, 0xEB, 0x00, 0x02, 0, 0, 0, 0 }, "H", 6, 6, 244)] // green 29 + 3
    [InlineData(new byte[] { 0x00, 0x00, 0xF8, 0x02, 0, 0, 0, 0 }, "Differential", 2, 2, 255)] // blue 31 + 0
    [InlineData(new byte[] { 0x00, 0x00, 0xEB, 0x02, 0, 0, 0, 0 }, "Planar", 0, 0, 56)] // blue 29 + 3
    // H blocks with two equal base colours (green 0 - 4): equal counts as the first being the larger, so the
    // distance index gains its low bit (6, not 3).
    [InlineData(new byte[] { 0x00, 0x04, 0x00, 0x02, 0, 0, 0, 0 }, "H", 6, 6, 6)]
    [InlineData(new byte[] { 0x28, 0x04, 0x28, 0x02, 0, 0, 0, 0 }, "H", 91, 6, 6)]
    // Bases (5, 9, 0) and (5, 1, 15): red ties, so green makes the first the larger.
    [InlineData(new byte[] { 0x2C, 0x14, 0x28, 0xFA, 0, 0, 0, 0 }, "H", 91, 159, 6)]
    public void The_mode_follows_from_which_channel_overflows_first_and_at_exactly_32_or_below_0(byte[] block, string mode, int r, int g, int b)
    {
        Assert.Equal(mode, Etc2BlockDecoder.ModeOf(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(block)).ToString());
        byte[] image = Etc2Codec.DecodeRgb(block, 4, 4);
        AssertRgb(image, 4, 0, 0, r, g, b);
    }
}
