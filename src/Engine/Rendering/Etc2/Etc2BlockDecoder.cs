using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// Decodes single 64-bit blocks (already read big-endian) into a 4x4 tile laid out row by row, tile index
/// y * 4 + x, each pixel one RGBA32 word (red in the lowest byte). Pixel index i of a block is x * 4 + y.
/// </summary>
[SkipLocalsInit]
internal static class Etc2BlockDecoder
{
    public const int TileBytes = 64;

    const uint Opaque = 0xFF000000;

    static bool s_vectors = Avx2.IsSupported;

    /// <summary>Whether blocks decode through the AVX2 code (where the machine has it) or the portable code.</summary>
    internal static bool Vectors
    {
        get => s_vectors;
        set => s_vectors = value && Avx2.IsSupported;
    }

    /// <summary>Writes the 16 colours with full alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DecodeColor(ulong block, Span<uint> tile)
    {
        if ((block & (1UL << 33)) == 0)
        {
            int r1 = Etc2Tables.Expand4((int)(block >> 60) & 15), r2 = Etc2Tables.Expand4((int)(block >> 56) & 15);
            int g1 = Etc2Tables.Expand4((int)(block >> 52) & 15), g2 = Etc2Tables.Expand4((int)(block >> 48) & 15);
            int b1 = Etc2Tables.Expand4((int)(block >> 44) & 15), b2 = Etc2Tables.Expand4((int)(block >> 40) & 15);
            DecodeSubblocks(block, r1, g1, b1, r2, g2, b2, tile);
            return;
        }

        int r = (int)(block >> 59) & 31, dr = SignExtend3((int)(block >> 56) & 7);
        int g = (int)(block >> 51) & 31, dg = SignExtend3((int)(block >> 48) & 7);
        int b = (int)(block >> 43) & 31, db = SignExtend3((int)(block >> 40) & 7);

        if ((uint)(r + dr) > 31)
            DecodeT(block, tile);
        else if ((uint)(g + dg) > 31)
            DecodeH(block, tile);
        else if ((uint)(b + db) > 31)
            DecodePlanar(block, tile);
        else
            DecodeSubblocks(block,
                Etc2Tables.Expand5(r), Etc2Tables.Expand5(g), Etc2Tables.Expand5(b),
                Etc2Tables.Expand5(r + dr), Etc2Tables.Expand5(g + dg), Etc2Tables.Expand5(b + db), tile);
    }

    /// <summary>Decodes into a byte tile (offset (y * 4 + x) * 4), alpha set opaque.</summary>
    public static void DecodeColor(ulong block, Span<byte> tile) =>
        DecodeColor(block, MemoryMarshal.Cast<byte, uint>(tile));

    public static Etc2BlockMode ModeOf(ulong block)
    {
        if ((block & (1UL << 33)) == 0)
            return Etc2BlockMode.Individual;
        if ((uint)(((int)(block >> 59) & 31) + SignExtend3((int)(block >> 56) & 7)) > 31)
            return Etc2BlockMode.T;
        if ((uint)(((int)(block >> 51) & 31) + SignExtend3((int)(block >> 48) & 7)) > 31)
            return Etc2BlockMode.H;
        if ((uint)(((int)(block >> 43) & 31) + SignExtend3((int)(block >> 40) & 7)) > 31)
            return Etc2BlockMode.Planar;
        return Etc2BlockMode.Differential;
    }

    // Tile position p = y * 4 + x holds block pixel i = x * 4 + y, whose index sits at bit 45 - 3 i.
    static readonly Vector256<int> FirstRowsFromHigh = Vector256.Create(-1, -1, 0, 0, -1, -1, 0, 0);
    static readonly Vector256<int> LastRowsFromHigh = FirstRowsFromHigh;
    static readonly Vector256<uint> FirstRowsShift = ShiftsFor(0);
    static readonly Vector256<uint> LastRowsShift = ShiftsFor(8);

    static Vector256<uint> ShiftsFor(int first)
    {
        Span<uint> shifts = stackalloc uint[8];
        for (int lane = 0; lane < 8; lane++)
        {
            int p = first + lane, i = (p & 3) * 4 + (p >> 2);
            shifts[lane] = (uint)(i < 8 ? 45 - 3 * i - 24 : 45 - 3 * i);
        }
        return Vector256.Create<uint>(shifts);
    }

    // Per tile position (first eight, last eight): the bit of pixel i's selector lsb, and of its msb less one.
    static readonly Vector256<uint> LsbShift0 = SelectorShifts(0, 0), LsbShift1 = SelectorShifts(8, 0);
    static readonly Vector256<uint> MsbShift0 = SelectorShifts(0, 15), MsbShift1 = SelectorShifts(8, 15);
    // 4 where the tile position lies in the second half: the right columns, or (flipped) the top rows.
    static readonly Vector256<uint> SecondHalf0 = Vector256.Create(0u, 0, 4, 4, 0, 0, 4, 4), SecondHalf1 = SecondHalf0;
    static readonly Vector256<uint> SecondHalfFlipped0 = Vector256<uint>.Zero, SecondHalfFlipped1 = Vector256.Create(4u);

