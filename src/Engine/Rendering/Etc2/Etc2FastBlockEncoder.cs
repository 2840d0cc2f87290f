using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

using V = System.Runtime.Intrinsics.Vector256<int>;
using VF = System.Runtime.Intrinsics.Vector256<float>;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// A fast ETC2 encoder for pictures compressed while the app runs. Eight blocks go through side by side,
/// one per vector lane, and choices are computed rather than searched: the split from the halves' spread,
/// base colours from rounded means, modifier tables and T/H distances from the pixels' offsets along the grey
/// axis (which is all a modifier moves), planes from a least-squares fit. A first pass fits every block in
/// the half-block and planar modes, with an exact check for blocks whose halves are each one colour; the
/// blocks that look like two colours T or H may fit better go through a second, harder pass
/// (<see cref="EncodeTwoColours"/>), which the caller gathers eight at a time.
/// </summary>
[SkipLocalsInit]
internal static class Etc2FastBlockEncoder
{
    public const int Lanes = 8;

    /// <summary>Pixels of <see cref="Lanes"/> blocks: value of channel c of block pixel i (i = x * 4 + y) for lane j at (c * 16 + i) * 8 + j.</summary>
    public const int PlaneInts = 3 * 16 * Lanes;

    // Block pixel indices of the halves: [flip][half][k] (index i = x * 4 + y).
    static ReadOnlySpan<byte> Halves =>
    [
        0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15,
        0, 1, 4, 5, 8, 9, 12, 13, 2, 3, 6, 7, 10, 11, 14, 15,
    ];

