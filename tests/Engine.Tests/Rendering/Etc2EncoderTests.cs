using System.Buffers.Binary;
using BlockShelf.Engine.Rendering;
using Xunit.Abstractions;

namespace BlockShelf.Engine.Tests.Rendering;

public class Etc2EncoderTests(ITestOutputHelper output)
{
    // Each mode keeps its own bounds: the fast one trades a little quality for a hundredfold speed.
    public static TheoryData<string, Etc2Quality, int> RgbPictures => new()
    {
        { "flat", Etc2Quality.Thorough, 45 },
        { "gradient", Etc2Quality.Thorough, 35 },
        { "photo", Etc2Quality.Thorough, 28 },
        { "flat", Etc2Quality.Fast, 45 },
        { "gradient", Etc2Quality.Fast, 34 },
        { "photo", Etc2Quality.Fast, 27 },
    };

    static byte[] Picture(string name) => name switch
    {
        "flat" => TestPictures.Flat(64, 64, 37, 140, 201),
        "gradient" => TestPictures.Gradient(64, 64),
        _ => TestPictures.Photo(64, 64),
    };

    [Theory]
    [MemberData(nameof(RgbPictures))]
    public void Rgb_round_trip_keeps_the_picture(string name, Etc2Quality quality, int minimumDb)
    {
        byte[] source = Picture(name);

        byte[] blocks = Etc2Codec.EncodeRgb(source, 64, 64, quality);
        double psnr = TestPictures.Psnr(source, Etc2Codec.DecodeRgb(blocks, 64, 64), 0, 3);

        output.WriteLine($"{name}, {quality}: {psnr:F2} dB");
        Assert.Equal(Etc2Codec.DataSize(Etc2Format.Rgb, 64, 64), blocks.Length);
        Assert.True(psnr > minimumDb, $"{name}, {quality}: {psnr:F2} dB");
    }

    [Theory]
    [InlineData(Etc2Quality.Thorough, 35, 38)]
    [InlineData(Etc2Quality.Fast, 34, 37)]
    public void Rgba_round_trip_keeps_colour_and_alpha(Etc2Quality quality, int minimumColourDb, int minimumAlphaDb)
    {
        byte[] source = TestPictures.AlphaIcon(64, 64);

        byte[] decoded = Etc2Codec.DecodeRgba(Etc2Codec.EncodeRgba(source, 64, 64, quality), 64, 64);
        double colour = TestPictures.Psnr(source, decoded, 0, 3), alpha = TestPictures.Psnr(source, decoded, 3, 1);

        output.WriteLine($"{quality}: colour {colour:F2} dB, alpha {alpha:F2} dB");
        Assert.True(colour > minimumColourDb, $"colour {colour:F2} dB");
        Assert.True(alpha > minimumAlphaDb, $"alpha {alpha:F2} dB");
    }

    // The fast mode stays within 1 dB of the thorough search on every kind of picture, colour and alpha.
    [Theory]
    [InlineData("flat")]
    [InlineData("gradient")]
    [InlineData("photo")]
    [InlineData("alpha icon")]
    [InlineData("stripes")]
    [InlineData("text")]
    public void Fast_mode_is_close_to_the_thorough_search(string name)
    {
        byte[] source = name switch
        {
            "alpha icon" => TestPictures.AlphaIcon(64, 64),
            "stripes" => TestPictures.Stripes(64, 64),
            "text" => TestPictures.Text(64, 64),
            _ => Picture(name),
        };

        byte[] fast = Etc2Codec.DecodeRgba(Etc2Codec.EncodeRgba(source, 64, 64, Etc2Quality.Fast), 64, 64);
        byte[] thorough = Etc2Codec.DecodeRgba(Etc2Codec.EncodeRgba(source, 64, 64, Etc2Quality.Thorough), 64, 64);

        for (int channel = 0; channel < 4; channel += 3)
        {
            int count = channel == 0 ? 3 : 1;
            double f = TestPictures.Psnr(source, fast, channel, count), t = TestPictures.Psnr(source, thorough, channel, count);
            output.WriteLine($"{name} {(channel == 0 ? "colour" : "alpha")}: fast {f:F2} dB, thorough {t:F2} dB");
            Assert.True(f > t - 1, $"{name}: fast {f:F2} dB against thorough {t:F2} dB");
        }
    }

