/*
 * Runs generated hostile input through the app's readers and collects each broken rule as a
 * Failure. Run seeds one Random and passes it, with one failure list, through the targets in a
 * fixed order, so the same seed and case count bring back the same inputs, and an added draw
 * shifts those that follow. The targets here build an input by grammar, at random or by mutating a
 * valid sample, call the reader, and report unexpected exceptions and unsafe results. The icon and
 * picture targets also limit what the thread allocates.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Bench.Fuzz;

/// <summary>
/// A bounded, seeded fuzz run of the readers that take outside files: the content index parse (the tree
/// reader and the reader the app runs on the file's bytes), the raw
/// icon reader and the picture decoder, then the saved-skins store and the other indexes (<see cref="StoreAndIndexFuzz"/>). Each case must end in the reader's documented outcome (a result,
/// or a refusal of the documented kind) and cost memory in proportion to what the input may claim.
/// The same code runs long from bench/fuzz and briefly as a test.
/// </summary>
public static class HostileInputFuzz
{
    /// <summary>
    /// Case is the index within its target, and Input may be only an excerpt or a description, so
    /// repeating a case takes the run's seed and case count.
    /// </summary>
    public sealed record Failure(string Target, int Case, string Input, string Problem);

    /// <summary>Runs <paramref name="cases"/> cases per target; returns the failures (empty when all held).</summary>
    public static List<Failure> Run(int cases, int seed, Action<string>? progress = null)
    {
        var failures = new List<Failure>();
        var random = new Random(seed);
        // The readers log what they skip; a headless app takes those lines.
        using var host = new Engine.Host.HeadlessHost();
        ContentIndex(cases, random, failures);
        progress?.Invoke($"content index: {cases} cases, {failures.Count} failures");
        int before = failures.Count;
        RawIcons(cases, random, failures);
        progress?.Invoke($"raw icon files: {cases} cases, {failures.Count - before} failures");
        before = failures.Count;
        Pictures(cases, random, failures);
        progress?.Invoke($"encoded pictures: {cases} cases, {failures.Count - before} failures");
        StoreAndIndexFuzz.Run(cases, random, failures, progress);
        AnswerAndArchiveFuzz.Run(cases, random, failures, progress);
        return failures;
    }

    // ---- the content index ----

    private static readonly string[] Kinds = ["78b6f", "affn2q", "kxru5", "aauunj_kgp", "n64_1ci"];

    /// <summary>
    /// Row n belongs to entry n of Kinds; IndexCase uses one number for both, so the two tables
    /// must stay in step. The third field of the first two rows is written as an array.
    /// </summary>
    private static readonly string[][] Fields =
    [
        ["9j855hivi", "u7o8313", "v8m0p", "9ccmyn"],
        ["vga", "m02pizonk", "ipokmkh", "kf2va0ls5"],
        ["i8v", "0zvi73"],
        ["xdog0mbwkl", "2wu2l_3", "xsov", "mdt_7tr75"],
        ["oy8isx", "32ezlc8kz", "m_n", "r0ke"],
    ];

    // Texts that JSON allows and readers stumble on.
    internal static readonly string[] HostileStrings =
    [
        "\\ud800", "\\udfff", "x\\ud83d", "\\u0000", "../../etc/passwd", "/abs", "C:\\\\w", "a\\\\b", "", " ", "\\\"",
        "mods/" + new string('x', 300), "\\u202e", "%2e%2e/", "😀", "\\ud83d\\ude00",
    ];

    /// <summary>
    /// These are whole JSON values and go in without quotes, whereas HostileStrings are
    /// already-escaped string bodies that go between quotes.
    /// </summary>
    internal static readonly string[] HostileValues = ["null", "0", "-1e308", "1e999", "true", "[]", "{}", "[null]", "[[]]", "[\"a\",1]", "\"\"", "[\"\\ud800\"]"];

    private static void ContentIndex(int cases, Random random, List<Failure> failures)
    {
        // One controller serves all cases and collects entries in its lists, so the finally block
        // empties them; otherwise an entry would be reported again against later inputs.
        var controller = new SceneControllerTarnelAndroid();
        for (int c = 0; c < cases; c++)
        {
            string text = IndexCase(random);
            // Runs first and on its own, so the reader of bytes also gets the texts that the tree
            // reader refuses below.
            IndexBytesCase(c, text, random, failures);
            try
            {
                ContentTarnelAndroid content;
                // Only these two kinds of exception, and only from Read, count as a refusal. The
                // same exception out of ParseListModTarnelAndroid reaches the outer catch and is a
                // failure.
                try { content = ContentIndexTree.Read(text); }
                catch (Exception ex) when (ex is JsonException or InvalidDataException) { continue; }
                // Counts along the array below, so mods are parsed as 0, maps 1, skins 2, textures
                // 3 and seeds 4; reordering the array would change the number each kind is parsed
                // under.
                int parse = 0;
                foreach (var kind in new[] { content.ModsDicTarnelAndroid, content.MapsDicTarnelAndroid, content.SkinsDicTarnelAndroid, content.TexturesDicTarnelAndroid, content.SeedsDicTarnelAndroid })
                {
                    foreach (var (name, items) in kind) controller.ParseListModTarnelAndroid(items, parse, name);
                    parse++;
                }
                foreach (var e in controller._modsListTarnelAndroid.Concat(controller._mapsListTarnelAndroid).Concat(controller._skinsListTarnelAndroid)
                    .Concat(controller._texturesListTarnelAndroid).Concat(controller._seedsListTarnelAndroid))
                {
                    if (e.UrlPathIconTarnelAndroid is { } icon && !LocalTarnelAndroid.IsSafeRelativePath(icon))
                        failures.Add(new("content index", c, text, $"an entry kept the unsafe path \"{icon}\""));
                }
            }
            catch (Exception ex)
            {
                failures.Add(new("content index", c, text, ex.GetType().Name + ": " + ex.Message));
            }
            finally
            {
                controller._modsListTarnelAndroid.Clear();
                controller._mapsListTarnelAndroid.Clear();
                controller._skinsListTarnelAndroid.Clear();
                controller._texturesListTarnelAndroid.Clear();
                controller._seedsListTarnelAndroid.Clear();
            }
        }
    }

    /// <summary>The reader the app runs on the file's bytes, also given bytes that are not UTF-8.</summary>
    private static void IndexBytesCase(int c, string text, Random random, List<Failure> failures)
    {
        // Encoding a string gives valid UTF-8 even when half a surrogate pair is left in it, since
        // that becomes U+FFFD. Ill-formed bytes therefore have to be spliced in afterwards.
        var bytes = Encoding.UTF8.GetBytes(text);
        if (random.Next(6) == 0 && bytes.Length > 0)
        {
            byte[][] broken = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82]];
            int at = random.Next(bytes.Length);
            bytes = [.. bytes.AsSpan(0, at), .. broken[random.Next(broken.Length)], .. bytes.AsSpan(at)];
        }
        try
        {
            // The loop runs inside the try, so an error raised only while the entries are
            // enumerated is judged like one from the call itself.
            foreach (var read in ContentIndexReader.ReadEntries(bytes, SceneControllerTarnelAndroid.SkippedSkinSubGroups))
            {
                if (read.Entry.UrlPathIconTarnelAndroid is { } icon && !LocalTarnelAndroid.IsSafeRelativePath(icon))
                    failures.Add(new("content index bytes", c, text, $"an entry kept the unsafe path \"{icon}\""));
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException) { }
        catch (Exception ex)
        {
            failures.Add(new("content index bytes", c, text, ex.GetType().Name + ": " + ex.Message));
        }
    }

    /// <summary>A content index built by its grammar with hostile parts spliced in, then sometimes damaged as text.</summary>
    private static string IndexCase(Random random)
    {
        var sb = new StringBuilder("{");
        // Up to five kinds, drawn with repetition, so the same member can occur twice in one
        // document.
        int kinds = random.Next(0, 6);
        for (int k = 0; k < kinds; k++)
        {
            if (k > 0) sb.Append(',');
            int kind = random.Next(Kinds.Length);
            sb.Append('"').Append(Pick(random, Kinds[kind])).Append("\":");
            if (random.Next(10) == 0) { sb.Append(HostileValues[random.Next(HostileValues.Length)]); continue; }
            sb.Append('{');
            int groups = random.Next(0, 3);
            for (int g = 0; g < groups; g++)
            {
                if (g > 0) sb.Append(',');
                sb.Append('"').Append(Pick(random, "Group" + g)).Append("\":{");
                int items = random.Next(0, 9);
                for (int i = 0; i < items; i++)
                {
                    if (i > 0) sb.Append(',');
                    sb.Append('"').Append(Pick(random, "k" + i)).Append("\":");
                    if (random.Next(12) == 0) { sb.Append(HostileValues[random.Next(HostileValues.Length)]); continue; }
                    sb.Append('{');
                    var fields = Fields[kind];
                    for (int f = 0; f < fields.Length; f++)
                    {
                        if (random.Next(15) == 0) continue; // a missing field
                        if (f > 0) sb.Append(',');
                        sb.Append('"').Append(Pick(random, fields[f])).Append("\":");
                        bool array = (kind is 0 or 1) && f == 2;
                        string value = random.Next(6) == 0 ? HostileStrings[random.Next(HostileStrings.Length)] : $"folder/file{i}.png";
                        if (random.Next(12) == 0) sb.Append(HostileValues[random.Next(HostileValues.Length)]);
                        else if (array) sb.Append("[\"").Append(value).Append("\"]");
                        else sb.Append('"').Append(value).Append('"');
                    }
                    sb.Append('}');
                }
                sb.Append('}');
            }
            sb.Append('}');
        }
        sb.Append('}');
        // Separators go by index, so when the leading fields are missing the next one starts with
        // a comma. The "{," that leaves is repaired here, which keeps broken syntax a matter for
        // Damage.
        var text = sb.ToString().Replace("{,", "{");
        if (random.Next(4) == 0) text = Damage(text, random);
        return text;
    }

    private static string Pick(Random random, string usual) => random.Next(20) == 0 ? HostileStrings[random.Next(HostileStrings.Length)] : usual;

    /// <summary>
    /// Makes one to three edits, each on the result of the last, and stops early once the text is
    /// empty.
    /// </summary>
    internal static string Damage(string text, Random random)
    {
        var sb = new StringBuilder(text);
        for (int e = random.Next(1, 4); e > 0 && sb.Length > 0; e--)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(3))
            {
                case 0: sb.Remove(at, Math.Min(random.Next(1, 20), sb.Length - at)); break;
                case 1: sb.Insert(at, "{}[]\",:\\"[random.Next(8)]); break;
                // A run of up to 299 brackets tries how a parser handles deep nesting.
                default: sb.Insert(at, new string('[', random.Next(1, 300))); break;
            }
        }
        return sb.ToString();
    }

    // ---- raw icon files ----

    private static void RawIcons(int cases, Random random, List<Failure> failures)
    {
        for (int c = 0; c < cases; c++)
        {
            // Two draws in five give whole multiples of 8 or 16 bytes, the sizes of an ETC2 block,
            // so that some files can match their sides.
            int dataBytes = random.Next(5) switch { 0 => random.Next(0, 8), 1 => 8 * random.Next(1, 64), 2 => 16 * random.Next(1, 64), _ => random.Next(0, 4096) };
            // The last 8 bytes carry width and height. One file in eight gets 0 to 7 bytes there
            // instead, so with little data the whole file can be shorter than those two fields.
            var file = new byte[dataBytes + (random.Next(8) == 0 ? random.Next(0, 8) : 8)];
            random.NextBytes(file);
            if (file.Length >= 8 && random.Next(3) > 0)
            {
                int w = RandomSide(random), h = RandomSide(random);
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(file.Length - 8), w);
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(file.Length - 4), h);
            }
            string input = $"{file.Length} bytes";
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // A refusal is a valid outcome and ends the decoding. Once the header is accepted,
                // the steps below must not throw, and input is rewritten to show the sides in a
                // failure.
                if (RawIconFile.TryParseHeader(file, out int width, out int height, out var format))
                {
                    input = $"{file.Length} bytes, {width} x {height} {format}";
                    var data = RawIconFile.PixelData(file, width, height, format);
                    var rgba = new byte[width * height * 4];
                    Etc2Codec.Decode(data, width, height, format, rgba);
                }
                // ETC2 at 8 bytes per 4 x 4 block grows eightfold into RGBA, so 64 times the
                // length leaves room: a 512-byte file may use 32,768 + 65,536 = 98,304 bytes.
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The only allocation is the decoded image, which the file's own length bounds.
                if (allocated > 64L * file.Length + (1 << 16))
                    failures.Add(new("raw icon file", c, input, $"{allocated} bytes allocated for a {file.Length}-byte file"));
            }
            catch (Exception ex)
            {
                failures.Add(new("raw icon file", c, input, ex.GetType().Name + ": " + ex.Message));
            }
        }
    }

    /// <summary>
    /// Half of the draws give multiples of 4 from 4 to 156. The others are zero or negative, within
    /// 3 of int.MaxValue, or 8,000 to 69,999, where a product can overflow: 65,536 x 65,536 wraps
    /// to 0 in 32 bits.
    /// </summary>
    private static int RandomSide(Random random) => random.Next(6) switch
    {
        0 => random.Next(int.MinValue, 1),
        1 => int.MaxValue - random.Next(4),
        2 => random.Next(8000, 70000),
        _ => 4 * random.Next(1, 40),
    };

    // ---- encoded pictures ----

    private static void Pictures(int cases, Random random, List<Failure> failures)
    {
        var seeds = new[] { SamplePng(random, 24, 20, 4), SamplePng(random, 33, 9, 3), SampleJpeg(random, 40, 24) };
        for (int c = 0; c < cases; c++)
        {
            var bytes = Mutate(seeds[random.Next(seeds.Length)], random);
            string input = Convert.ToBase64String(bytes.AsSpan(0, Math.Min(bytes.Length, 96)));
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // An unreadable header claims nothing and leaves just the allowance for the file's
                // length and the fixed 4 MiB. The cast to long keeps two large sides from
                // overflowing.
                long claimed = EncodedPictureHeader.TryRead(bytes, out int w, out int h, out _) ? (long)w * h : 0;
                var texture = Texture2D.FromEncoded(bytes, PictureBudget.Icon);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // Decoding costs what the header claims (within the budget), never what a chunk claims.
                long allowed = 16 * Math.Min(claimed, PictureBudget.Icon.MaxPixels) + 64L * bytes.Length + (4 << 20);
                // For a 24 x 20 claim within the budget and a 2,000-byte file the limit is 7,680 +
                // 128,000 + 4,194,304 = 4,329,984 bytes.
                if (allocated > allowed)
                    failures.Add(new("encoded picture", c, input, $"{allocated} bytes allocated; the header claims {w} x {h}"));
                if (texture != null && !PictureBudget.Icon.Allows(texture.Width, texture.Height))
                    failures.Add(new("encoded picture", c, input, $"a {texture.Width} x {texture.Height} picture was decoded past the budget"));
            }
            catch (Exception ex)
            {
                failures.Add(new("encoded picture", c, input, ex.GetType().Name + ": " + ex.Message));
            }
        }
    }

    private static byte[] SamplePng(Random random, int w, int h, int components)
    {
        // Random noise hardly compresses, so the sample stays long enough for the edits in Mutate
        // that need a minimum length.
        var pixels = new byte[w * h * components];
        random.NextBytes(pixels);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, w, h, (StbImageWriteSharp.ColorComponents)components, ms);
        return ms.ToArray();
    }

    private static byte[] SampleJpeg(Random random, int w, int h)
    {
        var pixels = new byte[w * h * 3];
        random.NextBytes(pixels);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 80);
        return ms.ToArray();
    }

    /// <summary>Byte flips, truncation, and the fields decoders trust: PNG chunk lengths and sizes, JPEG segment lengths.</summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        var b = (byte[])seed.Clone();
        int edits = random.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            // When the guard of case 2, 3 or 4 fails, the draw falls to the default cut, as 5
            // does.
            switch (random.Next(6))
            {
                case 0:
                    b[random.Next(b.Length)] = (byte)random.Next(256);
                    break;
                case 1:
                    // Keeps at least one byte: with one left, random.Next(1, 1) returns 1 and
                    // nothing is cut.
                    Array.Resize(ref b, random.Next(1, b.Length));
                    break;
                // A PNG has an 8-byte signature, then the first chunk's length and type, which
                // puts the width at 16 and the height at 20. The length guard makes both fit.
                case 2 when b.Length > 24 && b[0] == 0x89:
                    // The header's width or height.
                    BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16 + 4 * random.Next(2)), (uint)RandomSide(random));
                    break;
                case 3 when b.Length > 40:
                    // A length field somewhere: four bytes set to a large value.
                    int at = random.Next(8, b.Length - 4);
                    BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), (uint)random.Next(1 << 20, int.MaxValue));
                    break;
                case 4 when b.Length > 4 && b[0] == 0xFF:
                    // A JPEG segment length.
                    int marker = Array.FindIndex(b, 2, x => x == 0xFF);
                    // The search starts at 2, past the opening marker, and the two bytes after the
                    // marker it finds are overwritten as the length. No match gives -1, and a
                    // marker too near the end is left alone.
                    if (marker > 0 && marker + 3 < b.Length) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(marker + 2), (ushort)random.Next(65536));
                    break;
                default:
                    // Cuts out a stretch whose end is drawn below b.Length, so the last byte
                    // stays; both draws may agree, and then nothing is removed.
                    int from = random.Next(b.Length);
                    b = [.. b.AsSpan(0, from), .. b.AsSpan(random.Next(from, b.Length))];
                    break;
            }
            if (b.Length == 0) b = [0];
        }
        return b;
    }
}
