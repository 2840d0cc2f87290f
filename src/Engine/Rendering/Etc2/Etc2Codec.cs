using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// ETC2 RGB8 and ETC2 RGBA8 (EAC alpha) blocks to and from RGBA32 pixels. Pixels have row 0 at the bottom;
/// blocks run left to right, row of blocks by row of blocks, from the bottom-left block, and a block's pixel
/// (x, y) is texture column bx * 4 + x, row by * 4 + y, as OpenGL places them when row 0 is t = 0.
/// </summary>
public static class Etc2Codec
{
    public static int BytesPerBlock(Etc2Format format) => format == Etc2Format.Rgb ? 8 : 16;

    /// <summary>Bytes of block data for an image of this size; partial blocks at the right and top count whole.</summary>
    public static int DataSize(Etc2Format format, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        return checked(((width + 3) / 4) * ((height + 3) / 4) * BytesPerBlock(format));
    }

    public static byte[] DecodeRgb(ReadOnlySpan<byte> blocks, int width, int height) => Decode(blocks, width, height, Etc2Format.Rgb);

    public static byte[] DecodeRgba(ReadOnlySpan<byte> blocks, int width, int height) => Decode(blocks, width, height, Etc2Format.Rgba8);

    public static byte[] Decode(ReadOnlySpan<byte> blocks, int width, int height, Etc2Format format)
    {
        byte[] pixels = new byte[checked(width * height * 4)];
        Decode(blocks, width, height, format, pixels);
        return pixels;
    }

    /// <summary>Decodes into <paramref name="pixels"/> (width * height * 4 bytes), clipping the padded blocks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Decode(ReadOnlySpan<byte> blocks, int width, int height, Etc2Format format, Span<byte> pixels)
    {
        int size = DataSize(format, width, height);
        if (blocks.Length < size)
            throw new ArgumentException($"{width}x{height} {format} needs {size} bytes of block data, got {blocks.Length}.", nameof(blocks));
        if (pixels.Length < width * height * 4)
            throw new ArgumentException("The pixel buffer is smaller than the image.", nameof(pixels));

        Span<uint> image = MemoryMarshal.Cast<byte, uint>(pixels.Slice(0, width * height * 4));
        int blocksWide = (width + 3) / 4, blocksHigh = (height + 3) / 4;
        int stride = BytesPerBlock(format);
        Span<uint> tile = stackalloc uint[16];
        int offset = 0;
        for (int by = 0; by < blocksHigh; by++)
        {
            int rows = Math.Min(4, height - by * 4);
            for (int bx = 0; bx < blocksWide; bx++, offset += stride)
            {
                if (format == Etc2Format.Rgb)
                {
                    Etc2BlockDecoder.DecodeColor(BinaryPrimitives.ReadUInt64BigEndian(blocks.Slice(offset, 8)), tile);
                }
                else
                {
                    Etc2BlockDecoder.DecodeColor(BinaryPrimitives.ReadUInt64BigEndian(blocks.Slice(offset + 8, 8)), tile);
                    Etc2BlockDecoder.DecodeAlpha(BinaryPrimitives.ReadUInt64BigEndian(blocks.Slice(offset, 8)), tile);
                }

                int columns = Math.Min(4, width - bx * 4);
                int first = by * 4 * width + bx * 4;
                if (columns == 4)
                {
                    // A whole row of the tile is one 16-byte store.
                    ref uint source = ref MemoryMarshal.GetReference(tile);
                    ref uint target = ref MemoryMarshal.GetReference(image);
                    for (int y = 0; y < rows; y++)
                        Vector128.LoadUnsafe(ref source, (nuint)(y * 4)).StoreUnsafe(ref target, (nuint)(first + y * width));
                }
                else
                {
                    for (int y = 0; y < rows; y++)
                        tile.Slice(y * 4, columns).CopyTo(image.Slice(first + y * width));
                }
            }
        }
    }