    [InlineArray(16)]
    struct Pixels
    {
        V _element;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Load(ReadOnlySpan<int> planes, int c, int i) => Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(planes), (nuint)((c * 16 + i) * Lanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Select(V mask, V yes, V no) => Vector256.ConditionalSelect(mask, yes, no);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Clamp255(V v) => Vector256.Min(Vector256.Max(v, V.Zero), Vector256.Create(255));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Square(V v) => v * v;

    // Rounds a non-negative value given as numerator / denominator (as floats) to an integer, at most max.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V RoundScaled(V value, float scale, int max) =>
        Vector256.Min(Vector256.Max(Vector256.ConvertToInt32(Vector256.ConvertToSingle(value) * scale + Vector256.Create(0.5f)), V.Zero), Vector256.Create(max));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Expand4(V v) => (v << 4) | v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Expand5(V v) => (v << 3) | (v >> 2);

    /// <summary>Whether <see cref="Gather"/> and the vector alpha search run on this machine.</summary>
    public static bool CanGather => Avx2.IsSupported;

    static readonly Vector256<int> PairOrder = Vector256.Create(0, 4, 1, 5, 2, 6, 3, 7);

    /// <summary>
    /// Reads the 8 blocks whose bottom-left pixel starts <paramref name="rgba"/> (rows <paramref name="rowBytes"/>
    /// apart) into red, green, blue and alpha planes (see <see cref="PlaneInts"/>; alpha follows blue). AVX2 only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Gather(ReadOnlySpan<byte> rgba, int rowBytes, Span<int> planes)
    {
        if (rgba.Length < 3 * rowBytes + Lanes * 16 || planes.Length < PlaneInts + 16 * Lanes)
            throw new ArgumentException("Four rows of eight blocks and four planes are needed.");
        ref byte source = ref MemoryMarshal.GetReference(rgba);
        ref int target = ref MemoryMarshal.GetReference(planes);
        var mask = Vector256.Create(255);
        for (int y = 0; y < 4; y++)
        {
            ref byte row = ref Unsafe.Add(ref source, y * rowBytes);
            // Each load holds two blocks' rows; pairing columns x of both, then pairs of pairs, puts column x of
            // all eight blocks in one vector.
            var a = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref row).AsInt32(), PairOrder).AsUInt64();
            var b = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref row, 32).AsInt32(), PairOrder).AsUInt64();
            var c = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref row, 64).AsInt32(), PairOrder).AsUInt64();
            var d = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref row, 96).AsInt32(), PairOrder).AsUInt64();
            Vector256<ulong> abEven = Avx2.UnpackLow(a, b), abOdd = Avx2.UnpackHigh(a, b), cdEven = Avx2.UnpackLow(c, d), cdOdd = Avx2.UnpackHigh(c, d);
            for (int x = 0; x < 4; x++)
            {
                var pixels = (x switch
                {
                    0 => Avx2.Permute2x128(abEven, cdEven, 0x20),
                    1 => Avx2.Permute2x128(abOdd, cdOdd, 0x20),
                    2 => Avx2.Permute2x128(abEven, cdEven, 0x31),
                    _ => Avx2.Permute2x128(abOdd, cdOdd, 0x31),
                }).AsInt32();
                nuint i = (nuint)((x * 4 + y) * Lanes);
                (pixels & mask).StoreUnsafe(ref target, i);
                ((pixels >>> 8) & mask).StoreUnsafe(ref target, i + 16 * Lanes);
                ((pixels >>> 16) & mask).StoreUnsafe(ref target, i + 32 * Lanes);
                (pixels >>> 24).StoreUnsafe(ref target, i + 48 * Lanes);
            }
        }
    }

    /// <summary>Ints of <see cref="EncodeColors"/>' half-block fit that <see cref="EncodeTwoColours"/> refits: flip, selectors and the tables' modifiers, each for the eight lanes.</summary>
    public const int RefitInts = 3 * Lanes;

    /// <summary>
    /// Encodes eight RGB blocks given as channel planes (see <see cref="PlaneInts"/>) in the half-block and
    /// planar modes, with the exact check for blocks whose halves are flat, and writes each block's summed
    /// squared error and what a refit of its halves starts from. Returns the lanes (bit j for lane j) whose
    /// pixels look like two colours that a harder search may fit better: <see cref="EncodeTwoColours"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int EncodeColors(ReadOnlySpan<int> planes, Span<ulong> blocks, Span<int> errors, Span<int> refit)
    {
        if (planes.Length < PlaneInts || blocks.Length < Lanes || errors.Length < Lanes || refit.Length < RefitInts)
            throw new ArgumentException("Eight blocks of pixels, eight block words, eight errors and their refit state are needed.");
        Pixels r = default, g = default, b = default;
        for (int i = 0; i < 16; i++)
        {
            r[i] = Load(planes, 0, i);
            g[i] = Load(planes, 1, i);
            b[i] = Load(planes, 2, i);
        }

        // Lanes whose halves (split by x, or by y) are each one colour: those take the exact check below, which
        // does better than any half-block fit of them.
        Span<V> packed = stackalloc V[16];
        for (int i = 0; i < 16; i++)
            packed[i] = r[i] | (g[i] << 8) | (b[i] << 16);
        V left = Vector256<int>.AllBitsSet, right = left, bottom = left, top = left;
        for (int k = 1; k < 8; k++)
        {
            left &= Vector256.Equals(packed[k], packed[0]);
            right &= Vector256.Equals(packed[8 + k], packed[8]);
            bottom &= Vector256.Equals(packed[Halves[16 + k]], packed[0]);
            top &= Vector256.Equals(packed[Halves[24 + k]], packed[2]);
        }
        V splitX = left & right, splitY = bottom & top;

        Span<int> etc1 = stackalloc int[Lanes * 10], planarFields = stackalloc int[Lanes * 9];
        V flatHalves = splitX | splitY, etc1Error = Vector256.Create(int.MaxValue), etc1Selectors = V.Zero, flip = V.Zero, modifiers = V.Zero;
        V planarError = Vector256.Create(int.MaxValue);
        // A group of flat blocks (the inside of a logo's fields) needs neither fit.
        if (!Vector256.EqualsAll(flatHalves, Vector256<int>.AllBitsSet))
        {
            FitHalves(ref r, ref g, ref b, etc1, out etc1Error, out etc1Selectors, out flip, out modifiers, null, flatHalves);
            // The planar fit only where it may win: its error is about no less than the residual of the
            // exact plane (less where the decoder's clamping helps, hence the margin). The exact check
            // beats it on flat halves.
            VF residual = PlaneResidual(ref r) + PlaneResidual(ref g) + PlaneResidual(ref b);
            if (Vector256.LessThanAny(residual * 0.8f, Vector256.ConvertToSingle(Select(flatHalves, V.Zero, etc1Error))))
                planarError = FitPlane(ref r, 6, planarFields, 0) + FitPlane(ref g, 7, planarFields, 3) + FitPlane(ref b, 6, planarFields, 6);
        }
        Store(refit, 0, flip);
        Store(refit, 1, etc1Selectors);
        Store(refit, 2, modifiers);
        // Neighbouring flat blocks are often alike: the last exact check's answer is kept.
        (int First, int Second, int Split, ulong Block, int Error) last = (-1, -1, -1, 0, 0);
        for (int j = 0; j < Lanes; j++)
        {
            if ((splitX[j] | splitY[j]) != 0)
            {
                int split = splitX[j] != 0 ? 0 : 1, other = split == 0 ? 8 : 2;
                int first = packed[0][j], second = packed[other][j];
                if (first != last.First || second != last.Second || split != last.Split)
                    last = (first, second, split, EncodeFlatHalves(first, second, split, out int error), error);
                blocks[j] = last.Block;
                int flatError = last.Error;
                errors[j] = flatError;
                if (planarError[j] < flatError)
                    (blocks[j], errors[j]) = (PackPlanar(planarFields, j), planarError[j]);
            }
            else if (etc1Error[j] <= planarError[j])
            {
                blocks[j] = PackHalves(etc1, j, (uint)etc1Selectors[j]);
                errors[j] = etc1Error[j];
            }
            else
            {
                blocks[j] = PackPlanar(planarFields, j);
                errors[j] = planarError[j];
            }
        }
        V least = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(errors));

        // The harder search costs the most: only blocks with some error left, not of one colour, and whose
        // two parts could fit better in T or H than they do now (the least error any T or H block of those
        // parts can have) go on to it.
        V harder = Vector256.GreaterThan(least, V.Zero) & ~(splitX & splitY) & Vector256.GreaterThanOrEqual(WidestRange(ref r, ref g, ref b), Vector256.Create(MinimumTwoColourRange));
        // Blocks fitted that badly (noise) go on without a look: T or H nearly always does better there.
        V wild = harder & Vector256.GreaterThan(least, Vector256.Create(WildError));
        if (!Vector256.EqualsAll(harder & ~wild, V.Zero))
        {
            Span<V> second = stackalloc V[16];
            var parts = SplitInTwo(ref r, ref g, ref b, second);
            V rest = harder & ~wild & parts.Valid & Vector256.LessThan(parts.Bound, least);
            if (!Vector256.EqualsAll(rest, V.Zero))
            {
                // A closer guess at T and H, which also keeps blocks whose halves' paints sit off centre (a
                // half of two clusters, which a refit of its base mends).
                V estimate = TwoColourEstimate(ref r, ref g, ref b, parts, second);
                V promising = Vector256.LessThan(estimate, least);
                if (!Vector256.EqualsAll(rest & ~promising, V.Zero))
                {
                    var (_, shift1, shift2) = Shifts(flip, etc1Selectors, modifiers);
                    promising |= Vector256.GreaterThan(Vector256.Abs(shift1) + Vector256.Abs(shift2), Vector256.Create(OffCentre));
                }
                rest &= promising;
            }
            harder = wild | rest;
        }
        else
        {
            harder = wild;
        }

        return (int)Vector256.ExtractMostSignificantBits(harder);
    }

    /// <summary>
    /// The harder search for the lanes set in <paramref name="lanes"/> of eight blocks given as channel planes:
    /// the T and H modes, their colours re-centred on the pixels that picked them, and a refit of the
    /// halves from <paramref name="refit"/>. Where one fits with less error than <paramref name="errors"/>
    /// holds, it replaces the block and its error; other lanes are left as they are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EncodeTwoColours(ReadOnlySpan<int> planes, ReadOnlySpan<int> refit, int lanes, Span<ulong> blocks, Span<int> errors)
    {
        if (planes.Length < PlaneInts || refit.Length < RefitInts || blocks.Length < Lanes || errors.Length < Lanes)
            throw new ArgumentException("Eight blocks of pixels, their refit state, eight block words and eight errors are needed.");
        Pixels r = default, g = default, b = default;
        for (int i = 0; i < 16; i++)
        {
            r[i] = Load(planes, 0, i);
            g[i] = Load(planes, 1, i);
            b[i] = Load(planes, 2, i);
        }
        // The refinements (2-means, re-centring, the refit of the halves) are for the lanes asked for whose
        // pixels the first pass fitted within some 32 levels a channel: beyond that (noise) they gain little
        // for what they cost.
        V rival = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(errors));
        V asked = Vector256.Equals(Vector256.Create(lanes) & Vector256.Create(1, 2, 4, 8, 16, 32, 64, 128), V.Zero) ^ Vector256<int>.AllBitsSet;
        V tame = asked & Vector256.LessThanOrEqual(rival, Vector256.Create(WildError));
        rival &= tame;
        bool refine = !Vector256.EqualsAll(tame, V.Zero);
        Span<int> tFields = stackalloc int[Lanes * 7], hFields = stackalloc int[Lanes * 7], etc1 = stackalloc int[Lanes * 10];
        FitTwoColours(ref r, ref g, ref b, rival, refine, out V tError, out V tSelectors, out V hError, out V hSelectors, tFields, hFields);
        V etc1Error = Vector256.Create(int.MaxValue), etc1Selectors = V.Zero;
        if (refine)
        {
            ref int state = ref MemoryMarshal.GetReference(refit);
            V flip = Vector256.LoadUnsafe(ref state);
            FitHalves(ref r, ref g, ref b, etc1, out etc1Error, out etc1Selectors, out _, out _,
                Shifts(flip, Vector256.LoadUnsafe(ref state, Lanes), Vector256.LoadUnsafe(ref state, 2 * Lanes)));
            etc1Error = Select(tame, etc1Error, Vector256.Create(int.MaxValue));
        }
        for (int j = 0; j < Lanes; j++)
        {
            if ((lanes & (1 << j)) == 0)
                continue;
            int t = tError[j], h = hError[j], e = etc1Error[j];
            if (Math.Min(Math.Min(t, h), e) >= errors[j])
                continue;
            if (e <= t && e <= h)
                blocks[j] = PackHalves(etc1, j, (uint)etc1Selectors[j]);
            else
                blocks[j] = t <= h ? PackT(tFields, j, (uint)tSelectors[j]) : PackH(hFields, j, (uint)hSelectors[j]);
            errors[j] = Math.Min(Math.Min(t, h), e);
        }
    }

    // For every 8-bit value, table and modifier: the 5-bit base (first 256 * 32) and the 4-bit base (next
    // 256 * 32) that come closest, and the squared error.
    static readonly (byte Base, ushort Error)[] SingleColour = BuildSingleColour();
    static readonly ushort[] SingleColourErrors = Array.ConvertAll(SingleColour, entry => entry.Error);

    static (byte, ushort)[] BuildSingleColour()
    {
        var table = new (byte, ushort)[2 * 256 * 32];
        ReadOnlySpan<int> intensity = Etc2Tables.Intensity;
        for (int narrow = 0; narrow < 2; narrow++)
        {
            for (int v = 0; v < 256; v++)
            {
                for (int m = 0; m < 32; m++)
                {
                    int best = int.MaxValue, bestBase = 0;
                    for (int q = 0; q < (narrow == 0 ? 32 : 16); q++)
                    {
                        int d = Etc2Tables.Clamp255((narrow == 0 ? Etc2Tables.Expand5(q) : Etc2Tables.Expand4(q)) + intensity[m]) - v;
                        if (d * d < best)
                            (best, bestBase) = (d * d, q);
                    }
                    table[(narrow * 256 + v) * 32 + m] = ((byte)bestBase, (ushort)best);
                }
            }
        }
        return table;
    }

    // For every 8-bit value, as 6 bits (first 256) and 7 bits (next 256): the planar origin, horizontal and
    // vertical values near it whose interpolation over the 16 pixels comes closest to the flat value. The
    // slopes' quarter steps reach values that no single base does.
    static readonly (byte O, byte H, byte V, int Error)[] FlatPlanes = BuildFlatPlanes();

    static (byte, byte, byte, int)[] BuildFlatPlanes()
    {
        var planes = new (byte, byte, byte, int)[512];
        for (int wide = 0; wide < 2; wide++)
        {
            int bits = wide == 0 ? 6 : 7, max = (1 << bits) - 1;
            for (int v = 0; v < 256; v++)
            {
                int centre = (int)MathF.Round(v * max / 255f), best = int.MaxValue;
                (byte, byte, byte) choice = default;
                for (int o = Math.Max(0, centre - 1); o <= Math.Min(max, centre + 1); o++)
                for (int h = Math.Max(0, centre - 1); h <= Math.Min(max, centre + 1); h++)
                for (int w = Math.Max(0, centre - 1); w <= Math.Min(max, centre + 1); w++)
                {
                    int eo = wide == 1 ? Etc2Tables.Expand7(o) : Etc2Tables.Expand6(o);
                    int eh = wide == 1 ? Etc2Tables.Expand7(h) : Etc2Tables.Expand6(h);
                    int ev = wide == 1 ? Etc2Tables.Expand7(w) : Etc2Tables.Expand6(w);
                    int error = 0;
                    for (int i = 0; i < 16; i++)
                    {
                        int d = Etc2Tables.Clamp255(((i >> 2) * (eh - eo) + (i & 3) * (ev - eo) + 4 * eo + 2) >> 2) - v;
                        error += d * d;
                    }
                    if (error < best)
                        (best, choice) = (error, ((byte)o, (byte)h, (byte)w));
                }
                planes[wide * 256 + v] = (choice.Item1, choice.Item2, choice.Item3, best);
            }
        }
        return planes;
    }

    // One colour (r | g << 8 | b << 16) for a run of pixels: the table and modifier (from every table and
    // modifier) whose nearest bases of 5 bits (or 4 with narrow) come closest, the bases, and the squared
    // error a pixel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int FitFlatColour(int colour, bool narrow, out int modifier, out int red, out int green, out int blue)
    {
        var table = SingleColour;
        int offset = narrow ? 256 * 32 : 0;
        int r = offset + (colour & 255) * 32, g = offset + ((colour >> 8) & 255) * 32, b = offset + (colour >> 16) * 32;
        int error = int.MaxValue, best = 0;
        if (Sse41.IsSupported)
        {
            // The 32 summed errors (saturating: a sum that large never wins) in four vectors of eight, the least
            // of each found by phminposuw; ties go to the lowest table and modifier, as in the loop below.
            ref ushort errors = ref MemoryMarshal.GetArrayDataReference(SingleColourErrors);
            for (int q = 0; q < 4; q++)
            {
                var sum = Sse2.AddSaturate(Sse2.AddSaturate(Vector128.LoadUnsafe(ref errors, (nuint)(r + q * 8)),
                    Vector128.LoadUnsafe(ref errors, (nuint)(g + q * 8))), Vector128.LoadUnsafe(ref errors, (nuint)(b + q * 8)));
                var least = Sse41.MinHorizontal(sum);
                if (least.GetElement(0) < error)
                    (error, best) = (least.GetElement(0), q * 8 + least.GetElement(1));
            }
        }
        else
        {
            for (int m = 0; m < 32; m++)
            {
                int e = table[r + m].Error + table[g + m].Error + table[b + m].Error;
                if (e < error)
                    (error, best) = (e, m);
            }
        }
        modifier = best;
        (red, green, blue) = (table[r + best].Base, table[g + best].Base, table[b + best].Base);
        return error;
    }

    /// <summary>
    /// The exact check for a block whose halves (split as <paramref name="flip"/> says) are each one colour
    /// (r | g << 8 | b << 16; both the same for a flat block): every table and modifier for each half, with
    /// 5-bit differential bases and with 4-bit individual ones, and for a flat block the planar mode's quarter
    /// steps too. Returns the block with the least summed squared error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static ulong EncodeFlatHalves(int first, int second, int flip, out int error)
    {
        int e1 = FitFlatColour(first, false, out int m1, out int r1, out int g1, out int b1);
        int e2 = e1, m2 = m1, r2 = r1, g2 = g1, b2 = b1;
        if (second != first)
            e2 = FitFlatColour(second, false, out m2, out r2, out g2, out b2);
        bool differential = r2 - r1 >= -4 && r2 - r1 <= 3 && g2 - g1 >= -4 && g2 - g1 <= 3 && b2 - b1 >= -4 && b2 - b1 <= 3;
        error = differential ? 8 * (e1 + e2) : int.MaxValue;
        ulong block = 0;
        if (differential)
        {
            block = ((ulong)r1 << 59) | ((ulong)((r2 - r1) & 7) << 56) | ((ulong)g1 << 51) | ((ulong)((g2 - g1) & 7) << 48)
                | ((ulong)b1 << 43) | ((ulong)((b2 - b1) & 7) << 40) | (1UL << 33);
        }
        if (error > 0)
        {
            int n1 = FitFlatColour(first, true, out int k1, out int q1r, out int q1g, out int q1b);
            int n2 = n1, k2 = k1, q2r = q1r, q2g = q1g, q2b = q1b;
            if (second != first)
                n2 = FitFlatColour(second, true, out k2, out q2r, out q2g, out q2b);
            if (8 * (n1 + n2) < error)
            {
                error = 8 * (n1 + n2);
                (m1, m2) = (k1, k2);
                block = ((ulong)q1r << 60) | ((ulong)q2r << 56) | ((ulong)q1g << 52) | ((ulong)q2g << 48) | ((ulong)q1b << 44) | ((ulong)q2b << 40);
            }
        }
        // Pixel i's selector is its half's modifier: bit i the low bit, bit 16 + i the high one.
        uint secondHalf = flip == 0 ? 0xFF00u : 0xCCCCu;
        uint low = ((m1 & 1) != 0 ? ~secondHalf & 0xFFFF : 0) | ((m2 & 1) != 0 ? secondHalf : 0);
        uint high = ((m1 & 2) != 0 ? ~secondHalf & 0xFFFF : 0) | ((m2 & 2) != 0 ? secondHalf : 0);
        block |= ((ulong)(m1 >> 2) << 37) | ((ulong)(m2 >> 2) << 34) | ((ulong)flip << 32) | (high << 16) | low;
        if (first == second && error > 0)
        {
            var (pr, pg, pb) = (FlatPlanes[first & 255], FlatPlanes[256 + ((first >> 8) & 255)], FlatPlanes[first >> 16]);
            if (pr.Error + pg.Error + pb.Error < error)
            {
                error = pr.Error + pg.Error + pb.Error;
                block = PackPlanar(pr.O, pr.H, pr.V, pg.O, pg.H, pg.V, pb.O, pb.H, pb.V);
            }
        }
        return block;
    }

    // Individual and differential modes. Fields per lane in etc1[field * 8 + lane]: differential, flip,
    // base 1 r g b, base 2 r g b (quantised), table 1, table 2. Also returns the flip and each half's
    // summed modifiers. With a refit (those of an earlier fit), the halves keep that flip and each base is
    // the mean of its pixels less the modifiers they took, as if the paints were centred on them: a half of
    // two colour clusters then gets a base between its paints rather than at its mean.
    // Each half's summed modifiers under a half-block fit's selectors, flip and tables' modifiers (small and
    // large of the first half, then of the second, a byte each).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (V Flip, V Shift1, V Shift2) Shifts(V flip, V selectors, V modifiers)
    {
        V byte255 = Vector256.Create(255), one = Vector256.Create(1);
        V small1 = modifiers & byte255, large1 = (modifiers >> 8) & byte255, small2 = (modifiers >> 16) & byte255, large2 = modifiers >>> 24;
        V shift1 = V.Zero, shift2 = V.Zero;
        for (int i = 0; i < 16; i++)
        {
            V inSecond = Select(flip, (i & 2) != 0 ? Vector256<int>.AllBitsSet : V.Zero, i >= 8 ? Vector256<int>.AllBitsSet : V.Zero);
            V large = Vector256.Equals((selectors >> i) & one, one);
            V negative = Vector256.Equals((selectors >> (16 + i)) & one, one);
            V modifier = Select(inSecond, Select(large, large2, small2), Select(large, large1, small1));
            V m = Select(negative, V.Zero - modifier, modifier);
            shift1 += Vector256.AndNot(m, inSecond);
            shift2 += m & inSecond;
        }
        return (flip, shift1, shift2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FitHalves(ref Pixels r, ref Pixels g, ref Pixels b, Span<int> fields, out V error, out V selectors,
        out V flipUsed, out V modifiers, (V Flip, V Shift1, V Shift2)? refit, V settled = default)
    {
        // Sums of the 2 x 2 quadrants: quadrant (x half) * 2 + (y half).
        Span<V> q = stackalloc V[12];
        q.Clear();
        for (int i = 0; i < 16; i++)
        {
            int k = (((i >> 3) << 1) | ((i >> 1) & 1)) * 3;
            q[k] += r[i];
            q[k + 1] += g[i];
            q[k + 2] += b[i];
        }
        // Split by x (flip 0): quadrants {0,1} | {2,3}; by y (flip 1): {0,2} | {1,3}. The split whose halves
        // differ more leaves less spread inside each half.
        V spread0 = V.Zero, spread1 = V.Zero;
        Span<V> h1 = stackalloc V[3], h2 = stackalloc V[3];
        for (int c = 0; c < 3; c++)
        {
            V x0 = q[c] + q[3 + c], x1 = q[6 + c] + q[9 + c], y0 = q[c] + q[6 + c], y1 = q[3 + c] + q[9 + c];
            spread0 += Square(x0 - x1);
            spread1 += Square(y0 - y1);
            h1[c] = x0;
            h2[c] = x1;
        }
        V flip = refit is { } earlier ? earlier.Flip : Vector256.GreaterThan(spread1, spread0);
        flipUsed = flip;
        for (int c = 0; c < 3; c++)
        {
            h1[c] = Select(flip, q[c] + q[6 + c], h1[c]);
            h2[c] = Select(flip, q[3 + c] + q[9 + c], h2[c]);
            if (refit is { } shifted)
            {
                h1[c] -= shifted.Shift1;
                h2[c] -= shifted.Shift2;
            }
        }

        // Differential when every 5-bit delta fits, individual 4-bit halves otherwise.
        Span<V> base1 = stackalloc V[3], base2 = stackalloc V[3], quant1 = stackalloc V[3], quant2 = stackalloc V[3];
        V fits = Vector256<int>.AllBitsSet;
        for (int c = 0; c < 3; c++)
        {
            quant1[c] = RoundScaled(h1[c], 31f / 2040f, 31);
            quant2[c] = RoundScaled(h2[c], 31f / 2040f, 31);
            V delta = quant2[c] - quant1[c];
            fits &= Vector256.GreaterThanOrEqual(delta, Vector256.Create(-4)) & Vector256.LessThanOrEqual(delta, Vector256.Create(3));
        }
        for (int c = 0; c < 3; c++)
        {
            V i1 = RoundScaled(h1[c], 15f / 2040f, 15), i2 = RoundScaled(h2[c], 15f / 2040f, 15);
            base1[c] = Select(fits, Expand5(quant1[c]), Expand4(i1));
            base2[c] = Select(fits, Expand5(quant2[c]), Expand4(i2));
            quant1[c] = Select(fits, quant1[c], i1);
            quant2[c] = Select(fits, quant2[c], i2);
        }

        // Offsets from each pixel's base: the squared length, and the sum s along the grey axis.
        Span<V> signed = stackalloc V[16], magnitude = stackalloc V[16], second = stackalloc V[16];
        V constant = V.Zero;
        // A pixel in the second half by y only has the second base where the split is by y; by x only, where
        // it is by x; by both or neither, always or never.
        Span<V> secondByY = stackalloc V[3], secondByX = stackalloc V[3];
        for (int c = 0; c < 3; c++)
        {
            secondByY[c] = Select(flip, base2[c], base1[c]);
            secondByX[c] = Select(flip, base1[c], base2[c]);
        }
        for (int i = 0; i < 16; i++)
        {
            bool byY = (i & 2) != 0, byX = i >= 8;
            second[i] = byY == byX ? (byY ? Vector256<int>.AllBitsSet : V.Zero) : byY ? flip : ~flip;
            Span<V> own = byY == byX ? (byY ? base2 : base1) : byY ? secondByY : secondByX;
            V dr = r[i] - own[0];
            V dg = g[i] - own[1];
            V db = b[i] - own[2];
            constant += dr * dr + dg * dg + db * db;
            V s = dr + dg + db;
            signed[i] = s;
            magnitude[i] = Vector256.Abs(s);
        }

        // The magnitudes in half order: the eight pixels of the first half, then the second's.
        ReadOnlySpan<byte> halves = Halves;
        Span<V> ordered = stackalloc V[16];
        for (int k = 0; k < 16; k++)
            ordered[k] = Select(flip, magnitude[halves[16 + k]], magnitude[halves[k]]);

        // Ignoring clamping, modifier m costs 3 m^2 - 2 m s on a pixel; the sign of m follows s. With the
        // table's small and large modifiers a and b, the large one is taken where 2 |s| > 3 (a + b), and a
        // half costs 24 a^2 - 2 a (sum of |s|) - (b - a) (sum of the excess of 2 |s| over 3 (a + b)).
        ReadOnlySpan<int> intensity = Etc2Tables.Intensity;
        // Twice the magnitudes, the first half's in the low 16 bits of each lane and the second's in the high:
        // one 16-bit pass over eight words sums the excess over a threshold for both halves (at most
        // 8 * 2 * 765, which 16 bits hold).
        Span<Vector256<short>> twice = stackalloc Vector256<short>[8];
        V sum1 = V.Zero, sum2 = V.Zero;
        for (int k = 0; k < 8; k++)
        {
            sum1 += ordered[k];
            sum2 += ordered[8 + k];
            twice[k] = ((ordered[k] + ordered[k]) | ((ordered[8 + k] + ordered[8 + k]) << 16)).AsInt16();
        }
        V best1 = Vector256.Create(int.MaxValue), best2 = best1;
        V table1 = V.Zero, table2 = V.Zero, small1 = V.Zero, large1 = V.Zero, small2 = V.Zero, large2 = V.Zero;
        for (int t = 0; t < 8; t++)
        {
            int small = intensity[t * 4], large = intensity[t * 4 + 1];
            var threshold = Vector256.Create((short)(3 * (small + large)));
            var over = Vector256<short>.Zero;
            for (int k = 0; k < 8; k++)
                over += Vector256.Max(Vector256<short>.Zero, twice[k] - threshold);
            V over1 = over.AsInt32() & Vector256.Create(0xFFFF), over2 = over.AsInt32() >>> 16;
            V flatCost = Vector256.Create(24 * small * small);
            V error1 = flatCost - sum1 * (2 * small) - over1 * (large - small);
            V error2 = flatCost - sum2 * (2 * small) - over2 * (large - small);
            V better1 = Vector256.LessThan(error1, best1), better2 = Vector256.LessThan(error2, best2);
            V tv = Vector256.Create(t), sv = Vector256.Create(small), lv = Vector256.Create(large);
            best1 = Select(better1, error1, best1);
            table1 = Select(better1, tv, table1);
            small1 = Select(better1, sv, small1);
            large1 = Select(better1, lv, large1);
            best2 = Select(better2, error2, best2);
            table2 = Select(better2, tv, table2);
            small2 = Select(better2, sv, small2);
            large2 = Select(better2, lv, large2);
        }

        selectors = V.Zero;
        V threshold1 = (small1 + large1) * 3, threshold2 = (small2 + large2) * 3;
        for (int i = 0; i < 16; i++)
        {
            V m = magnitude[i];
            V useLarge = Vector256.GreaterThan(m + m, Select(second[i], threshold2, threshold1));
            V negative = Vector256.LessThan(signed[i], V.Zero);
            selectors |= ((useLarge & Vector256.Create(1)) << i) | ((negative & Vector256.Create(1)) << (16 + i));
        }
        error = constant + best1 + best2;
        // Where a paint colour clamps, the grey-axis estimate is off: the exact nearest colours instead.
        // Each half's paints reach its base plus and minus its large modifier. (Lanes settled elsewhere need
        // no exact figure.)
        V low1 = Vector256.Min(Vector256.Min(base1[0], base1[1]), base1[2]), high1 = Vector256.Max(Vector256.Max(base1[0], base1[1]), base1[2]);
        V low2 = Vector256.Min(Vector256.Min(base2[0], base2[1]), base2[2]), high2 = Vector256.Max(Vector256.Max(base2[0], base2[1]), base2[2]);
        V clamps = Vector256.LessThan(Vector256.Min(low1 - large1, low2 - large2), V.Zero)
            | Vector256.GreaterThan(Vector256.Max(high1 + large1, high2 + large2), Vector256.Create(255));
        if (!Vector256.EqualsAll(clamps & ~settled, V.Zero))
        {
            Span<V> paints1 = stackalloc V[12], paints2 = stackalloc V[12];
            for (int c = 0; c < 3; c++)
            {
                paints1[c] = Clamp255(base1[c] + small1);
                paints1[3 + c] = Clamp255(base1[c] + large1);
                paints1[6 + c] = Clamp255(base1[c] - small1);
                paints1[9 + c] = Clamp255(base1[c] - large1);
                paints2[c] = Clamp255(base2[c] + small2);
                paints2[3 + c] = Clamp255(base2[c] + large2);
                paints2[6 + c] = Clamp255(base2[c] - small2);
                paints2[9 + c] = Clamp255(base2[c] - large2);
            }
            Nearest(ref r, ref g, ref b, paints1, paints2, second, out error, out selectors);
        }

        // Each half's table's modifiers, for a refit.
        modifiers = small1 | (large1 << 8) | (small2 << 16) | (large2 << 24);

        Store(fields, 0, fits);
        Store(fields, 1, flip);
        for (int c = 0; c < 3; c++)
        {
            Store(fields, 2 + c, quant1[c]);
            Store(fields, 5 + c, quant2[c]);
        }
        Store(fields, 8, table1);
        Store(fields, 9, table2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store(Span<int> fields, int field, V value) => value.StoreUnsafe(ref MemoryMarshal.GetReference(fields), (nuint)(field * Lanes));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong PackHalves(ReadOnlySpan<int> f, int j, uint selectors)
    {
        ulong block;
        if (f[0 * Lanes + j] != 0)
        {
            int ar = f[2 * Lanes + j], ag = f[3 * Lanes + j], ab = f[4 * Lanes + j], br = f[5 * Lanes + j], bg = f[6 * Lanes + j], bb = f[7 * Lanes + j];
            block = ((ulong)ar << 59) | ((ulong)((br - ar) & 7) << 56) | ((ulong)ag << 51) | ((ulong)((bg - ag) & 7) << 48)
                | ((ulong)ab << 43) | ((ulong)((bb - ab) & 7) << 40) | (1UL << 33);
        }
        else
        {
            block = ((ulong)f[2 * Lanes + j] << 60) | ((ulong)f[5 * Lanes + j] << 56) | ((ulong)f[3 * Lanes + j] << 52) | ((ulong)f[6 * Lanes + j] << 48) | ((ulong)f[4 * Lanes + j] << 44) | ((ulong)f[7 * Lanes + j] << 40);
        }
        return block | ((ulong)f[8 * Lanes + j] << 37) | ((ulong)f[9 * Lanes + j] << 34) | ((ulong)(f[1 * Lanes + j] & 1) << 32) | selectors;
    }

    // What no plane through one channel's 16 values can fit: their spread less its parts along the constant,
    // x and y (orthogonal over the block, with weights 1, 2 x - 3 and 2 y - 3).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static VF PlaneResidual(ref Pixels p)
    {
        V squares = V.Zero;
        for (int i = 0; i < 16; i++)
            squares += p[i] * p[i];
        V c0 = p[0] + p[1] + p[2] + p[3], c1 = p[4] + p[5] + p[6] + p[7], c2 = p[8] + p[9] + p[10] + p[11], c3 = p[12] + p[13] + p[14] + p[15];
        V r0 = p[0] + p[4] + p[8] + p[12], r1 = p[1] + p[5] + p[9] + p[13], r2 = p[2] + p[6] + p[10] + p[14], r3 = p[3] + p[7] + p[11] + p[15];
        VF sum = Vector256.ConvertToSingle(c0 + c1 + c2 + c3);
        VF sx = Vector256.ConvertToSingle(((c3 - c0) << 1) + (c3 - c0) + (c2 - c1)), sy = Vector256.ConvertToSingle(((r3 - r0) << 1) + (r3 - r0) + (r2 - r1));
        return Vector256.ConvertToSingle(squares) - sum * sum * (1 / 16f) - (sx * sx + sy * sy) * (1 / 80f);
    }

    // The least-squares plane of one channel, rounded once. Fields: o, h, v.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static V FitPlane(ref Pixels p, int bits, Span<int> fields, int field)
    {
        // Column and row sums give the sums weighted by 2 x - 3 and 2 y - 3.
        V c0 = p[0] + p[1] + p[2] + p[3], c1 = p[4] + p[5] + p[6] + p[7], c2 = p[8] + p[9] + p[10] + p[11], c3 = p[12] + p[13] + p[14] + p[15];
        V r0 = p[0] + p[4] + p[8] + p[12], r1 = p[1] + p[5] + p[9] + p[13], r2 = p[2] + p[6] + p[10] + p[14], r3 = p[3] + p[7] + p[11] + p[15];
        V sum = c0 + c1 + c2 + c3;
        V sx = ((c3 - c0) << 1) + (c3 - c0) + (c2 - c1), sy = ((r3 - r0) << 1) + (r3 - r0) + (r2 - r1);
        // Slopes per pixel are sx / 40 and sy / 40; the origin is the mean less 1.5 of each.
        VF mean = Vector256.ConvertToSingle(sum) * (1 / 16f), gx = Vector256.ConvertToSingle(sx) * (1 / 40f), gy = Vector256.ConvertToSingle(sy) * (1 / 40f);
        VF origin = mean - (gx + gy) * 1.5f;
        int max = (1 << bits) - 1;
        float scale = max / 255f;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        V Expand(V v) => bits == 7 ? (v << 1) | (v >> 6) : (v << 2) | (v >> 4);
        // Each of o, h and v rounds down or up; the eight choices' errors follow from the plane's residual
        // (the same for all) and the quadratic form of the offsets from the exact plane, so only the least
        // costs a pass over the pixels.
        VF to = origin, th = origin + gx * 4, tv = origin + gy * 4;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        V Floor(VF value) => Vector256.Min(Vector256.Max(Vector256.ConvertToInt32(Vector256.Floor(value * scale)), V.Zero), Vector256.Create(max - 1));
        V lo = Floor(to), lh = Floor(th), lv = Floor(tv);
        VF o0 = Vector256.ConvertToSingle(Expand(lo)) - to, o1 = Vector256.ConvertToSingle(Expand(lo + Vector256.Create(1))) - to;
        VF h0 = Vector256.ConvertToSingle(Expand(lh)) - th, h1 = Vector256.ConvertToSingle(Expand(lh + Vector256.Create(1))) - th;
        VF v0 = Vector256.ConvertToSingle(Expand(lv)) - tv, v1 = Vector256.ConvertToSingle(Expand(lv + Vector256.Create(1))) - tv;
        VF bestCost = Vector256.Create(float.MaxValue);
        V qo = lo, qh = lh, qv = lv;
        for (int choice = 0; choice < 8; choice++)
        {
            VF d0 = (choice & 1) != 0 ? o1 : o0, d1 = (choice & 2) != 0 ? h1 : h0, d2 = (choice & 4) != 0 ? v1 : v0;
            VF cost = d0 * (d0 * PlaneGram[0] + d1 * PlaneGram[1] + d2 * PlaneGram[2]) + d1 * (d1 * PlaneGram[3] + d2 * PlaneGram[4]) + d2 * d2 * PlaneGram[5];
            V better = Vector256.LessThan(cost, bestCost).AsInt32();
            bestCost = Vector256.Min(cost, bestCost);
            qo = Select(better, (choice & 1) != 0 ? lo + Vector256.Create(1) : lo, qo);
            qh = Select(better, (choice & 2) != 0 ? lh + Vector256.Create(1) : lh, qh);
            qv = Select(better, (choice & 4) != 0 ? lv + Vector256.Create(1) : lv, qv);
        }
        Store(fields, field, qo);
        Store(fields, field + 1, qh);
        Store(fields, field + 2, qv);
        V eo = Expand(qo), eh = Expand(qh) - Expand(qo), ev = Expand(qv) - Expand(qo);
        V error = V.Zero;
        V column = (eo << 2) + Vector256.Create(2);
        for (int x = 0; x < 4; x++, column += eh)
        {
            V at = column;
            for (int y = 0; y < 4; y++, at += ev)
            {
                V d = Clamp255(Vector256.ShiftRightArithmetic(at, 2)) - p[x * 4 + y];
                // Differences fit 16 bits with a clear upper half: one multiply-add squares them.
                error += Avx2.IsSupported ? Avx2.MultiplyAddAdjacent((d & Vector256.Create(0xFFFF)).AsInt16(), (d & Vector256.Create(0xFFFF)).AsInt16()) : Square(d);
            }
        }
        return error;
    }

    // The plane's value at pixel (x, y) is o (4 - x - y) / 4 + h x / 4 + v y / 4: the sums over the block of
    // the products of those weights, as oo, 2 oh, 2 ov, hh, 2 hv, vv.
    static readonly float[] PlaneGram = BuildPlaneGram();

    static float[] BuildPlaneGram()
    {
        float oo = 0, oh = 0, ov = 0, hh = 0, hv = 0, vv = 0;
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 4; y++)
            {
                float o = (4 - x - y) / 4f, h = x / 4f, v = y / 4f;
                (oo, oh, ov, hh, hv, vv) = (oo + o * o, oh + o * h, ov + o * v, hh + h * h, hv + h * v, vv + v * v);
            }
        }
        return [oo, 2 * oh, 2 * ov, hh, 2 * hv, vv];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int SignExtend3(int v) => (v << 29) >> 29;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong PackPlanar(ReadOnlySpan<int> f, int j) =>
        PackPlanar(f[j], f[Lanes + j], f[2 * Lanes + j], f[3 * Lanes + j], f[4 * Lanes + j], f[5 * Lanes + j], f[6 * Lanes + j], f[7 * Lanes + j], f[8 * Lanes + j]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong PackPlanar(int ro, int rh, int rv, int go, int gh, int gv, int bo, int bh, int bv)
    {
        ulong block = ((ulong)ro << 57) | ((ulong)(go >> 6) << 56) | ((ulong)(go & 63) << 49) | ((ulong)(bo >> 5) << 48)
            | ((ulong)((bo >> 3) & 3) << 43) | ((ulong)(bo & 7) << 39) | ((ulong)(rh >> 1) << 34) | (1UL << 33) | ((ulong)(rh & 1) << 32)
            | ((ulong)gh << 25) | ((ulong)bh << 19) | ((ulong)rv << 13) | ((ulong)gv << 6) | (uint)bv;
        // Red and green must not overflow their differential pairs; blue must.
        if ((ro >> 2) + SignExtend3(((ro & 3) << 1) | (go >> 6)) < 0)
            block |= 1UL << 63;
        int go2 = go & 63;
        if ((go2 >> 2) + SignExtend3(((go2 & 3) << 1) | (bo >> 5)) < 0)
            block |= 1UL << 55;
        block |= ((bo >> 3) & 3) + ((bo & 7) >> 1) >= 4 ? 7UL << 45 : 1UL << 42;
        return block;
    }

    // T and H: the block split in two across its widest channel at the middle of its range, each part's
    // mean rounded to 4 bits. T keeps one part's colour exact and spreads the other over c - d, c, c + d;
    // H spreads both over c +- d. Fields: colour 1 r g b, colour 2 r g b, distance index.
    // Summed modifiers of a block's halves (a base six levels off its pixels' centre in each) above which a
    // refit of the halves may pay.
    const int OffCentre = 48;

    // Summed squared error of a block (32 levels a channel and pixel) above which the harder search keeps to
    // its first fits.
    const int WildError = 16 * 3 * 32 * 32;

    // Blocks whose every channel spans less than this are smooth enough that the half-block and planar fits
    // leave a two-colour one nothing to gain: its colours are a 4-bit step (17 levels) apart at best.
    const int MinimumTwoColourRange = 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static V WidestRange(ref Pixels r, ref Pixels g, ref Pixels b)
    {
        V minR = r[0], maxR = r[0], minG = g[0], maxG = g[0], minB = b[0], maxB = b[0];
        for (int i = 1; i < 16; i++)
        {
            minR = Vector256.Min(minR, r[i]); maxR = Vector256.Max(maxR, r[i]);
            minG = Vector256.Min(minG, g[i]); maxG = Vector256.Max(maxG, g[i]);
            minB = Vector256.Min(minB, b[i]); maxB = Vector256.Max(maxB, b[i]);
        }
        return Vector256.Max(Vector256.Max(maxR - minR, maxG - minG), maxB - minB);
    }

    // The block split in two across its widest channel at the middle of its range: per part the pixel count,
    // channel sums, summed squares and rounded 4-bit mean.
    struct TwoParts
    {
        public V Count1, Count2, Sum1R, Sum1G, Sum1B, Sum2R, Sum2G, Sum2B, Squares1, Squares2;
        public V C1R, C1G, C1B, C2R, C2G, C2B;

        // Both parts hold pixels.
        public V Valid;

        // The least error of any T or H block on these parts: a paint is a part's 4-bit colour moved along
        // the grey axis, so what lies across that axis stays, both the pixels' spread about their part's mean
        // and the rounded colour's miss of it.
        public V Bound;
    }

    // With refine, one step of 2-means follows: every pixel joins the part whose mean is nearer, so a pixel
    // between two clusters (the soft edge of a letter) goes with the one it is closer to.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    // With towardsExtreme, the first part is instead the pixels within a quarter of the range of whichever
    // end of the widest channel holds more of them (a background), the second the rest (what lies on it).
    static TwoParts SplitInTwo(ref Pixels r, ref Pixels g, ref Pixels b, Span<V> second, bool refine = false, bool towardsExtreme = false)
    {
        V minR = r[0], maxR = r[0], minG = g[0], maxG = g[0], minB = b[0], maxB = b[0];
        for (int i = 1; i < 16; i++)
        {
            minR = Vector256.Min(minR, r[i]); maxR = Vector256.Max(maxR, r[i]);
            minG = Vector256.Min(minG, g[i]); maxG = Vector256.Max(maxG, g[i]);
            minB = Vector256.Min(minB, b[i]); maxB = Vector256.Max(maxB, b[i]);
        }
        V wr = maxR - minR, wg = maxG - minG, wb = maxB - minB;
        V useG = Vector256.GreaterThanOrEqual(wg, wr) & Vector256.GreaterThanOrEqual(wg, wb);
        V useB = Vector256.AndNot(Vector256.GreaterThanOrEqual(wb, wr) & Vector256.GreaterThanOrEqual(wb, wg), useG);
        V twiceMiddle = Select(useG, minG + maxG, Select(useB, minB + maxB, minR + maxR));

        if (towardsExtreme)
        {
            V low = Select(useG, minG, Select(useB, minB, minR)), high = Select(useG, maxG, Select(useB, maxB, maxR));
            V lowEdge = (low << 2) + (high - low), highEdge = (high << 2) - (high - low), moreLow = V.Zero;
            for (int i = 0; i < 16; i++)
            {
                V axis = Select(useG, g[i], Select(useB, b[i], r[i])) << 2;
                moreLow += Vector256.GreaterThan(axis, highEdge) - Vector256.LessThan(axis, lowEdge);
            }
            V byLow = Vector256.GreaterThanOrEqual(moreLow, V.Zero);
            for (int i = 0; i < 16; i++)
            {
                V axis = Select(useG, g[i], Select(useB, b[i], r[i])) << 2;
                second[i] = Select(byLow, Vector256.GreaterThanOrEqual(axis, lowEdge), Vector256.LessThanOrEqual(axis, highEdge));
            }
        }
        else
        {
            for (int i = 0; i < 16; i++)
            {
                V axis = Select(useG, g[i], Select(useB, b[i], r[i]));
                second[i] = Vector256.GreaterThan(axis + axis, twiceMiddle);
            }
        }
        if (refine)
        {
            V count = V.Zero, r1 = V.Zero, g1 = V.Zero, b1 = V.Zero, r2 = V.Zero, g2 = V.Zero, b2 = V.Zero;
            for (int i = 0; i < 16; i++)
            {
                V s = second[i];
                count -= s;
                r2 += r[i] & s; g2 += g[i] & s; b2 += b[i] & s;
                r1 += Vector256.AndNot(r[i], s); g1 += Vector256.AndNot(g[i], s); b1 += Vector256.AndNot(b[i], s);
            }
            VF one = Vector256.Create(1f);
            VF inverse1 = one / Vector256.ConvertToSingle(Vector256.Max(Vector256.Create(16) - count, Vector256.Create(1)));
            VF inverse2 = one / Vector256.ConvertToSingle(Vector256.Max(count, Vector256.Create(1)));
            VF m1r = Vector256.ConvertToSingle(r1) * inverse1, m1g = Vector256.ConvertToSingle(g1) * inverse1, m1b = Vector256.ConvertToSingle(b1) * inverse1;
            VF m2r = Vector256.ConvertToSingle(r2) * inverse2, m2g = Vector256.ConvertToSingle(g2) * inverse2, m2b = Vector256.ConvertToSingle(b2) * inverse2;
            V both = Vector256.GreaterThan(count, V.Zero) & Vector256.LessThan(count, Vector256.Create(16));
            for (int i = 0; i < 16; i++)
            {
                VF pr = Vector256.ConvertToSingle(r[i]), pg = Vector256.ConvertToSingle(g[i]), pb = Vector256.ConvertToSingle(b[i]);
                VF d1 = (pr - m1r) * (pr - m1r) + (pg - m1g) * (pg - m1g) + (pb - m1b) * (pb - m1b);
                VF d2 = (pr - m2r) * (pr - m2r) + (pg - m2g) * (pg - m2g) + (pb - m2b) * (pb - m2b);
                second[i] = Select(both, Vector256.LessThan(d2, d1).AsInt32(), second[i]);
            }
        }

        TwoParts parts = default;
        V grey1 = V.Zero, grey2 = V.Zero;
        for (int i = 0; i < 16; i++)
        {
            V s = second[i];
            parts.Count2 -= s;
            parts.Sum2R += r[i] & s; parts.Sum2G += g[i] & s; parts.Sum2B += b[i] & s;
            V square = r[i] * r[i] + g[i] * g[i] + b[i] * b[i], sum = r[i] + g[i] + b[i];
            parts.Squares2 += square & s;
            parts.Squares1 += Vector256.AndNot(square, s);
            parts.Sum1R += Vector256.AndNot(r[i], s); parts.Sum1G += Vector256.AndNot(g[i], s); parts.Sum1B += Vector256.AndNot(b[i], s);
            grey2 += (sum * sum) & s;
            grey1 += Vector256.AndNot(sum * sum, s);
        }
        parts.Count1 = Vector256.Create(16) - parts.Count2;
        parts.Valid = Vector256.GreaterThan(parts.Count1, V.Zero) & Vector256.GreaterThan(parts.Count2, V.Zero);
        VF n1 = Vector256.ConvertToSingle(Vector256.Max(parts.Count1, Vector256.Create(1))), n2 = Vector256.ConvertToSingle(Vector256.Max(parts.Count2, Vector256.Create(1)));
        VF scale1 = Vector256.Create(15f / 255f) / n1, scale2 = Vector256.Create(15f / 255f) / n2;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        V Round4(V sum, VF scale) => Vector256.Min(Vector256.ConvertToInt32(Vector256.ConvertToSingle(sum) * scale + Vector256.Create(0.5f)), Vector256.Create(15));
        (parts.C1R, parts.C1G, parts.C1B) = (Round4(parts.Sum1R, scale1), Round4(parts.Sum1G, scale1), Round4(parts.Sum1B, scale1));
        (parts.C2R, parts.C2G, parts.C2B) = (Round4(parts.Sum2R, scale2), Round4(parts.Sum2G, scale2), Round4(parts.Sum2B, scale2));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static VF F(V v) => Vector256.ConvertToSingle(v);
        // Across the grey axis: |v|^2 - (v . (1, 1, 1))^2 / 3, summed about each part's mean, plus n times
        // that of the rounded colour's offset from the mean.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static VF Across(V squares, V grey, V sr, V sg, V sb, VF n, V cr, V cg, V cb)
        {
            VF mr = F(sr) / n, mg = F(sg) / n, mb = F(sb) / n, mean = mr + mg + mb;
            VF spread = F(squares) - n * (mr * mr + mg * mg + mb * mb) - (F(grey) - n * mean * mean) * (1 / 3f);
            VF dr = F(Expand4(cr)) - mr, dg = F(Expand4(cg)) - mg, db = F(Expand4(cb)) - mb, t = dr + dg + db;
            return spread + n * (dr * dr + dg * dg + db * db - t * t * (1 / 3f));
        }
        parts.Bound = Vector256.ConvertToInt32(Across(parts.Squares1, grey1, parts.Sum1R, parts.Sum1G, parts.Sum1B, n1, parts.C1R, parts.C1G, parts.C1B)
            + Across(parts.Squares2, grey2, parts.Sum2R, parts.Sum2G, parts.Sum2B, n2, parts.C2R, parts.C2G, parts.C2B));
        return parts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FitTwoColours(ref Pixels r, ref Pixels g, ref Pixels b, V rival, bool refine, out V tError, out V tSelectors, out V hError, out V hSelectors,
        Span<int> tFields, Span<int> hFields)
    {
        Span<V> second = stackalloc V[16];
        var parts = SplitInTwo(ref r, ref g, ref b, second, refine);
        V count1 = parts.Count1, count2 = parts.Count2, squares1 = parts.Squares1, squares2 = parts.Squares2;
        V sum1r = parts.Sum1R, sum1g = parts.Sum1G, sum1b = parts.Sum1B, sum2r = parts.Sum2R, sum2g = parts.Sum2G, sum2b = parts.Sum2B;
        V c1r = parts.C1R, c1g = parts.C1G, c1b = parts.C1B, c2r = parts.C2R, c2g = parts.C2G, c2b = parts.C2B;
        V valid = parts.Valid;
        V e1r = Expand4(c1r), e1g = Expand4(c1g), e1b = Expand4(c1b), e2r = Expand4(c2r), e2g = Expand4(c2g), e2b = Expand4(c2b);

        Span<V> length = stackalloc V[16], signed = stackalloc V[16], magnitude = stackalloc V[16];
        Offsets(ref r, ref g, ref b, parts, second, length, signed, magnitude, out V lengthSum, out V magnitudeSum);

        // H: every pixel moves by d towards its side: error = sum |d|^2 - 2 d sum |s| + 48 d^2.
        ReadOnlySpan<int> distances = Etc2Tables.Distance;
        V bestH = Vector256.Create(int.MaxValue), hIndex = V.Zero;
        for (int d = 0; d < 8; d++)
        {
            int dv = distances[d];
            V e = lengthSum - magnitudeSum * (2 * dv) + Vector256.Create(48 * dv * dv);
            V better = Vector256.LessThan(e, bestH);
            bestH = Select(better, e, bestH);
            hIndex = Select(better, Vector256.Create(d), hIndex);
        }
        V packed1 = (c1r << 8) | (c1g << 4) | c1b, packed2 = (c2r << 8) | (c2g << 4) | c2b;
        V same = Vector256.Equals(packed1, packed2);
        // Equal colours fix the order bit to 1: only odd distance indices are readable then.
        hIndex = Select(same, hIndex | Vector256.Create(1), hIndex);
        hError = Select(valid & ~same, bestH, Vector256.Create(int.MaxValue));
        // The order bit is the lowest bit of the index; where it disagrees with the colours' order, swap them.
        V ordered = Vector256.GreaterThanOrEqual(packed1, packed2) & Vector256.Create(1);
        V swap = Vector256.Equals(ordered, hIndex & Vector256.Create(1)) ^ Vector256<int>.AllBitsSet;
        hSelectors = V.Zero;
        for (int i = 0; i < 16; i++)
        {
            // Paints: 0 = c1 + d, 1 = c1 - d, 2 = c2 + d, 3 = c2 - d.
            V part = second[i] ^ swap;
            V msb = part & Vector256.Create(1), lsb = Vector256.LessThan(signed[i], V.Zero) & Vector256.Create(1);
            hSelectors |= (lsb << i) | (msb << (16 + i));
        }
        Store(hFields, 0, Select(swap, c2r, c1r));
        Store(hFields, 1, Select(swap, c2g, c1g));
        Store(hFields, 2, Select(swap, c2b, c1b));
        Store(hFields, 3, Select(swap, c1r, c2r));
        Store(hFields, 4, Select(swap, c1g, c2g));
        Store(hFields, 5, Select(swap, c1b, c2b));
        Store(hFields, 6, hIndex);
        V hDistance = DistanceOf(hIndex);
        V hClamps = Vector256.LessThan(Vector256.Min(Vector256.Min(c1r, c1g), Vector256.Min(Vector256.Min(c1b, c2r), Vector256.Min(c2g, c2b))) * 17 - hDistance, V.Zero)
            | Vector256.GreaterThan(Vector256.Max(Vector256.Max(c1r, c1g), Vector256.Max(Vector256.Max(c1b, c2r), Vector256.Max(c2g, c2b))) * 17 + hDistance, Vector256.Create(255));
        if (Vector256.EqualsAny(hClamps & valid, Vector256<int>.AllBitsSet))
        {
            Span<V> hPaints = stackalloc V[12];
            V f1r = Select(swap, e2r, e1r), f1g = Select(swap, e2g, e1g), f1b = Select(swap, e2b, e1b);
            V f2r = Select(swap, e1r, e2r), f2g = Select(swap, e1g, e2g), f2b = Select(swap, e1b, e2b);
            (hPaints[0], hPaints[1], hPaints[2]) = (Clamp255(f1r + hDistance), Clamp255(f1g + hDistance), Clamp255(f1b + hDistance));
            (hPaints[3], hPaints[4], hPaints[5]) = (Clamp255(f1r - hDistance), Clamp255(f1g - hDistance), Clamp255(f1b - hDistance));
            (hPaints[6], hPaints[7], hPaints[8]) = (Clamp255(f2r + hDistance), Clamp255(f2g + hDistance), Clamp255(f2b + hDistance));
            (hPaints[9], hPaints[10], hPaints[11]) = (Clamp255(f2r - hDistance), Clamp255(f2g - hDistance), Clamp255(f2b - hDistance));
            Nearest(ref r, ref g, ref b, hPaints, hPaints, [], out V hExact, out V hExactSelectors);
            hError = Select(hClamps & valid & ~same, hExact, hError);
            hSelectors = Select(hClamps, hExactSelectors, hSelectors);
        }
        // Re-centring pays only where the first fit came near the error to beat.
        if (Vector256.LessThanAny(hError, Competitive(rival)))
            RecentreH(ref r, ref g, ref b, hDistance, hIndex, valid & ~same, ref hError, ref hSelectors, hFields);

        // T. The exact part (the tighter of the two: its pixels cost their whole length) keeps its colour;
        // the other's colour c spreads over c - d, c, c + d: either each pixel takes the nearest of the three
        // around the part's rounded mean (estimated along the grey axis), or every pixel takes c + d (or
        // c - d) with c rounded from the mean less d (plus d), whose error follows in closed form from the
        // part's sums.
        V secondSpread = V.Zero;
        for (int i = 0; i < 16; i++)
            secondSpread += length[i] & second[i];
        V tighter = Vector256.LessThan(secondSpread + secondSpread, lengthSum);
        FitT(ref r, ref g, ref b, parts, second, length, magnitude, lengthSum, tighter, rival, tFields, out V tBest, out tSelectors);
        tBest = Select(valid, tBest, Vector256.Create(int.MaxValue));
        if (refine && !Vector256.EqualsAll(rival, V.Zero))
        {
            // Then a part of one colour at one end (a background) beside the rest (a letter and its soft rim,
            // spread along the grey axis), which the split at the middle cuts the wrong way.
            Span<V> otherSecond = stackalloc V[16], otherLength = stackalloc V[16], otherSigned = stackalloc V[16], otherMagnitude = stackalloc V[16];
            var other = SplitInTwo(ref r, ref g, ref b, otherSecond, towardsExtreme: true);
            Offsets(ref r, ref g, ref b, other, otherSecond, otherLength, otherSigned, otherMagnitude, out V otherSum, out _);
            Span<int> otherFields = stackalloc int[Lanes * 7];
            FitT(ref r, ref g, ref b, other, otherSecond, otherLength, otherMagnitude, otherSum, V.Zero, rival, otherFields, out V otherError, out V otherSelectors);
            V wins = other.Valid & Vector256.LessThan(otherError, tBest);
            if (!Vector256.EqualsAll(wins, V.Zero))
            {
                tBest = Select(wins, otherError, tBest);
                tSelectors = Select(wins, otherSelectors, tSelectors);
                for (int f = 0; f < 7; f++)
                    Store(tFields, f, Select(wins, Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(otherFields), (nuint)(f * Lanes)),
                        Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(tFields), (nuint)(f * Lanes))));
            }
        }
        tError = tBest;
    }

    // A closer guess at the least error of T or H on these parts: H's in closed form (every pixel moved by d
    // along the grey axis towards itself), or T's with either part exact (its pixels cost their whole offset)
    // and the other's offsets across the grey axis left.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static V TwoColourEstimate(ref Pixels r, ref Pixels g, ref Pixels b, in TwoParts parts, ReadOnlySpan<V> second)
    {
        V e1r = Expand4(parts.C1R), e1g = Expand4(parts.C1G), e1b = Expand4(parts.C1B), e2r = Expand4(parts.C2R), e2g = Expand4(parts.C2G), e2b = Expand4(parts.C2B);
        V length1 = V.Zero, length2 = V.Zero, magnitudes = V.Zero;
        VF across1 = VF.Zero, across2 = VF.Zero;
        for (int i = 0; i < 16; i++)
        {
            V s = second[i];
            V dr = r[i] - Select(s, e2r, e1r), dg = g[i] - Select(s, e2g, e1g), db = b[i] - Select(s, e2b, e1b);
            V l = dr * dr + dg * dg + db * db, sum = dr + dg + db;
            VF across = Vector256.ConvertToSingle(l - (sum * sum) / 3);
            length1 += Vector256.AndNot(l, s);
            length2 += l & s;
            across1 += Vector256.AndNot(across, s.AsSingle());
            across2 += across & s.AsSingle();
            magnitudes += Vector256.Abs(sum);
        }
        ReadOnlySpan<int> distances = Etc2Tables.Distance;
        V h = Vector256.Create(int.MaxValue), lengthSum = length1 + length2;
        for (int d = 0; d < 8; d++)
            h = Vector256.Min(h, lengthSum - magnitudes * (2 * distances[d]) + Vector256.Create(48 * distances[d] * distances[d]));
        V t = Vector256.Min(length1 + Vector256.ConvertToInt32(across2), length2 + Vector256.ConvertToInt32(across1));
        return Vector256.Max(Vector256.Min(h, t), V.Zero);
    }

    // Offsets of every pixel from its part's rounded colour: squared length, sum along the grey axis and its
    // magnitude, with the sums of lengths and magnitudes.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Offsets(ref Pixels r, ref Pixels g, ref Pixels b, in TwoParts parts, ReadOnlySpan<V> second, Span<V> length, Span<V> signed, Span<V> magnitude,
        out V lengthSum, out V magnitudeSum)
    {
        V e1r = Expand4(parts.C1R), e1g = Expand4(parts.C1G), e1b = Expand4(parts.C1B), e2r = Expand4(parts.C2R), e2g = Expand4(parts.C2G), e2b = Expand4(parts.C2B);
        lengthSum = magnitudeSum = V.Zero;
        for (int i = 0; i < 16; i++)
        {
            V s = second[i];
            V dr = r[i] - Select(s, e2r, e1r), dg = g[i] - Select(s, e2g, e1g), db = b[i] - Select(s, e2b, e1b);
            V l = dr * dr + dg * dg + db * db, sum = dr + dg + db;
            length[i] = l;
            signed[i] = sum;
            magnitude[i] = Vector256.Abs(sum);
            lengthSum += l;
            magnitudeSum += magnitude[i];
        }
    }

    // T on two parts: where tSwap is set the second part keeps its colour exactly, elsewhere the first; the
    // other's colour c spreads over c - d, c, c + d: either each pixel takes the nearest of the three around
    // the part's rounded mean (estimated along the grey axis), or every pixel takes c + d (or c - d) with c
    // rounded from the mean less d (plus d), whose error follows in closed form from the part's sums. Then
    // the exact nearest paints, and where that came near the error to beat, both colours re-centred.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FitT(ref Pixels r, ref Pixels g, ref Pixels b, in TwoParts parts, ReadOnlySpan<V> second, ReadOnlySpan<V> length, ReadOnlySpan<V> magnitude,
        V lengthSum, V tSwap, V rival, Span<int> tOut, out V exactError, out V tSelectors)
    {
        V count1 = parts.Count1, count2 = parts.Count2, squares1 = parts.Squares1, squares2 = parts.Squares2;
        V sum1r = parts.Sum1R, sum1g = parts.Sum1G, sum1b = parts.Sum1B, sum2r = parts.Sum2R, sum2g = parts.Sum2G, sum2b = parts.Sum2B;
        V c1r = parts.C1R, c1g = parts.C1G, c1b = parts.C1B, c2r = parts.C2R, c2g = parts.C2G, c2b = parts.C2B;
        V e1r = Expand4(c1r), e1g = Expand4(c1g), e1b = Expand4(c1b), e2r = Expand4(c2r), e2g = Expand4(c2g), e2b = Expand4(c2b);
        ReadOnlySpan<int> distances = Etc2Tables.Distance;
        Span<V> moving = stackalloc V[16];
        Span<V> paints = stackalloc V[12];
        V mr = Select(tSwap, sum1r, sum2r), mg = Select(tSwap, sum1g, sum2g), mb = Select(tSwap, sum1b, sum2b);
        V mn = Select(tSwap, count1, count2), msq = Select(tSwap, squares1, squares2);
        V meanR = Select(tSwap, c1r, c2r), meanG = Select(tSwap, c1g, c2g), meanB = Select(tSwap, c1b, c2b);
        // The part's mean as a 4-bit value before rounding (plus the half that rounds it).
        VF inverse = Vector256.Create(15f / 255f) / Vector256.ConvertToSingle(Vector256.Max(mn, Vector256.Create(1)));
        VF half = Vector256.Create(0.5f);
        VF scaledR = Vector256.ConvertToSingle(mr) * inverse + half, scaledG = Vector256.ConvertToSingle(mg) * inverse + half, scaledB = Vector256.ConvertToSingle(mb) * inverse + half;
        // Twice the magnitudes of the moving part's pixels, zero for the exact part's (which then never move).
        V exactPart = V.Zero;
        for (int i = 0; i < 16; i++)
        {
            V exact = ~(second[i] ^ tSwap);
            V m = Vector256.AndNot(magnitude[i], exact);
            moving[i] = m + m;
            exactPart += length[i] & exact;
        }
        V bestT = Vector256.Create(int.MaxValue), tIndex = V.Zero;
        V t2r = V.Zero, t2g = V.Zero, t2b = V.Zero;
        for (int d = 0; d < 8; d++)
        {
            int dv = distances[d];
            // A pixel moves where 2 |s| > 3 d and then saves d (2 |s| - 3 d).
            V threshold = Vector256.Create(3 * dv);
            V over = V.Zero;
            for (int i = 0; i < 16; i++)
                over += Vector256.Max(V.Zero, moving[i] - threshold);
            V e = lengthSum - over * dv;
            V choiceR = meanR, choiceG = meanG, choiceB = meanB;
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Every pixel of the part at c + sign * d.
                VF shift = Vector256.Create(-sign * dv * (15f / 255f));
                V qr = Truncate4(scaledR + shift), qg = Truncate4(scaledG + shift), qb = Truncate4(scaledB + shift);
                V pr = Clamp255(Expand4(qr) + Vector256.Create(sign * dv)), pg = Clamp255(Expand4(qg) + Vector256.Create(sign * dv)), pb = Clamp255(Expand4(qb) + Vector256.Create(sign * dv));
                V uniform = exactPart + msq - (pr * mr + pg * mg + pb * mb) * 2 + mn * (pr * pr + pg * pg + pb * pb);
                V takes = Vector256.LessThan(uniform, e);
                e = Select(takes, uniform, e);
                choiceR = Select(takes, qr, choiceR);
                choiceG = Select(takes, qg, choiceG);
                choiceB = Select(takes, qb, choiceB);
            }
            V better = Vector256.LessThan(e, bestT);
            bestT = Select(better, e, bestT);
            tIndex = Select(better, Vector256.Create(d), tIndex);
            t2r = Select(better, choiceR, t2r);
            t2g = Select(better, choiceG, t2g);
            t2b = Select(better, choiceB, t2b);
        }
        Store(tOut, 0, Select(tSwap, c2r, c1r));
        Store(tOut, 1, Select(tSwap, c2g, c1g));
        Store(tOut, 2, Select(tSwap, c2b, c1b));
        Store(tOut, 3, t2r);
        Store(tOut, 4, t2g);
        Store(tOut, 5, t2b);
        Store(tOut, 6, tIndex);

        // The exact nearest of the four chosen colours, clamping included.
        V tDistance = DistanceOf(tIndex);
        V o2r = Expand4(t2r), o2g = Expand4(t2g), o2b = Expand4(t2b);
        (paints[0], paints[1], paints[2]) = (Select(tSwap, e2r, e1r), Select(tSwap, e2g, e1g), Select(tSwap, e2b, e1b));
        (paints[3], paints[4], paints[5]) = (Clamp255(o2r + tDistance), Clamp255(o2g + tDistance), Clamp255(o2b + tDistance));
        (paints[6], paints[7], paints[8]) = (o2r, o2g, o2b);
        (paints[9], paints[10], paints[11]) = (Clamp255(o2r - tDistance), Clamp255(o2g - tDistance), Clamp255(o2b - tDistance));
        Nearest(ref r, ref g, ref b, paints, paints, [], out exactError, out tSelectors);

        if (Vector256.LessThanAny(exactError, Competitive(rival)))
        {
            // Both colours re-centred on the pixels that picked them (the moving part's less the offset each
            // took), rounded again; kept where the exact nearest paints then fit better.
            V n0 = V.Zero, n1 = V.Zero, s0r = V.Zero, s0g = V.Zero, s0b = V.Zero, s1r = V.Zero, s1g = V.Zero, s1b = V.Zero;
            for (int i = 0; i < 16; i++)
            {
                V low = (tSelectors >> i) & Vector256.Create(1), high = (tSelectors >> (16 + i)) & Vector256.Create(1);
                V exact = Vector256.Equals(low | high, V.Zero);
                // Paint 1 is c + d, 3 is c - d, 2 is c.
                V offset = Select(Vector256.Equals(low, Vector256.Create(1)), Select(Vector256.Equals(high, V.Zero), tDistance, V.Zero - tDistance), V.Zero);
                n0 -= exact;
                s0r += r[i] & exact; s0g += g[i] & exact; s0b += b[i] & exact;
                s1r += Vector256.AndNot(r[i] - offset, exact); s1g += Vector256.AndNot(g[i] - offset, exact); s1b += Vector256.AndNot(b[i] - offset, exact);
            }
            n1 = Vector256.Create(16) - n0;
            VF k0 = Vector256.Create(15f / 255f) / Vector256.ConvertToSingle(Vector256.Max(n0, Vector256.Create(1)));
            VF k1 = Vector256.Create(15f / 255f) / Vector256.ConvertToSingle(Vector256.Max(n1, Vector256.Create(1)));
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            V Mean4(V sum, VF scale, V count, V old) =>
                Select(Vector256.GreaterThan(count, V.Zero), Truncate4(Vector256.ConvertToSingle(sum) * scale + Vector256.Create(0.5f)), old);
            V x1r = Mean4(s0r, k0, n0, Select(tSwap, c2r, c1r)), x1g = Mean4(s0g, k0, n0, Select(tSwap, c2g, c1g)), x1b = Mean4(s0b, k0, n0, Select(tSwap, c2b, c1b));
            V x2r = Mean4(s1r, k1, n1, t2r), x2g = Mean4(s1g, k1, n1, t2g), x2b = Mean4(s1b, k1, n1, t2b);
            V y2r = Expand4(x2r), y2g = Expand4(x2g), y2b = Expand4(x2b);
            (paints[0], paints[1], paints[2]) = (Expand4(x1r), Expand4(x1g), Expand4(x1b));
            (paints[3], paints[4], paints[5]) = (Clamp255(y2r + tDistance), Clamp255(y2g + tDistance), Clamp255(y2b + tDistance));
            (paints[6], paints[7], paints[8]) = (y2r, y2g, y2b);
            (paints[9], paints[10], paints[11]) = (Clamp255(y2r - tDistance), Clamp255(y2g - tDistance), Clamp255(y2b - tDistance));
            Nearest(ref r, ref g, ref b, paints, paints, [], out V centredError, out V centredSelectors);
            V better = Vector256.LessThan(centredError, exactError);
            if (!Vector256.EqualsAll(better, V.Zero))
            {
                exactError = Select(better, centredError, exactError);
                tSelectors = Select(better, centredSelectors, tSelectors);
                ReadOnlySpan<V> chosen = [x1r, x1g, x1b, x2r, x2g, x2b];
                for (int f = 0; f < 6; f++)
                    Store(tOut, f, Select(better, chosen[f], Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(tOut), (nuint)(f * Lanes))));
            }
        }
    }

    // H's colours re-centred on the pixels that picked them (less the offset each took), rounded again, put
    // back in the order the distance index's low bit asks for; kept where the exact nearest paints fit better.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RecentreH(ref Pixels r, ref Pixels g, ref Pixels b, V distance, V index, V usable, ref V error, ref V selectors, Span<int> fields)
    {
        V n1 = V.Zero, s1r = V.Zero, s1g = V.Zero, s1b = V.Zero, s2r = V.Zero, s2g = V.Zero, s2b = V.Zero;
        for (int i = 0; i < 16; i++)
        {
            V minus = Vector256.Equals((selectors >> i) & Vector256.Create(1), Vector256.Create(1));
            V inSecond = Vector256.Equals((selectors >> (16 + i)) & Vector256.Create(1), Vector256.Create(1));
            V offset = Select(minus, V.Zero - distance, distance);
            V pr = r[i] - offset, pg = g[i] - offset, pb = b[i] - offset;
            n1 -= ~inSecond;
            s1r += Vector256.AndNot(pr, inSecond); s1g += Vector256.AndNot(pg, inSecond); s1b += Vector256.AndNot(pb, inSecond);
            s2r += pr & inSecond; s2g += pg & inSecond; s2b += pb & inSecond;
        }
        V n2 = Vector256.Create(16) - n1;
        usable &= Vector256.GreaterThan(n1, V.Zero) & Vector256.GreaterThan(n2, V.Zero);
        if (Vector256.EqualsAll(usable, V.Zero))
            return;
        VF k1 = Vector256.Create(15f / 255f) / Vector256.ConvertToSingle(Vector256.Max(n1, Vector256.Create(1)));
        VF k2 = Vector256.Create(15f / 255f) / Vector256.ConvertToSingle(Vector256.Max(n2, Vector256.Create(1)));
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        V Mean4(V sum, VF scale) => Truncate4(Vector256.ConvertToSingle(sum) * scale + Vector256.Create(0.5f));
        V x1r = Mean4(s1r, k1), x1g = Mean4(s1g, k1), x1b = Mean4(s1b, k1), x2r = Mean4(s2r, k2), x2g = Mean4(s2g, k2), x2b = Mean4(s2b, k2);
        V packed1 = (x1r << 8) | (x1g << 4) | x1b, packed2 = (x2r << 8) | (x2g << 4) | x2b;
        // The order bit: colour 1 >= colour 2 exactly when the index is odd; equal colours need an odd index.
        V odd = Vector256.Equals(index & Vector256.Create(1), Vector256.Create(1));
        usable &= ~(Vector256.Equals(packed1, packed2) & ~odd);
        V swap = Vector256.GreaterThanOrEqual(packed1, packed2) ^ odd;
        (x1r, x2r) = (Select(swap, x2r, x1r), Select(swap, x1r, x2r));
        (x1g, x2g) = (Select(swap, x2g, x1g), Select(swap, x1g, x2g));
        (x1b, x2b) = (Select(swap, x2b, x1b), Select(swap, x1b, x2b));
        Span<V> paints = stackalloc V[12];
        V f1r = Expand4(x1r), f1g = Expand4(x1g), f1b = Expand4(x1b), f2r = Expand4(x2r), f2g = Expand4(x2g), f2b = Expand4(x2b);
        (paints[0], paints[1], paints[2]) = (Clamp255(f1r + distance), Clamp255(f1g + distance), Clamp255(f1b + distance));
        (paints[3], paints[4], paints[5]) = (Clamp255(f1r - distance), Clamp255(f1g - distance), Clamp255(f1b - distance));
        (paints[6], paints[7], paints[8]) = (Clamp255(f2r + distance), Clamp255(f2g + distance), Clamp255(f2b + distance));
        (paints[9], paints[10], paints[11]) = (Clamp255(f2r - distance), Clamp255(f2g - distance), Clamp255(f2b - distance));
        Nearest(ref r, ref g, ref b, paints, paints, [], out V centredError, out V centredSelectors);
        V better = usable & Vector256.LessThan(centredError, error);
        if (Vector256.EqualsAll(better, V.Zero))
            return;
        error = Select(better, centredError, error);
        selectors = Select(better, centredSelectors, selectors);
        ReadOnlySpan<V> chosen = [x1r, x1g, x1b, x2r, x2g, x2b];
        for (int f = 0; f < 6; f++)
            Store(fields, f, Select(better, chosen[f], Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(fields), (nuint)(f * Lanes))));
    }

    // Half as much again as the error to beat: a first fit within that may win once re-centred.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Competitive(V rival) => Vector256.Min(rival, Vector256.Create(int.MaxValue / 2)) + (Vector256.Min(rival, Vector256.Create(int.MaxValue / 2)) >> 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static V Truncate4(VF value) => Vector256.Min(Vector256.Max(Vector256.ConvertToInt32(value), V.Zero), Vector256.Create(15));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static V DistanceOf(V index)
    {
        ReadOnlySpan<int> distances = Etc2Tables.Distance;
        V distance = V.Zero;
        for (int d = 0; d < 8; d++)
            distance = Select(Vector256.Equals(index, Vector256.Create(d)), Vector256.Create(distances[d]), distance);
        return distance;
    }

    // The nearest of four paint colours (k * 3 + channel) for every pixel, the second set where inSecond is
    // set (or always the first when inSecond is empty), and the summed squared error.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Nearest(ref Pixels r, ref Pixels g, ref Pixels b, ReadOnlySpan<V> paints1, ReadOnlySpan<V> paints2, ReadOnlySpan<V> inSecond,
        out V error, out V selectors)
    {
        error = V.Zero;
        selectors = V.Zero;
        if (Avx2.IsSupported)
        {
            // Red and green as the two 16-bit halves of a word: one subtraction and one multiply-add give
            // both squared differences, summed.
            Span<V> paintsRg = stackalloc V[inSecond.IsEmpty ? 4 : 8];
            for (int k = 0; k < 4; k++)
            {
                paintsRg[k] = paints1[k * 3] | (paints1[k * 3 + 1] << 16);
                if (!inSecond.IsEmpty)
                    paintsRg[4 + k] = paints2[k * 3] | (paints2[k * 3 + 1] << 16);
            }
            // Each distance carries its paint's index in its two low bits, so one minimum finds both (ties go
            // to the lower index, as a strict comparison would).
            V three = Vector256.Create(3), one = Vector256.Create(1);
            for (int i = 0; i < 16; i++)
            {
                var rg = (r[i] | (g[i] << 16)).AsInt16();
                var blue = b[i].AsInt16();
                V best = Vector256.Create(int.MaxValue);
                if (inSecond.IsEmpty)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        var drg = rg - paintsRg[k].AsInt16();
                        var db = blue - paints1[k * 3 + 2].AsInt16();
                        best = Vector256.Min(best, ((Avx2.MultiplyAddAdjacent(drg, drg) + Avx2.MultiplyAddAdjacent(db, db)) << 2) | Vector256.Create(k));
                    }
                }
                else
                {
                    V half = inSecond[i];
                    for (int k = 0; k < 4; k++)
                    {
                        var drg = rg - Select(half, paintsRg[4 + k], paintsRg[k]).AsInt16();
                        var db = blue - Select(half, paints2[k * 3 + 2], paints1[k * 3 + 2]).AsInt16();
                        best = Vector256.Min(best, ((Avx2.MultiplyAddAdjacent(drg, drg) + Avx2.MultiplyAddAdjacent(db, db)) << 2) | Vector256.Create(k));
                    }
                }
                error += best >> 2;
                V index = best & three;
                selectors |= ((index & one) << i) | ((index >> 1) << (16 + i));
            }
            return;
        }
        for (int i = 0; i < 16; i++)
        {
            V best = Vector256.Create(int.MaxValue), index = V.Zero;
            for (int k = 0; k < 4; k++)
            {
                V pr = paints1[k * 3], pg = paints1[k * 3 + 1], pb = paints1[k * 3 + 2];
                if (!inSecond.IsEmpty)
                {
                    pr = Select(inSecond[i], paints2[k * 3], pr);
                    pg = Select(inSecond[i], paints2[k * 3 + 1], pg);
                    pb = Select(inSecond[i], paints2[k * 3 + 2], pb);
                }
                V d = Square(r[i] - pr) + Square(g[i] - pg) + Square(b[i] - pb);
                V better = Vector256.LessThan(d, best);
                best = Vector256.Min(best, d);
                index = Select(better, Vector256.Create(k), index);
            }
            error += best;
            selectors |= ((index & Vector256.Create(1)) << i) | ((index >> 1) << (16 + i));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong PackT(ReadOnlySpan<int> f, int j, uint selectors)
    {
        int r1 = f[0 * Lanes + j], d = f[6 * Lanes + j];
        int r1a = r1 >> 2, r1b = r1 & 3;
        ulong block = r1a + r1b >= 4 ? 7UL << 61 : 1UL << 58;
        block |= ((ulong)r1a << 59) | ((ulong)r1b << 56) | ((ulong)f[1 * Lanes + j] << 52) | ((ulong)f[2 * Lanes + j] << 48)
            | ((ulong)f[3 * Lanes + j] << 44) | ((ulong)f[4 * Lanes + j] << 40) | ((ulong)f[5 * Lanes + j] << 36)
            | ((ulong)(d >> 1) << 34) | (1UL << 33) | ((ulong)(d & 1) << 32);
        return block | selectors;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong PackH(ReadOnlySpan<int> f, int j, uint selectors)
    {
        int r1 = f[0 * Lanes + j], g1 = f[1 * Lanes + j], b1 = f[2 * Lanes + j], d = f[6 * Lanes + j];
        int g1a = g1 >> 1, g1b = g1 & 1, b1a = b1 >> 3, b1b = b1 & 7;
        ulong block = ((ulong)r1 << 59) | ((ulong)g1a << 56) | ((ulong)g1b << 52) | ((ulong)b1a << 51) | ((ulong)b1b << 47)
            | ((ulong)f[3 * Lanes + j] << 43) | ((ulong)f[4 * Lanes + j] << 39) | ((ulong)f[5 * Lanes + j] << 35)
            | ((ulong)(d >> 2) << 34) | (1UL << 33) | ((ulong)((d >> 1) & 1) << 32);
        // The red pair must not overflow (that would read as T); the green pair must.
        if (r1 + SignExtend3(g1a) < 0)
            block |= 1UL << 63;
        block |= ((g1b << 1) | b1a) + (b1b >> 1) >= 4 ? 7UL << 53 : 1UL << 50;
        return block | selectors;
    }

    // Steep blocks try multipliers up to MSpan above the spanning one, and bases BSpan either side in BStep steps.
    const int MSpan = 1, BSpan = 2, BStep = 2;

    // Alpha blocks spanning at most this many levels count as gentle ramps.
    const int GentleRange = 32;

    // Summed squared error of the 16 alpha values against the table's eight values.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int AlphaError(Vector256<short> alpha, ReadOnlySpan<int> modifiers, int baseValue, int multiplier)
    {
        var closest = Vector256.Create((short)256);
        for (int k = 0; k < 8; k++)
            closest = Vector256.Min(closest, Vector256.Abs(alpha - Vector256.Create((short)Etc2Tables.Clamp255(baseValue + modifiers[k] * multiplier))));
        var squared = closest.AsUInt16() * closest.AsUInt16();
        var (lower, upper) = Vector256.Widen(squared);
        return (int)Vector256.Sum(lower + upper);
    }

    // The same, with each value's index.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int AlphaError(Vector256<short> alpha, ReadOnlySpan<int> modifiers, int baseValue, int multiplier, out Vector256<short> index)
    {
        var closest = Vector256.Create((short)256);
        index = Vector256<short>.Zero;
        for (int k = 0; k < 8; k++)
        {
            var d = Vector256.Abs(alpha - Vector256.Create((short)Etc2Tables.Clamp255(baseValue + modifiers[k] * multiplier)));
            index = Vector256.ConditionalSelect(Vector256.LessThan(d, closest), Vector256.Create((short)k), index);
            closest = Vector256.Min(closest, d);
        }
        var squared = closest.AsUInt16() * closest.AsUInt16();
        var (lower, upper) = Vector256.Widen(squared);
        return (int)Vector256.Sum(lower + upper);
    }

    static ulong FlatAlpha(int value) => ((ulong)value << 56) | (1UL << 52) | (13UL << 48) | 0x924924924924UL;

    /// <summary>
    /// EAC alpha of eight blocks given as an alpha plane (value of block pixel i for lane j at i * 8 + j). Without
    /// <paramref name="vector"/> (or AVX2) each block takes the portable search.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EncodeAlphas(ReadOnlySpan<int> alpha, Span<ulong> blocks, bool vector)
    {
        if (alpha.Length < 16 * Lanes || blocks.Length < Lanes)
            throw new ArgumentException("Eight blocks of alpha values and eight block words are needed.");
        ref int plane = ref MemoryMarshal.GetReference(alpha);
        V min = Vector256.LoadUnsafe(ref plane), max = min;
        for (int i = 1; i < 16; i++)
        {
            V a = Vector256.LoadUnsafe(ref plane, (nuint)(i * Lanes));
            min = Vector256.Min(min, a);
            max = Vector256.Max(max, a);
        }
        V flat = Vector256.Equals(min, max);
        // Eight blocks of one value each (opaque or clear runs of an icon, most often) need no search.
        if (Vector256.EqualsAll(flat, Vector256<int>.AllBitsSet))
        {
            for (int j = 0; j < Lanes; j++)
                blocks[j] = FlatAlpha(min[j]);
            return;
        }

        if (vector && Avx2.IsSupported)
        {
            // Four pixels' values per word, then each block's four words side by side: block j's sixteen
            // values in pixel order at j * 16.
            Span<V> words = stackalloc V[4];
            for (int w = 0; w < 4; w++)
            {
                words[w] = Vector256.LoadUnsafe(ref plane, (nuint)(w * 4 * Lanes)) | (Vector256.LoadUnsafe(ref plane, (nuint)((w * 4 + 1) * Lanes)) << 8)
                    | (Vector256.LoadUnsafe(ref plane, (nuint)((w * 4 + 2) * Lanes)) << 16) | (Vector256.LoadUnsafe(ref plane, (nuint)((w * 4 + 3) * Lanes)) << 24);
            }
            Vector256<ulong> low01 = Avx2.UnpackLow(words[0], words[1]).AsUInt64(), high01 = Avx2.UnpackHigh(words[0], words[1]).AsUInt64();
            Vector256<ulong> low23 = Avx2.UnpackLow(words[2], words[3]).AsUInt64(), high23 = Avx2.UnpackHigh(words[2], words[3]).AsUInt64();
            Span<byte> values = stackalloc byte[16 * Lanes];
            ref byte bytes = ref MemoryMarshal.GetReference(values);
            // Blocks 0 and 4, 1 and 5, 2 and 6, 3 and 7.
            ReadOnlySpan<Vector256<ulong>> pairs = [Avx2.UnpackLow(low01, low23), Avx2.UnpackHigh(low01, low23), Avx2.UnpackLow(high01, high23), Avx2.UnpackHigh(high01, high23)];
            for (int k = 0; k < 4; k++)
            {
                pairs[k].GetLower().AsByte().StoreUnsafe(ref bytes, (nuint)(k * 16));
                pairs[k].GetUpper().AsByte().StoreUnsafe(ref bytes, (nuint)((k + 4) * 16));
            }
            for (int j = 0; j < Lanes; j++)
            {
                int low = min[j], high = max[j];
                var block16 = Vector128.LoadUnsafe(ref bytes, (nuint)(j * 16));
                blocks[j] = low == high ? FlatAlpha(low) : high - low <= 5 ? NarrowAlpha(block16, high) : EncodeAlphaAvx2(block16, low, high);
            }
            return;
        }

        Span<short> block = stackalloc short[16];
        for (int j = 0; j < Lanes; j++)
        {
            if (flat[j] != 0)
            {
                blocks[j] = FlatAlpha(min[j]);
                continue;
            }
            for (int i = 0; i < 16; i++)
                block[i] = (short)Unsafe.Add(ref plane, i * Lanes + j);
            blocks[j] = EncodeAlpha(Vector256.Create<short>(block), min[j], max[j]);
        }
    }

    // For every range of values (0 to 255) and table: the multiplier whose spread of the table's extremes
    // comes closest to the range.
    static readonly byte[] AlphaMultipliers = BuildAlphaMultipliers();

    // Per table: the sum of its extremes (modifier 3 and 7), and its modifiers by index ([k * 16 + table]).
    static readonly short[] AlphaExtremes = BuildAlphaTableLanes(-1), AlphaModifiers = BuildAlphaTableLanes(8);

    // Byte shuffles that repeat pixels 2p and 2p + 1 across a vector, for p = 0 to 7.
    static readonly byte[] PairMasks = BuildPairMasks();

    static byte[] BuildAlphaMultipliers()
    {
        var table = new byte[256 * 16];
        ReadOnlySpan<int> tables = Etc2Tables.Alpha;
        for (int range = 0; range < 256; range++)
        {
            for (int t = 0; t < 16; t++)
            {
                int span = tables[t * 8 + 7] - tables[t * 8 + 3];
                table[range * 16 + t] = (byte)Math.Clamp((range + span / 2) / span, 1, 15);
            }
        }
        return table;
    }

    static short[] BuildAlphaTableLanes(int count)
    {
        ReadOnlySpan<int> tables = Etc2Tables.Alpha;
        var lanes = new short[Math.Max(count, 1) * 16];
        for (int t = 0; t < 16; t++)
        {
            if (count < 0)
                lanes[t] = (short)(tables[t * 8 + 7] + tables[t * 8 + 3]);
            else
                for (int k = 0; k < count; k++)
                    lanes[k * 16 + t] = (short)tables[t * 8 + k];
        }
        return lanes;
    }

    static byte[] BuildPairMasks()
    {
        var masks = new byte[8 * 32];
        for (int p = 0; p < 8; p++)
            for (int b = 0; b < 32; b++)
                masks[p * 32 + b] = (byte)(2 * p + (b & 1));
        return masks;
    }

    [InlineArray(8)]
    struct AlphaValues
    {
        Vector256<byte> _element;
    }

    // The base that centres each table's extremes, spread by the multiplier, on the block's range.
    static Vector256<short> CentredBase(int minPlusMax, Vector256<short> multiplier) =>
        Vector256.Min(Vector256.Max(Vector256.ShiftRightArithmetic(Vector256.Create((short)(minPlusMax + 1))
            - Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(AlphaExtremes)) * multiplier, 1), Vector256<short>.Zero), Vector256.Create((short)255));

    // Estimated squared error of the block (sixteen values repeated in both halves) under each of the 16
    // tables with its base and multiplier, one table per 16-bit lane. A pixel's error counts at most 63
    // levels, which keeps the sum in 16 bits and changes nothing for any table worth choosing.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector256<ushort> AlphaCosts(Vector256<byte> both, Vector256<short> baseValue, Vector256<short> multiplier)
    {
        ref short modifiers = ref MemoryMarshal.GetArrayDataReference(AlphaModifiers);
        AlphaValues values = default;
        var top = Vector256.Create((short)255);
        for (int k = 0; k < 8; k++)
        {
            var v = Vector256.Min(Vector256.Max(baseValue + Vector256.LoadUnsafe(ref modifiers, (nuint)(k * 16)) * multiplier, Vector256<short>.Zero), top);
            values[k] = (v | (v << 8)).AsByte();
        }
        ref byte masks = ref MemoryMarshal.GetArrayDataReference(PairMasks);
        var cap = Vector256.Create((byte)63);
        var cost = Vector256<ushort>.Zero;
        for (int p = 0; p < 8; p++)
        {
            var pair = Avx2.Shuffle(both, Vector256.LoadUnsafe(ref masks, (nuint)(p * 32)));
            var nearest = Vector256.Max(pair, values[0]) - Vector256.Min(pair, values[0]);
            for (int k = 1; k < 8; k++)
                nearest = Vector256.Min(nearest, Vector256.Max(pair, values[k]) - Vector256.Min(pair, values[k]));
            nearest = Vector256.Min(nearest, cap);
            // Squares of neighbouring bytes summed into 16 bits: both pixels of the pair for one table.
            cost += Avx2.MultiplyAddAdjacent(nearest, nearest.AsSByte()).AsUInt16();
        }
        return cost;
    }

    // Table 13 with multiplier 1 reaches six neighbouring values, base - 3 to base + 2 (at indices 2, 1, 0,
    // 4, 5, 6): exact for any block whose values lie within five levels.
    static readonly Vector128<byte> NeighbourIndices = Vector128.Create((byte)2, 1, 0, 4, 5, 6, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong NarrowAlpha(Vector128<byte> alpha, int max)
    {
        int baseValue = Math.Max(max - 2, 3);
        var index = Ssse3.Shuffle(NeighbourIndices, alpha - Vector128.Create((byte)(baseValue - 3)));
        return ((ulong)baseValue << 56) | (1UL << 52) | (13UL << 48) | PackIndices(index);
    }

    static readonly Vector128<sbyte> EightAndOne = Vector128.Create((short)(1 << 8 | 8)).AsSByte();
    static readonly Vector128<short> SixtyFourAndOne = Vector128.Create(1 << 16 | 64).AsInt16();

    // Sixteen 3-bit indices (pixel 0 first) as the low 48 bits of an alpha block, pixel 0 highest.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong PackIndices(Vector128<byte> index)
    {
        var pairs = Ssse3.MultiplyAddAdjacent(index, EightAndOne);
        var quads = Sse2.MultiplyAddAdjacent(pairs, SixtyFourAndOne);
        return ((ulong)(uint)quads.GetElement(0) << 36) | ((ulong)(uint)quads.GetElement(1) << 24) | ((ulong)(uint)quads.GetElement(2) << 12) | (uint)quads.GetElement(3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static (int Cost, int Table) Cheapest(Vector256<ushort> costs)
    {
        var low = Sse41.MinHorizontal(costs.GetLower());
        var high = Sse41.MinHorizontal(costs.GetUpper());
        return high.GetElement(0) < low.GetElement(0) ? (high.GetElement(0), 8 + high.GetElement(1)) : (low.GetElement(0), low.GetElement(1));
    }

    // EAC alpha with the 16 tables side by side: every table gets the base and multiplier that span the
    // block's range and the cheapest is kept; steep blocks also try a wider spread and nearby bases.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong EncodeAlphaAvx2(Vector128<byte> alpha, int min, int max)
    {
        var multiplier = Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(AlphaMultipliers), (nuint)((max - min) * 16)));
        var baseValue = CentredBase(min + max, multiplier);
        var both = Vector256.Create(alpha, alpha);
        var values = Avx2.ConvertToVector256Int16(alpha);
        ReadOnlySpan<int> tables = Etc2Tables.Alpha;
        var (cost, bestTable) = Cheapest(AlphaCosts(both, baseValue, multiplier));
        int bestBase = baseValue.GetElement(bestTable), bestMultiplier = multiplier.GetElement(bestTable);
        // Below 63 squared no pixel's error was capped: the estimate is exact.
        int bestError = cost < 63 * 63 ? cost : AlphaError(values, tables.Slice(bestTable * 8, 8), bestBase, bestMultiplier);
        if (bestError > 0 && bestError <= 16 * 4 && max - min <= GentleRange)
        {
            // A gentle ramp: the base one level either way, which smooth ramps often want.
            for (int b = -1; b <= 1; b += 2)
            {
                var moved = Vector256.Min(Vector256.Max(baseValue + Vector256.Create((short)b), Vector256<short>.Zero), Vector256.Create((short)255));
                int t = Cheapest(AlphaCosts(both, moved, multiplier)).Table;
                int error = AlphaError(values, tables.Slice(t * 8, 8), moved.GetElement(t), multiplier.GetElement(t));
                if (error < bestError)
                    (bestError, bestTable, bestBase, bestMultiplier) = (error, t, moved.GetElement(t), multiplier.GetElement(t));
            }
        }
        else if (bestError > 16 * 4)
        {
            for (int m = 0; m <= MSpan; m++)
            {
                var wider = Vector256.Min(multiplier + Vector256.Create((short)m), Vector256.Create((short)15));
                var centred = CentredBase(min + max, wider);
                for (int b = -BSpan; b <= BSpan; b += BStep)
                {
                    if (m == 0 && b == 0)
                        continue;
                    var moved = Vector256.Min(Vector256.Max(centred + Vector256.Create((short)b), Vector256<short>.Zero), Vector256.Create((short)255));
                    int t = Cheapest(AlphaCosts(both, moved, wider)).Table;
                    int error = AlphaError(values, tables.Slice(t * 8, 8), moved.GetElement(t), wider.GetElement(t));
                    if (error < bestError)
                        (bestError, bestTable, bestBase, bestMultiplier) = (error, t, moved.GetElement(t), wider.GetElement(t));
                }
            }
        }
        return FinishAlphaAvx2(values, bestError, bestTable, bestBase, bestMultiplier);
    }

    static readonly Vector256<short> Ones = Vector256.Create((short)1);

    // As FinishAlpha, with the refit's sums and the index packing in vector code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong FinishAlphaAvx2(Vector256<short> alpha, int bestError, int bestTable, int bestBase, int bestMultiplier)
    {
        ReadOnlySpan<int> best = Etc2Tables.Alpha.Slice(bestTable * 8, 8);
        AlphaError(alpha, best, bestBase, bestMultiplier, out var index16);
        var index = Sse2.PackUnsignedSaturate(index16.GetLower(), index16.GetUpper());
        if (bestError > 0)
        {
            // Refit base and multiplier to the chosen modifiers by least squares, and keep that if better.
            var table = Vector128.Create((sbyte)best[0], (sbyte)best[1], (sbyte)best[2], (sbyte)best[3], (sbyte)best[4], (sbyte)best[5], (sbyte)best[6], (sbyte)best[7], 0, 0, 0, 0, 0, 0, 0, 0);
            var x = Avx2.ConvertToVector256Int16(Ssse3.Shuffle(table, index.AsSByte()));
            long sx = Vector256.Sum(Avx2.MultiplyAddAdjacent(x, Ones)), sy = Vector256.Sum(Avx2.MultiplyAddAdjacent(alpha, Ones));
            long sxx = Vector256.Sum(Avx2.MultiplyAddAdjacent(x, x)), sxy = Vector256.Sum(Avx2.MultiplyAddAdjacent(x, alpha));
            if (RefitAlpha(sx, sy, sxx, sxy) is (int baseValue, int multiplier))
            {
                int error = AlphaError(alpha, best, baseValue, multiplier, out var refitIndex);
                if (error < bestError)
                {
                    (bestBase, bestMultiplier) = (baseValue, multiplier);
                    index = Sse2.PackUnsignedSaturate(refitIndex.GetLower(), refitIndex.GetUpper());
                }
            }
        }
        return ((ulong)bestBase << 56) | ((ulong)bestMultiplier << 52) | ((ulong)bestTable << 48) | PackIndices(index);
    }

    /// <summary>
    /// The base and multiplier that fit 16 alpha values best by least squares, given the sums of the chosen
    /// modifiers (x) and the values (y); null when the modifiers are all alike and fix no multiplier.
    /// </summary>
    private static (int Base, int Multiplier)? RefitAlpha(long sx, long sy, long sxx, long sxy)
    {
        long denominator = 16 * sxx - sx * sx;
        if (denominator <= 0) return null;
        double m = (16.0 * sxy - (double)sx * sy) / denominator;
        int multiplier = Math.Clamp((int)Math.Round(m), 1, 15);
        int baseValue = Math.Clamp((int)Math.Round((sy - multiplier * (double)sx) / 16), 0, 255);
        return (baseValue, multiplier);
    }

    // EAC alpha, one block at a time with the 16 pixels (in pixel order) in one vector: each of the tables
    // gets the base and multiplier that span the block's range, and the table with the least error wins.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong EncodeAlpha(Vector256<short> alpha, int min, int max)
    {
        ReadOnlySpan<int> tables = Etc2Tables.Alpha;
        int bestError = int.MaxValue, bestBase = 0, bestMultiplier = 1, bestTable = 0;
        // Tables in turn until one fits exactly.
        for (int t = 0; t < 16 && bestError > 0; t++)
        {
            ReadOnlySpan<int> modifiers = tables.Slice(t * 8, 8);
            int low = modifiers[3], high = modifiers[7];
            int multiplier = Math.Clamp((max - min + (high - low) / 2) / (high - low), 1, 15);
            int baseValue = Math.Clamp((min + max - (high + low) * multiplier + 1) >> 1, 0, 255);
            int error = AlphaError(alpha, modifiers, baseValue, multiplier);
            if (error < bestError)
                (bestError, bestTable, bestBase, bestMultiplier) = (error, t, baseValue, multiplier);
        }

        if (bestError > 16 * 4)
        {
            // A steep block: for every table, wider spreads whose ends clamp at 0 or 255 and nearby bases.
            for (int t = 0; t < 16; t++)
            {
                ReadOnlySpan<int> modifiers = tables.Slice(t * 8, 8);
                int low = modifiers[3], high = modifiers[7];
                int multiplier0 = Math.Clamp((max - min + (high - low) / 2) / (high - low), 1, 15);
                for (int m = multiplier0; m <= Math.Min(15, multiplier0 + MSpan); m++)
                {
                    int base0 = Math.Clamp((min + max - (high + low) * m + 1) >> 1, 0, 255);
                    for (int b = Math.Max(0, base0 - BSpan); b <= Math.Min(255, base0 + BSpan); b += BStep)
                    {
                        int error = AlphaError(alpha, modifiers, b, m);
                        if (error < bestError)
                            (bestError, bestTable, bestBase, bestMultiplier) = (error, t, b, m);
                    }
                }
            }
        }

        return FinishAlpha(alpha, bestError, bestTable, bestBase, bestMultiplier);
    }

    // The chosen table's indices, a least-squares refit of base and multiplier to them, and the block word.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong FinishAlpha(Vector256<short> alpha, int bestError, int bestTable, int bestBase, int bestMultiplier)
    {
        ReadOnlySpan<int> best = Etc2Tables.Alpha.Slice(bestTable * 8, 8);
        AlphaError(alpha, best, bestBase, bestMultiplier, out var index);
        if (bestError > 0)
        {
            // Refit base and multiplier to the chosen modifiers by least squares, and keep that if better.
            long sx = 0, sy = 0, sxx = 0, sxy = 0;
            for (int i = 0; i < 16; i++)
            {
                int x = best[index[i]], y = alpha[i];
                sx += x;
                sy += y;
                sxx += x * x;
                sxy += x * y;
            }
            if (RefitAlpha(sx, sy, sxx, sxy) is (int baseValue, int multiplier))
            {
                int error = AlphaError(alpha, best, baseValue, multiplier, out var refitIndex);
                if (error < bestError)
                {
                    (bestBase, bestMultiplier) = (baseValue, multiplier);
                    index = refitIndex;
                }
            }
        }
        ulong indices = 0;
        for (int i = 0; i < 16; i++)
            indices |= (ulong)(uint)index[i] << (45 - 3 * i);
        return ((ulong)bestBase << 56) | ((ulong)bestMultiplier << 52) | ((ulong)bestTable << 48) | indices;
    }
}
