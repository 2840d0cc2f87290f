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

    // The fast mode stays within 2 dB of the thorough search on every kind of picture, colour and alpha.
    [Theory]
    [InlineData("flat")]
    [InlineData("gradient")]
    [InlineData("photo")]
    [InlineData("alpha icon")]
    public void Fast_mode_is_close_to_the_thorough_search(string name)
    {
        byte[] source = name == "alpha icon" ? TestPictures.AlphaIcon(64, 64) : Picture(name);

        byte[] fast = Etc2Codec.DecodeRgba(Etc2Codec.EncodeRgba(source, 64, 64, Etc2Quality.Fast), 64, 64);
        byte[] thorough = Etc2Codec.DecodeRgba(Etc2Codec.EncodeRgba(source, 64, 64, Etc2Quality.Thorough), 64, 64);

        for (int channel = 0; channel < 4; channel += 3)
        {
            int count = channel == 0 ? 3 : 1;
            double f = TestPictures.Psnr(source, fast, channel, count), t = TestPictures.Psnr(source, thorough, channel, count);
            output.WriteLine($"{name} {(channel == 0 ? "colour" : "alpha")}: fast {f:F2} dB, thorough {t:F2} dB");
            Assert.True(f > t - 2, $"{name}: fast {f:F2} dB against thorough {t:F2} dB");
        }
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