    // The fast encoder's check of blocks whose halves are each one colour, and the blocks around it: what the
    // format holds exactly comes back exactly (a colour of four bits is one in individual mode, a base less
    // one of its modifiers), anything else within the bound its nearest codes allow.
    public static TheoryData<string, byte[], int> FlatBlocks => new()
    {
        { "one colour of four bits", TestPictures.Block((51, 153, 204), (51, 153, 204), (_, _) => true), 0 },
        { "white", TestPictures.Block((255, 255, 255), (255, 255, 255), (_, _) => true), 0 },
        { "black", TestPictures.Block((0, 0, 0), (0, 0, 0), (_, _) => true), 0 },
        { "one colour of five bits", TestPictures.Block((66, 132, 8), (0, 0, 0), (_, _) => true), 0 },
        { "one odd colour", TestPictures.Block((37, 140, 201), (0, 0, 0), (_, _) => true), 2 },
        { "halves left and right, four bits", TestPictures.Block((51, 153, 204), (255, 255, 255), (x, _) => x < 2), 0 },
        { "halves below and above, four bits", TestPictures.Block((255, 102, 51), (34, 34, 34), (_, y) => y < 2), 0 },
        { "halves of near colours, five bits", TestPictures.Block((66, 132, 8), (82, 140, 16), (x, _) => x < 2), 0 },
        { "halves of odd colours", TestPictures.Block((37, 140, 201), (200, 30, 90), (_, y) => y >= 2), 5 },
        { "two colours of four bits, a checkerboard", TestPictures.Block((17, 34, 51), (204, 221, 238), (x, y) => (x + y) % 2 == 0), 0 },
        { "two colours of four bits, a corner", TestPictures.Block((255, 255, 255), (51, 153, 204), (x, y) => x == 3 && y == 3), 0 },
        { "a ramp", Ramp(), 2 },
    };