    static Vector256<uint> SelectorShifts(int first, int offset)
    {
        Span<uint> shifts = stackalloc uint[8];
        for (int lane = 0; lane < 8; lane++)
        {
            int p = first + lane;
            shifts[lane] = (uint)((p & 3) * 4 + (p >> 2) + offset);
        }
        return Vector256.Create<uint>(shifts);
    }

    // Each tile pixel takes colours[offset + selector], eight at a time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void WriteSelected(ulong block, Vector256<uint> colours, Vector256<uint> offset0, Vector256<uint> offset1, Span<uint> tile)
    {
        ref uint pixels = ref MemoryMarshal.GetReference(tile);
        var bits = Vector256.Create((uint)block);
        var one = Vector256.Create(1u);
        var two = Vector256.Create(2u);
        var index0 = (Avx2.ShiftRightLogicalVariable(bits, LsbShift0) & one) | (Avx2.ShiftRightLogicalVariable(bits, MsbShift0) & two) | offset0;
        var index1 = (Avx2.ShiftRightLogicalVariable(bits, LsbShift1) & one) | (Avx2.ShiftRightLogicalVariable(bits, MsbShift1) & two) | offset1;
        Avx2.PermuteVar8x32(colours, index0).StoreUnsafe(ref pixels);
        Avx2.PermuteVar8x32(colours, index1).StoreUnsafe(ref pixels, 8);
    }

    /// <summary>Replaces the alpha of the 16 pixels with the EAC block's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DecodeAlpha(ulong block, Span<uint> tile)
    {
        if (tile.Length < 16)
            throw new ArgumentException("A tile holds 16 pixels.", nameof(tile));
        int baseValue = (int)(block >> 56);
        int multiplier = (int)(block >> 52) & 15;
        ReadOnlySpan<int> modifiers = Etc2Tables.Alpha.Slice(((int)(block >> 48) & 15) * 8, 8);
        Span<uint> values = stackalloc uint[8];
        for (int k = 0; k < 8; k++)
            values[k] = (uint)Etc2Tables.Clamp255(baseValue + modifiers[k] * multiplier) << 24;
        ref uint pixels = ref MemoryMarshal.GetReference(tile);
        var colour = Vector256.Create(0x00FFFFFFu);
        if (s_vectors)
        {
            // Eight tile pixels at a time: each lane shifts its pixel's 3-bit index out of the block (the
            // first eight pixel indices read from bits 24 up, the rest from bit 0 up) and picks its value.
            var table = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(values));
            var high = Vector256.Create((uint)(block >> 24)).AsInt32();
            var low = Vector256.Create((uint)block).AsInt32();
            for (int half = 0; half < 2; half++)
            {
                var source = Vector256.ConditionalSelect(half == 0 ? FirstRowsFromHigh : LastRowsFromHigh, high, low).AsUInt32();
                var index = Avx2.ShiftRightLogicalVariable(source, half == 0 ? FirstRowsShift : LastRowsShift) & Vector256.Create(7u);
                var alphaWords = Avx2.PermuteVar8x32(table, index);
                ((Vector256.LoadUnsafe(ref pixels, (nuint)(half * 8)) & colour) | alphaWords).StoreUnsafe(ref pixels, (nuint)(half * 8));
            }
            return;
        }