    public static byte[] EncodeRgb(ReadOnlySpan<byte> rgba, int width, int height, Etc2Quality quality = Etc2Quality.Thorough) =>
        Encode(rgba, width, height, Etc2Format.Rgb, quality);

    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height, Etc2Quality quality = Etc2Quality.Thorough) =>
        Encode(rgba, width, height, Etc2Format.Rgba8, quality);

    /// <summary>
    /// Encodes RGBA32 pixels (row 0 at the bottom) on the calling thread. Sizes that are not multiples of 4
    /// are padded by repeating the last column and row, so the result is always <see cref="DataSize"/> bytes.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, Etc2Format format, Etc2Quality quality = Etc2Quality.Thorough) =>
        Encode(rgba, width, height, format, quality, vector: true);

    /// <summary>As <see cref="Encode(ReadOnlySpan{byte}, int, int, Etc2Format, Etc2Quality)"/>; without <paramref name="vector"/> the fast
    /// mode keeps to the portable code that machines without AVX2 run.</summary>
    internal static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, Etc2Format format, Etc2Quality quality, bool vector)
    {
        int size = DataSize(format, width, height);
        if (rgba.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));

        byte[] blocks = new byte[size];
        int blocksHigh = (height + 3) / 4;
        if (quality == Etc2Quality.Fast)
        {
            EncodeFast(rgba, width, height, format, blocks, vector);
            return blocks;
        }
        for (int by = 0; by < blocksHigh; by++)
            EncodeBlockRow(rgba, width, height, format, quality, by, blocks);
        return blocks;
    }

    // Blocks that the fast encoder's first pass sends on to its harder search, gathered eight at a time from
    // wherever they lie so that every lane of that costly pass does useful work.
    ref struct TwoColourQueue
    {
        public Span<int> Planes, Refit;
        public Span<ulong> Blocks;
        public Span<int> Errors, Offsets;
        public int Count;

        /// <summary>Queues the lanes set in <paramref name="lanes"/> (bit j for lane j) of a group encoded by the first pass.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(scoped ReadOnlySpan<int> planes, scoped ReadOnlySpan<int> refit, int lanes, scoped ReadOnlySpan<ulong> blocks,
            scoped ReadOnlySpan<int> errors, scoped ReadOnlySpan<int> offsets, byte[] target)
        {
            const int width = Etc2FastBlockEncoder.Lanes, vectors = Etc2FastBlockEncoder.PlaneInts / width;
            Span<int> from = stackalloc int[width];
            while (lanes != 0)
            {
                // Which lane of the group fills each free slot, in order, until the batch is full.
                int filled = 0;
                for (int slot = Count; slot < width && lanes != 0; slot++, filled |= 1 << slot - 1)
                {
                    int lane = System.Numerics.BitOperations.TrailingZeroCount(lanes);
                    lanes &= lanes - 1;
                    from[slot] = lane;
                    (Blocks[slot], Errors[slot], Offsets[slot]) = (blocks[lane], errors[lane], offsets[lane]);
                    for (int k = 0; k < Etc2FastBlockEncoder.RefitInts / width; k++)
                        Refit[k * width + slot] = refit[k * width + lane];
                }
                if (System.Runtime.Intrinsics.X86.Avx2.IsSupported)
                {
                    // Each plane vector's chosen lanes moved into their slots and blended into the batch.
                    var order = Vector256.Create<int>(from);
                    var mask = Vector256.Create(1, 2, 4, 8, 16, 32, 64, 128) & Vector256.Create(filled);
                    mask = ~Vector256.Equals(mask, Vector256<int>.Zero);
                    ref int source = ref MemoryMarshal.GetReference(planes), batch = ref MemoryMarshal.GetReference(Planes);
                    for (int k = 0; k < vectors; k++)
                    {
                        var moved = System.Runtime.Intrinsics.X86.Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref source, (nuint)(k * width)), order);
                        Vector256.ConditionalSelect(mask, moved, Vector256.LoadUnsafe(ref batch, (nuint)(k * width))).StoreUnsafe(ref batch, (nuint)(k * width));
                    }
                }
                else
                {
                    for (int slot = Count; slot < width; slot++)
                        if ((filled & (1 << slot)) != 0)
                            for (int k = 0; k < vectors; k++)
                                Planes[k * width + slot] = planes[k * width + from[slot]];
                }
                Count += System.Numerics.BitOperations.PopCount((uint)filled);
                if (Count == width)
                    Flush(target);
            }
        }

        // A short batch repeats its last block in the lanes left over, which are not written.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Flush(byte[] target)
        {
            const int lanes = Etc2FastBlockEncoder.Lanes;
            if (Count == 0)
                return;
            for (int lane = Count; lane < lanes; lane++)
            {
                for (int k = 0; k < Etc2FastBlockEncoder.PlaneInts / lanes; k++)
                    Planes[k * lanes + lane] = Planes[k * lanes + Count - 1];
                for (int k = 0; k < Etc2FastBlockEncoder.RefitInts / lanes; k++)
                    Refit[k * lanes + lane] = Refit[k * lanes + Count - 1];
            }
            Etc2FastBlockEncoder.EncodeTwoColours(Planes, Refit, (1 << Count) - 1, Blocks, Errors);
            for (int lane = 0; lane < Count; lane++)
                BinaryPrimitives.WriteUInt64BigEndian(target.AsSpan(Offsets[lane], 8), Blocks[lane]);
            Count = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void EncodeFast(ReadOnlySpan<byte> rgba, int width, int height, Etc2Format format, byte[] blocks, bool vector)
    {
        const int lanes = Etc2FastBlockEncoder.Lanes;
        var queue = new TwoColourQueue
        {
            Planes = stackalloc int[Etc2FastBlockEncoder.PlaneInts],
            Refit = stackalloc int[Etc2FastBlockEncoder.RefitInts],
            Blocks = stackalloc ulong[lanes],
            Errors = stackalloc int[lanes],
            Offsets = stackalloc int[lanes],
        };
        Span<int> planes = stackalloc int[Etc2FastBlockEncoder.PlaneInts + 16 * lanes];
        Span<uint> edge = stackalloc uint[4 * lanes * 4];
        int blocksHigh = (height + 3) / 4;
        for (int by = 0; by < blocksHigh; by++)
            EncodeBlockRowFast(rgba, width, height, format, by, blocks, vector, planes, edge, ref queue);
        queue.Flush(blocks);
    }

    // Eight blocks at a time through the lanes of the fast encoder; a short last group repeats its last block.
    // Whole groups inside the picture are read eight pixels at a time; the edges pixel by pixel. Blocks that
    // may fit better in the T or H mode join the queue.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void EncodeBlockRowFast(ReadOnlySpan<byte> rgba, int width, int height, Etc2Format format, int by, byte[] blocks, bool vector,
        Span<int> planes, Span<uint> edge, ref TwoColourQueue queue)
    {
        const int lanes = Etc2FastBlockEncoder.Lanes;
        int blocksWide = (width + 3) / 4;
        int stride = BytesPerBlock(format);
        bool alpha = format == Etc2Format.Rgba8;
        Span<ulong> colours = stackalloc ulong[lanes], alphas = stackalloc ulong[lanes];
        Span<int> errors = stackalloc int[lanes], offsets = stackalloc int[lanes], rows = stackalloc int[4], refit = stackalloc int[Etc2FastBlockEncoder.RefitInts];
        for (int y = 0; y < 4; y++)
            rows[y] = Math.Min(by * 4 + y, height - 1) * width;
        bool fullRows = by * 4 + 3 < height;
        for (int first = 0; first < blocksWide; first += lanes)
        {
            if (vector && fullRows && (first + lanes) * 4 <= width && Etc2FastBlockEncoder.CanGather)
            {
                Etc2FastBlockEncoder.Gather(rgba.Slice((rows[0] + first * 4) * 4), width * 4, planes);
            }
            else if (vector && Etc2FastBlockEncoder.CanGather)
            {
                // A group at the right or top edge: its padded pixels copied whole into four rows of 32 first.
                ReadOnlySpan<uint> words = MemoryMarshal.Cast<byte, uint>(rgba.Slice(0, width * height * 4));
                for (int y = 0; y < 4; y++)
                {
                    for (int c = 0; c < lanes * 4; c++)
                    {
                        int bx = Math.Min(first + c / 4, blocksWide - 1);
                        edge[y * lanes * 4 + c] = words[rows[y] + Math.Min(bx * 4 + c % 4, width - 1)];
                    }
                }
                Etc2FastBlockEncoder.Gather(MemoryMarshal.AsBytes(edge), lanes * 16, planes);
            }
            else
            {
                for (int lane = 0; lane < lanes; lane++)
                {
                    int bx = Math.Min(first + lane, blocksWide - 1);
                    for (int x = 0; x < 4; x++)
                    {
                        int column = Math.Min(bx * 4 + x, width - 1);
                        for (int y = 0; y < 4; y++)
                        {
                            int o = (rows[y] + column) * 4, i = (x * 4 + y) * lanes + lane;
                            planes[i] = rgba[o];
                            planes[16 * lanes + i] = rgba[o + 1];
                            planes[32 * lanes + i] = rgba[o + 2];
                            planes[48 * lanes + i] = rgba[o + 3];
                        }
                    }
                }
            }
            int harder = Etc2FastBlockEncoder.EncodeColors(planes, colours, errors, refit);
            if (alpha)
                Etc2FastBlockEncoder.EncodeAlphas(planes.Slice(Etc2FastBlockEncoder.PlaneInts), alphas, vector);

            int count = Math.Min(lanes, blocksWide - first);
            harder &= (1 << count) - 1;
            // A group of mostly hard blocks takes the search where it is; a few are queued.
            bool inPlace = System.Numerics.BitOperations.PopCount((uint)harder) >= 5;
            if (inPlace)
                Etc2FastBlockEncoder.EncodeTwoColours(planes, refit, harder, colours, errors);
            for (int lane = 0; lane < count; lane++)
            {
                int offset = (by * blocksWide + first + lane) * stride;
                if (alpha)
                {
                    BinaryPrimitives.WriteUInt64BigEndian(blocks.AsSpan(offset, 8), alphas[lane]);
                    offset += 8;
                }
                BinaryPrimitives.WriteUInt64BigEndian(blocks.AsSpan(offset, 8), colours[lane]);
                offsets[lane] = offset;
            }
            if (!inPlace && harder != 0)
                queue.Add(planes, refit, harder, colours, errors, offsets, blocks);
        }
    }

    static void EncodeBlockRow(ReadOnlySpan<byte> rgba, int width, int height, Etc2Format format, Etc2Quality quality, int by, byte[] blocks)
    {
        int blocksWide = (width + 3) / 4;
        int stride = BytesPerBlock(format);
        Span<byte> tile = stackalloc byte[Etc2BlockDecoder.TileBytes];
        bool fullRows = by * 4 + 3 < height;
        for (int bx = 0; bx < blocksWide; bx++)
        {
            if (fullRows && bx * 4 + 3 < width)
            {
                for (int y = 0; y < 4; y++)
                    rgba.Slice(((by * 4 + y) * width + bx * 4) * 4, 16).CopyTo(tile.Slice(y * 16, 16));
            }
            else
            {
                for (int y = 0; y < 4; y++)
                {
                    int row = Math.Min(by * 4 + y, height - 1);
                    for (int x = 0; x < 4; x++)
                    {
                        int column = Math.Min(bx * 4 + x, width - 1);
                        rgba.Slice((row * width + column) * 4, 4).CopyTo(tile.Slice((y * 4 + x) * 4, 4));
                    }
                }
            }

            Span<byte> target = blocks.AsSpan((by * blocksWide + bx) * stride, stride);
            if (format == Etc2Format.Rgb)
            {
                BinaryPrimitives.WriteUInt64BigEndian(target, Etc2BlockEncoder.EncodeColor(tile));
            }
            else
            {
                BinaryPrimitives.WriteUInt64BigEndian(target, Etc2BlockEncoder.EncodeAlpha(tile));
                BinaryPrimitives.WriteUInt64BigEndian(target.Slice(8), Etc2BlockEncoder.EncodeColor(tile));
            }
        }
    }
}
