using System.Buffers.Binary;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.Tests.Rendering;

public class RawIconFileTests
{
    static byte[] File(int dataLength, int width, int height)
    {
        byte[] file = new byte[dataLength + 8];
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(dataLength), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(dataLength + 4), height);
        return file;
    }

    [Theory]
    [InlineData(32, Etc2Format.Rgb)] // 40 bytes in all: 0.5 bytes per pixel
    [InlineData(64, Etc2Format.Rgba8)] // 72 bytes in all: 1 byte per pixel
    public void The_format_follows_from_the_bytes_per_pixel(int dataLength, Etc2Format expected)
    {
        bool ok = RawIconFile.TryParseHeader(File(dataLength, 8, 8), out int width, out int height, out Etc2Format format);

        Assert.True(ok);
        Assert.Equal((8, 8, expected), (width, height, format));
    }

    [Theory]
    [InlineData(16, true)] // any data over one pixel reads as RGBA8: one 16-byte block
    [InlineData(8, false)] // a lone RGB block also reads as RGBA8 and is too short
    public void Width_0_and_height_minus_5_give_a_1x1_image_of_one_block(int dataLength, bool expectedOk)
    {
        bool ok = RawIconFile.TryParseHeader(File(dataLength, 0, -5), out int width, out int height, out Etc2Format format);

        Assert.Equal(expectedOk, ok);
        Assert.Equal((1, 1, Etc2Format.Rgba8), (width, height, format));
    }

    public static TheoryData<byte[]> BrokenFiles => new()
    {
        new byte[7], // no room for the trailer
        File(0, 8, 8), // no block data
        File(31, 8, 8), // one byte short of the RGB blocks
        File(60, 8, 16), // ratio below 1 means RGB, which needs 64
        File(64, int.MaxValue, int.MaxValue), // absurd size, and width * height overflows 32 bits
        File(64, 8193, 4),
        File(64, 4, 100_000),
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Short_or_absurd_files_are_broken_and_stay_safe_to_create(byte[] file)
    {
        bool ok = RawIconFile.TryParseHeader(file, out int width, out int height, out _);

        Assert.False(ok);
        Assert.InRange(width, 1, RawIconFile.MaxSide);
        Assert.InRange(height, 1, RawIconFile.MaxSide);
    }

    [Fact]
    public void Absurd_sizes_fall_back_to_1x1()
    {
        RawIconFile.TryParseHeader(File(64, 8193, 4), out int width, out int height, out _);

        Assert.Equal((1, 1), (width, height));
    }

    [Fact]
    public void Extra_bytes_after_the_block_data_are_ignored()
    {
        byte[] file = File(40, 8, 8);
        file[0] = 0xAB;

        Assert.True(RawIconFile.TryParseHeader(file, out int width, out int height, out Etc2Format format));
        Assert.Equal(Etc2Format.Rgb, format);
        ReadOnlySpan<byte> data = RawIconFile.PixelData(file, width, height, format);
        Assert.Equal(32, data.Length);
        Assert.Equal(0xAB, data[0]);
    }

    [Theory]
    [InlineData(Etc2Format.Rgb)]
    [InlineData(Etc2Format.Rgba8)]
    public void Written_icons_read_back_with_their_size_format_and_blocks(Etc2Format format)
    {
        byte[] blocks = Etc2Codec.Encode(TestPictures.AlphaIcon(16, 8), 16, 8, format);

        byte[] file = RawIconFile.Write(blocks, 16, 8, format);
        using var stream = new MemoryStream();
        RawIconFile.Write(stream, blocks, 16, 8, format);

        Assert.Equal(file, stream.ToArray());
        Assert.True(RawIconFile.TryParseHeader(file, out int width, out int height, out Etc2Format read));
        Assert.Equal((16, 8, format), (width, height, read));
        Assert.Equal(blocks, RawIconFile.PixelData(file, width, height, read).ToArray());
    }

    [Theory]
    [InlineData(6, 8)] // would read back in the other format or short
    [InlineData(0, 4)]
    [InlineData(4, 8200)]
    public void Only_whole_block_sizes_are_written(int width, int height)
    {
        Assert.Throws<ArgumentException>(() => RawIconFile.Write(new byte[8], width, height, Etc2Format.Rgb));
    }

    [Fact]
    public void Block_data_of_the_wrong_length_is_not_written()
    {
        Assert.Throws<ArgumentException>(() => RawIconFile.Write(new byte[8], 8, 8, Etc2Format.Rgb));
    }

    [Fact]
    public void A_file_of_only_a_trailer_is_broken_but_keeps_its_size()
    {
        bool ok = RawIconFile.TryParseHeader(File(0, 8, 4), out int width, out int height, out Etc2Format format);

        Assert.False(ok);
        Assert.Equal((8, 4, Etc2Format.Rgb), (width, height, format));
    }

    [Theory]
    // The largest side is still read: 2048 blocks, RGB 16384 bytes, RGBA8 32768.
    [InlineData(8192, 4, 16384, true)]
    [InlineData(4, 8192, 32768, true)]
    [InlineData(4, 8192, 16383, false)]
    [InlineData(4, 4, 8, true)]
    [InlineData(4, 4, 7, false)]
    public void Sides_up_to_the_largest_read_when_the_block_data_is_all_there(int width, int height, int dataLength, bool expected)
    {
        bool ok = RawIconFile.TryParseHeader(File(dataLength, width, height), out int w, out int h, out _);

        Assert.Equal(expected, ok);
        Assert.Equal((width, height), (w, h));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(8192, 4)]
    [InlineData(4, 8192)]
    public void The_smallest_and_largest_whole_block_sides_are_written_and_read_back(int width, int height)
    {
        byte[] blocks = new byte[Etc2Codec.DataSize(Etc2Format.Rgba8, width, height)];
        blocks[0] = 0x5A;
        using var stream = new MemoryStream();
        RawIconFile.Write(stream, blocks, width, height, Etc2Format.Rgba8);
        byte[] file = stream.ToArray();

        Assert.Equal(file, RawIconFile.Write(blocks, width, height, Etc2Format.Rgba8));
        Assert.True(RawIconFile.TryParseHeader(file, out int w, out int h, out Etc2Format format));
        Assert.Equal((width, height, Etc2Format.Rgba8), (w, h, format));
    }

    [Theory]
    [InlineData(8196, 4, 16384)]
    [InlineData(4, 8196, 16384)]
    [InlineData(8, 8, 31)] // one byte short
    [InlineData(8, 8, 33)]
    [InlineData(2, 4, 8)]
    public void The_stream_writer_checks_the_size_and_the_block_data_and_writes_nothing_when_wrong(int width, int height, int blockBytes)
    {
        using var stream = new MemoryStream();

        Assert.Throws<ArgumentException>(() => RawIconFile.Write(stream, new byte[blockBytes], width, height, Etc2Format.Rgb));
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void Pixel_data_asked_of_a_short_file_is_refused()
    {
        Assert.Throws<ArgumentException>(() => RawIconFile.PixelData(File(31, 8, 8), 8, 8, Etc2Format.Rgb).ToArray());
        Assert.Equal(32, RawIconFile.PixelData(File(32, 8, 8), 8, 8, Etc2Format.Rgb).Length);
    }
}