    static byte[] Ramp()
    {
        byte[] p = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
            (p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]) = ((byte)(40 + 12 * (i % 4)), (byte)(200 - 9 * (i / 4)), (byte)(60 + 5 * (i % 4) + 7 * (i / 4)), 255);
        return p;
    }

    [Theory]
    [MemberData(nameof(FlatBlocks))]
    public void Fast_mode_fits_flat_and_two_colour_blocks_within_their_bound(string name, byte[] block, int bound)
    {
        byte[] decoded = Etc2Codec.DecodeRgb(Etc2Codec.EncodeRgb(block, 4, 4, Etc2Quality.Fast), 4, 4);

        int most = TestPictures.MaxColourDifference(block, decoded);
        output.WriteLine($"{name}: off by at most {most}");
        Assert.True(most <= bound, $"{name}: off by {most}, bound {bound}");
    }

    // Flat colours over a grid of the colour cube, one block each: the fast encoder's exact check does at
    // least as well as the thorough search on every one, and no channel is ever off by more than two.
    [Fact]
    public void Fast_mode_fits_any_flat_colour_as_well_as_the_thorough_search()
    {
        const int steps = 16, width = steps * steps * 4, height = steps * 4;
        byte[] source = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int bx = x / 4, o = (y * width + x) * 4;
                (source[o], source[o + 1], source[o + 2], source[o + 3]) = ((byte)(bx % steps * 17 + 3), (byte)(bx / steps * 16 + 5), (byte)(y / 4 * 15 + 7), 255);
            }
        }

        byte[] fast = Etc2Codec.DecodeRgb(Etc2Codec.EncodeRgb(source, width, height, Etc2Quality.Fast), width, height);
        byte[] thorough = Etc2Codec.DecodeRgb(Etc2Codec.EncodeRgb(source, width, height, Etc2Quality.Thorough), width, height);

        for (int block = 0; block < width / 4 * steps; block++)
        {
            int o = ((block / (width / 4)) * 4 * width + block % (width / 4) * 4) * 4;
            long f = 0, t = 0;
            for (int c = 0; c < 3; c++)
            {
                f += (fast[o + c] - source[o + c]) * (fast[o + c] - source[o + c]);
                t += (thorough[o + c] - source[o + c]) * (thorough[o + c] - source[o + c]);
            }
            Assert.True(f <= t, $"({source[o]}, {source[o + 1]}, {source[o + 2]}): fast off by {f} squared, thorough {t}");
        }
        Assert.True(TestPictures.MaxColourDifference(source, fast) <= 2);
    }

    // Flat fields in colours of four bits whose edges fall between block halves are lossless.
    [Fact]
    public void Fast_mode_keeps_flat_fields_on_the_half_block_grid_lossless()
    {
        byte[] source = TestPictures.Stripes(64, 64);

        Assert.Equal(source, Etc2Codec.DecodeRgb(Etc2Codec.EncodeRgb(source, 64, 64, Etc2Quality.Fast), 64, 64));
    }

    [Theory]
    [InlineData(0, Etc2Quality.Thorough)]
    [InlineData(255, Etc2Quality.Thorough)]
    [InlineData(77, Etc2Quality.Thorough)]
    [InlineData(0, Etc2Quality.Fast)]
    [InlineData(255, Etc2Quality.Fast)]
    [InlineData(77, Etc2Quality.Fast)]
    public void Flat_alpha_is_exact(byte alpha, Etc2Quality quality)
    {
        byte[] source = TestPictures.Flat(8, 8, 10, 20, 30, alpha);

        byte[] decoded = Etc2Codec.DecodeRgba(Etc2Codec.EncodeRgba(source, 8, 8, quality), 8, 8);

        for (int i = 3; i < decoded.Length; i += 4)
            Assert.Equal(alpha, decoded[i]);
    }

    // Alpha within six neighbouring levels in every block is reproduced exactly, at either end of the range too.
    [Theory]
    [InlineData(0, Etc2Quality.Thorough)]
    [InlineData(97, Etc2Quality.Thorough)]
    [InlineData(250, Etc2Quality.Thorough)]
    [InlineData(0, Etc2Quality.Fast)]
    [InlineData(97, Etc2Quality.Fast)]
    [InlineData(250, Etc2Quality.Fast)]
    public void Alpha_within_five_levels_is_exact(byte lowest, Etc2Quality quality)
    {
        byte[] source = TestPictures.Photo(64, 8);
        for (int i = 0; i < 64 * 8; i++)
            source[i * 4 + 3] = (byte)(lowest + (i * 7 + i / 64) % 6);

        byte[] decoded = Etc2Codec.DecodeRgba(Etc2Codec.EncodeRgba(source, 64, 8, quality), 64, 8);

        for (int i = 3; i < decoded.Length; i += 4)
            Assert.Equal(source[i], decoded[i]);
    }

    // A checkerboard of two 4-bit colours fits no half-block mode but is exact in T or H mode.
    [Theory]
    [InlineData(Etc2Quality.Thorough)]
    [InlineData(Etc2Quality.Fast)]
    public void Two_colour_checkerboard_is_exact(Etc2Quality quality)
    {
        byte[] source = new byte[64];
        for (int i = 0; i < 16; i++)
        {
            bool dark = ((i % 4) + (i / 4)) % 2 == 0;
            source[i * 4] = dark ? (byte)0x11 : (byte)0xCC;
            source[i * 4 + 1] = dark ? (byte)0x22 : (byte)0xDD;
            source[i * 4 + 2] = dark ? (byte)0x33 : (byte)0xEE;
            source[i * 4 + 3] = 255;
        }

        byte[] blocks = Etc2Codec.EncodeRgb(source, 4, 4, quality);

        Assert.Equal(source, Etc2Codec.DecodeRgb(blocks, 4, 4));
        Assert.Contains(Etc2BlockDecoder.ModeOf(BinaryPrimitives.ReadUInt64BigEndian(blocks)), new[] { Etc2BlockMode.T, Etc2BlockMode.H });
    }

    [Theory]
    [InlineData(Etc2Quality.Thorough)]
    [InlineData(Etc2Quality.Fast)]
    public void A_smooth_ramp_block_is_encoded_planar(Etc2Quality quality)
    {
        byte[] source = new byte[64];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int o = (y * 4 + x) * 4;
                source[o] = (byte)(40 + 30 * x);
                source[o + 1] = (byte)(200 - 25 * y);
                source[o + 2] = (byte)(60 + 10 * x + 12 * y);
                source[o + 3] = 255;
            }
        }

        byte[] blocks = Etc2Codec.EncodeRgb(source, 4, 4, quality);

        Assert.Equal(Etc2BlockMode.Planar, Etc2BlockDecoder.ModeOf(BinaryPrimitives.ReadUInt64BigEndian(blocks)));
        Assert.True(TestPictures.Psnr(source, Etc2Codec.DecodeRgb(blocks, 4, 4), 0, 3) > 40);
    }

    // The fast mode takes individual halves only where differential bases cannot reach, which this photo never needs.
    [Theory]
    [InlineData(Etc2Quality.Thorough, 5)]
    [InlineData(Etc2Quality.Fast, 4)]
    public void Every_mode_appears_on_a_photo(Etc2Quality quality, int expectedModes)
    {
        byte[] blocks = Etc2Codec.EncodeRgb(TestPictures.Photo(128, 128), 128, 128, quality);

        var modes = new HashSet<Etc2BlockMode>();
        for (int i = 0; i < blocks.Length; i += 8)
            modes.Add(Etc2BlockDecoder.ModeOf(BinaryPrimitives.ReadUInt64BigEndian(blocks.AsSpan(i))));

        output.WriteLine(string.Join(", ", modes));
        Assert.Equal(expectedModes, modes.Count);
        Assert.True(modes.IsSupersetOf([Etc2BlockMode.Differential, Etc2BlockMode.Planar, Etc2BlockMode.T, Etc2BlockMode.H]));
    }

    // Halves far apart in colour, each spread along the grey axis, need 4-bit individual bases.
    [Fact]
    public void Fast_mode_uses_individual_halves_for_distant_colours()
    {
        byte[] source = new byte[64];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int o = (y * 4 + x) * 4, t = y * 10 - 15;
                (int r, int g, int b) = x < 2 ? (200, 30, 30) : (30, 200, 120);
                (source[o], source[o + 1], source[o + 2], source[o + 3]) = ((byte)(r + t), (byte)(g + t), (byte)(b + t), 255);
            }
        }

        byte[] blocks = Etc2Codec.EncodeRgb(source, 4, 4, Etc2Quality.Fast);

        Assert.Equal(Etc2BlockMode.Individual, Etc2BlockDecoder.ModeOf(BinaryPrimitives.ReadUInt64BigEndian(blocks)));
        Assert.True(TestPictures.Psnr(source, Etc2Codec.DecodeRgb(blocks, 4, 4), 0, 3) > 30);
    }

    [Theory]
    [InlineData(Etc2Quality.Thorough)]
    [InlineData(Etc2Quality.Fast)]
    public void Bottom_left_pixels_go_into_the_first_block(Etc2Quality quality)
    {
        byte[] source = TestPictures.Flat(8, 8, 255, 255, 255);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                source[(y * 8 + x) * 4 + 1] = 0;

        byte[] decoded = Etc2Codec.DecodeRgb(Etc2Codec.EncodeRgb(source, 8, 8, quality), 8, 8);

        Assert.True(decoded[1] < 8 && decoded[(3 * 8 + 3) * 4 + 1] < 8);
        Assert.True(decoded[(4 * 8) * 4 + 1] > 247 && decoded[4 * 4 + 1] > 247);
    }

    // 6 x 5 is also narrower than the fast mode's group of eight blocks.
    [Theory]
    [InlineData(Etc2Quality.Thorough)]
    [InlineData(Etc2Quality.Fast)]
    public void Sizes_that_are_not_multiples_of_4_are_padded_with_the_edge(Etc2Quality quality)
    {
        byte[] source = TestPictures.Gradient(6, 5);

        byte[] blocks = Etc2Codec.EncodeRgb(source, 6, 5, quality);

        Assert.Equal(Etc2Codec.DataSize(Etc2Format.Rgb, 6, 5), blocks.Length);
        Assert.True(TestPictures.Psnr(source, Etc2Codec.DecodeRgb(blocks, 6, 5), 0, 3) > 30);
    }

    [Fact]
    public void Too_few_pixels_are_rejected()
    {
        Assert.Throws<ArgumentException>(() => Etc2Codec.EncodeRgb(new byte[4 * 4 * 4 - 1], 4, 4));
        Assert.Throws<ArgumentException>(() => Etc2Codec.EncodeRgb(new byte[4 * 4 * 4 - 1], 4, 4, Etc2Quality.Fast));
    }

    // Blocks past the end of a row in the last group of eight repeat its last block and are not written.
    [Fact]
    public void Fast_mode_encodes_every_block_of_a_ragged_width_alone()
    {
        byte[] source = TestPictures.Photo(44, 8);

        byte[] whole = Etc2Codec.EncodeRgba(source, 44, 8, Etc2Quality.Fast);

        for (int bx = 0; bx < 11; bx++)
        {
            byte[] tile = new byte[4 * 4 * 4];
            for (int y = 0; y < 4; y++)
                source.AsSpan((y * 44 + bx * 4) * 4, 16).CopyTo(tile.AsSpan(y * 16));
            Assert.Equal(Etc2Codec.EncodeRgba(tile, 4, 4, Etc2Quality.Fast), whole.AsSpan(bx * 16, 16).ToArray());
        }
    }
}