        // The alpha words in tile order, then merged into the colours eight at a time.
        Span<uint> alpha = stackalloc uint[16];
        ref uint words = ref MemoryMarshal.GetReference(alpha);
        ref uint value = ref MemoryMarshal.GetReference(values);
        for (int i = 0; i < 16; i++)
            Unsafe.Add(ref words, ((i & 3) << 2) | (i >> 2)) = Unsafe.Add(ref value, (int)(block >> (45 - 3 * i)) & 7);
        for (int half = 0; half < 16; half += 8)
            ((Vector256.LoadUnsafe(ref pixels, (nuint)half) & colour) | Vector256.LoadUnsafe(ref words, (nuint)half)).StoreUnsafe(ref pixels, (nuint)half);
    }

    public static void DecodeAlpha(ulong block, Span<byte> tile) =>
        DecodeAlpha(block, MemoryMarshal.Cast<byte, uint>(tile));

    public static void SetOpaque(Span<byte> tile)
    {
        for (int i = 3; i < TileBytes; i += 4)
            tile[i] = 255;
    }

    static int SignExtend3(int v) => (v << 29) >> 29;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Pack(int r, int g, int b) =>
        (uint)Etc2Tables.Clamp255(r) | ((uint)Etc2Tables.Clamp255(g) << 8) | ((uint)Etc2Tables.Clamp255(b) << 16) | Opaque;

    // Selector (msb, lsb) of pixel i: bit 16 + i and bit i.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int PixelSelector(ulong block, int i) => (int)((block >> (i + 15)) & 2) | (int)((block >> i) & 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DecodeSubblocks(ulong block, int r1, int g1, int b1, int r2, int g2, int b2, Span<uint> tile)
    {
        ReadOnlySpan<int> intensity = Etc2Tables.Intensity;
        int table1 = ((int)(block >> 37) & 7) * 4, table2 = ((int)(block >> 34) & 7) * 4;
        if (s_vectors)
        {
            if (tile.Length < 16)
                throw new ArgumentException("A tile holds 16 pixels.", nameof(tile));
            // The eight paint colours (first half's four, then the second's) in one vector, each pixel's
            // picked by its half and selector.
            ref int modifiers = ref MemoryMarshal.GetReference(intensity);
            var modifier = Vector256.Create(Vector128.LoadUnsafe(ref modifiers, (nuint)table1), Vector128.LoadUnsafe(ref modifiers, (nuint)table2));
            var top = Vector256.Create(255);
            var red = Vector256.Min(Vector256.Max(Vector256.Create(Vector128.Create(r1), Vector128.Create(r2)) + modifier, Vector256<int>.Zero), top);
            var green = Vector256.Min(Vector256.Max(Vector256.Create(Vector128.Create(g1), Vector128.Create(g2)) + modifier, Vector256<int>.Zero), top);
            var blue = Vector256.Min(Vector256.Max(Vector256.Create(Vector128.Create(b1), Vector128.Create(b2)) + modifier, Vector256<int>.Zero), top);
            var eight = (red | (green << 8) | (blue << 16)).AsUInt32() | Vector256.Create(Opaque);
            bool flipped = (block & (1UL << 32)) != 0;
            WriteSelected(block, eight, flipped ? SecondHalfFlipped0 : SecondHalf0, flipped ? SecondHalfFlipped1 : SecondHalf1, tile);
            return;
        }
        Span<uint> paint = stackalloc uint[8];
        for (int k = 0; k < 4; k++)
        {
            int m1 = intensity[table1 + k], m2 = intensity[table2 + k];
            paint[k] = Pack(r1 + m1, g1 + m1, b1 + m1);
            paint[4 + k] = Pack(r2 + m2, g2 + m2, b2 + m2);
        }
        if (tile.Length < 16)
            throw new ArgumentException("A tile holds 16 pixels.", nameof(tile));
        ref uint pixels = ref MemoryMarshal.GetReference(tile);
        ref uint colours = ref MemoryMarshal.GetReference(paint);
        if ((block & (1UL << 32)) != 0)
        {
            // Flipped: the second half is the top two rows.
            for (int i = 0; i < 16; i++)
                Unsafe.Add(ref pixels, ((i & 3) << 2) | (i >> 2)) = Unsafe.Add(ref colours, ((i & 2) << 1) | PixelSelector(block, i));
        }
        else
        {
            for (int i = 0; i < 16; i++)
                Unsafe.Add(ref pixels, ((i & 3) << 2) | (i >> 2)) = Unsafe.Add(ref colours, ((i >> 1) & 4) | PixelSelector(block, i));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DecodeT(ulong block, Span<uint> tile)
    {
        int r1 = Etc2Tables.Expand4((int)((block >> 57) & 12) | (int)((block >> 56) & 3));
        int g1 = Etc2Tables.Expand4((int)(block >> 52) & 15);
        int b1 = Etc2Tables.Expand4((int)(block >> 48) & 15);
        int r2 = Etc2Tables.Expand4((int)(block >> 44) & 15);
        int g2 = Etc2Tables.Expand4((int)(block >> 40) & 15);
        int b2 = Etc2Tables.Expand4((int)(block >> 36) & 15);
        int d = Etc2Tables.Distance[(int)((block >> 33) & 6) | (int)((block >> 32) & 1)];

        Span<uint> paint = stackalloc uint[4];
        paint[0] = Pack(r1, g1, b1);
        paint[1] = Pack(r2 + d, g2 + d, b2 + d);
        paint[2] = Pack(r2, g2, b2);
        paint[3] = Pack(r2 - d, g2 - d, b2 - d);
        WritePaint(block, paint, tile);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DecodeH(ulong block, Span<uint> tile)
    {
        int r1v = (int)(block >> 59) & 15;
        int g1v = ((int)(block >> 55) & 14) | ((int)(block >> 52) & 1);
        int b1v = ((int)(block >> 48) & 8) | ((int)(block >> 47) & 7);
        int r2v = (int)(block >> 43) & 15;
        int g2v = (int)(block >> 39) & 15;
        int b2v = (int)(block >> 35) & 15;
        int ordering = ((r1v << 8) | (g1v << 4) | b1v) >= ((r2v << 8) | (g2v << 4) | b2v) ? 1 : 0;
        int d = Etc2Tables.Distance[(int)((block >> 32) & 4) | (int)((block >> 31) & 2) | ordering];

        int r1 = Etc2Tables.Expand4(r1v), g1 = Etc2Tables.Expand4(g1v), b1 = Etc2Tables.Expand4(b1v);
        int r2 = Etc2Tables.Expand4(r2v), g2 = Etc2Tables.Expand4(g2v), b2 = Etc2Tables.Expand4(b2v);
        Span<uint> paint = stackalloc uint[4];
        paint[0] = Pack(r1 + d, g1 + d, b1 + d);
        paint[1] = Pack(r1 - d, g1 - d, b1 - d);
        paint[2] = Pack(r2 + d, g2 + d, b2 + d);
        paint[3] = Pack(r2 - d, g2 - d, b2 - d);
        WritePaint(block, paint, tile);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DecodePlanar(ulong block, Span<uint> tile)
    {
        int ro = Etc2Tables.Expand6((int)(block >> 57) & 63);
        int go = Etc2Tables.Expand7(((int)(block >> 50) & 64) | ((int)(block >> 49) & 63));
        int bo = Etc2Tables.Expand6(((int)(block >> 43) & 32) | ((int)(block >> 40) & 24) | ((int)(block >> 39) & 7));
        int rh = Etc2Tables.Expand6(((int)(block >> 33) & 62) | ((int)(block >> 32) & 1));
        int gh = Etc2Tables.Expand7((int)(block >> 25) & 127);
        int bh = Etc2Tables.Expand6((int)(block >> 19) & 63);
        int rv = Etc2Tables.Expand6((int)(block >> 13) & 63);
        int gv = Etc2Tables.Expand7((int)(block >> 6) & 127);
        int bv = Etc2Tables.Expand6((int)block & 63);
        if (tile.Length < 16)
            throw new ArgumentException("A tile holds 16 pixels.", nameof(tile));
        if (s_vectors)
        {
            // All sixteen pixels of a channel in 16-bit lanes (tile order): (x (h - o) + y (v - o) + 4 o + 2) / 4.
            var red = PlanarChannel(ro, rh, rv);
            var rg = red | (PlanarChannel(go, gh, gv) << 8);
            var ba = PlanarChannel(bo, bh, bv) | Vector256.Create(unchecked((short)0xFF00));
            // Interleaved in 128-bit lanes: pixels 0-3 and 8-11, then 4-7 and 12-15.
            var low = Avx2.UnpackLow(rg, ba).AsUInt32();
            var high = Avx2.UnpackHigh(rg, ba).AsUInt32();
            ref uint pixels = ref MemoryMarshal.GetReference(tile);
            Avx2.Permute2x128(low, high, 0x20).StoreUnsafe(ref pixels);
            Avx2.Permute2x128(low, high, 0x31).StoreUnsafe(ref pixels, 8);
            return;
        }
        for (int y = 0; y < 4; y++)
        {
            // Values times 4 along the row: start + x * step.
            int r = y * (rv - ro) + 4 * ro + 2, g = y * (gv - go) + 4 * go + 2, b = y * (bv - bo) + 4 * bo + 2;
            for (int x = 0; x < 4; x++)
            {
                tile[y * 4 + x] = Pack(r >> 2, g >> 2, b >> 2);
                r += rh - ro;
                g += gh - go;
                b += bh - bo;
            }
        }
    }

    static readonly Vector256<short> PlanarX = Vector256.Create((short)0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3);
    static readonly Vector256<short> PlanarY = Vector256.Create((short)0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<short> PlanarChannel(int o, int h, int v)
    {
        var value = PlanarX * Vector256.Create((short)(h - o)) + PlanarY * Vector256.Create((short)(v - o)) + Vector256.Create((short)(4 * o + 2));
        return Vector256.Min(Vector256.Max(Vector256.ShiftRightArithmetic(value, 2), Vector256<short>.Zero), Vector256.Create((short)255));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void WritePaint(ulong block, ReadOnlySpan<uint> paint, Span<uint> tile)
    {
        if (tile.Length < 16 || paint.Length < 4)
            throw new ArgumentException("A tile holds 16 pixels.", nameof(tile));
        if (s_vectors)
        {
            var colours = Vector256.Create(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(paint)), Vector128<uint>.Zero);
            WriteSelected(block, colours, Vector256<uint>.Zero, Vector256<uint>.Zero, tile);
            return;
        }
        for (int i = 0; i < 16; i++)
            tile[((i & 3) << 2) | (i >> 2)] = paint[PixelSelector(block, i)];
    }
}