public class Etc2PortablePathTests(ITestOutputHelper output)
{
    // Machines without AVX2 read pixels one by one and search alpha table by table: the same colour blocks,
    // and alpha as good within a fraction of a decibel.
    [Theory]
    [InlineData("alpha icon", 64, 64)]
    [InlineData("photo", 44, 38)]
    public void The_portable_fast_path_matches_the_vector_one(string name, int width, int height)
    {
        byte[] source = name == "photo" ? TestPictures.Photo(width, height) : TestPictures.AlphaIcon(width, height);

        byte[] vector = Etc2Codec.Encode(source, width, height, Etc2Format.Rgba8, Etc2Quality.Fast, vector: true);
        byte[] portable = Etc2Codec.Encode(source, width, height, Etc2Format.Rgba8, Etc2Quality.Fast, vector: false);

        for (int i = 0; i < vector.Length; i += 16)
            Assert.Equal(vector.AsSpan(i + 8, 8).ToArray(), portable.AsSpan(i + 8, 8).ToArray());
        double v = TestPictures.Psnr(source, Etc2Codec.DecodeRgba(vector, width, height), 3, 1);
        double p = TestPictures.Psnr(source, Etc2Codec.DecodeRgba(portable, width, height), 3, 1);
        output.WriteLine($"{name} alpha: vector {v:F2} dB, portable {p:F2} dB");
        Assert.True(Math.Abs(v - p) < 0.5, $"vector {v:F2} dB, portable {p:F2} dB");
    }
}
