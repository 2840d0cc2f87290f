/*
 * Feeds damaged player answers and mutated zip archives to the app's own readers and records each
 * broken rule as a failure. Run draws both parts from the caller's Random and appends to the
 * caller's list. ProfileAnswers builds JSON texts and hands them to Check, which runs the reader
 * and judges its exceptions, result and allocation. ZipDirectories mutates small seed archives,
 * writes them to a temporary folder, and reads those that the check passes a second time with the
 * framework's zip reader.
 */
using BlockShelf.App.Players;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using BlockShelf.App.Delivery;
using BlockShelf.App.Skins;

namespace BlockShelf.Bench.Fuzz;

/// <summary>
/// Seeded fuzz cases of the player search's answers (the name lookup and the profile with its texture
/// description) and of zip archives for the check made before a pack is handed to the game. No case
/// touches the network: the readers are given the answers' texts and the archives' files.
/// </summary>
public static class AnswerAndArchiveFuzz
{
    public static void Run(int cases, Random random, List<HostileInputFuzz.Failure> failures, Action<string>? progress)
    {
        int before = failures.Count;
        ProfileAnswers(cases, random, failures);
        progress?.Invoke($"profile answers: {cases} cases, {failures.Count - before} failures");
        before = failures.Count;
        ZipDirectories(cases, random, failures);
        progress?.Invoke($"zip directories: {cases} cases, {failures.Count - before} failures");
    }

    // ---- the name lookup and the profile ----

    private static readonly string[] HostileTexts =
    [
        "\"\"", "null", "0", "-1e308", "1e999", "true", "[]", "{}", "[null]", "\"\\ud800\"", "\"\\u0000\"", "\"x\\ud83d\"",
        "\"../../x\"", "\"file:///etc/passwd\"", "\"http://127.0.0.1:1/x\"", "\"https://user:pw@textures.minecraft.net/t\"",
        "\"http://textures.minecraft.net:8080/t\"", "\"//textures.minecraft.net/t\"", "\"javascript:x\"", "\"\\u202e\"",
        "\"" + new string('a', 3000) + "\"", "\"https://textures.minecraft.net/texture/abc\"",
    ];

    /// <summary>
    /// The usual value must be finished JSON text, quotes included, because a hostile text replaces
    /// the whole value.
    /// </summary>
    private static string AnyValue(Random random, string usual) =>
        random.Next(4) == 0 ? HostileTexts[random.Next(HostileTexts.Length)] : usual;

    private static void ProfileAnswers(int cases, Random random, List<HostileInputFuzz.Failure> failures)
    {
        for (int c = 0; c < cases; c++)
        {
            string lookup = random.Next(8) == 0 ? HostileTexts[random.Next(HostileTexts.Length)]
                : $"{{\"id\": {AnyValue(random, "\"0123456789abcdef0123456789abcdef\"")}, \"name\": {AnyValue(random, "\"Steve\"")}}}";
            if (random.Next(4) == 0) lookup = HostileInputFuzz.Damage(lookup, random);
            // Check may call the delegate twice, so the input is built beforehand and nothing
            // inside draws from random; a second draw would shift the later cases.
            Check(failures, "name lookup", c, lookup, () =>
            {
                if (NameSearchScreen.TryReadLookup(lookup, out var id, out var name) && (id == null || name == null))
                    return "the lookup was read with a missing id or name";
                return null;
            });

            string profile = ProfileCase(random);
            Check(failures, "profile answer", c, profile, () =>
            {
                var textures = NameSearchScreen.DecodeTextures(profile);
                // Whatever the answer names, only the vendor's texture host over HTTPS may be fetched.
                foreach (var url in new[] { textures?.SkinTarnelAndroid?.UrlTarnelAndroif, textures?.CapeTarnelAndroid?.UrlTarnelAndroid })
                {
                    // A null address means there is nothing to fetch and passes. An explicit port
                    // 443 passes too, since IsDefaultPort looks only at the number.
                    var address = new ProfileServices().TextureAddress(url);
                    if (address != null && (address.Scheme != "https" || address.Host != ProfileServices.VendorTextureHost || !address.IsDefaultPort || address.UserInfo != ""))
                        return $"the texture address {address} would be fetched";
                }
                return null;
            });
        }
    }

    /// <summary>
    /// Builds the answer from the inside out: the texture description is JSON text, encoded as
    /// base64 into a property's value, which sits in the outer object's properties array.
    /// </summary>
    private static string ProfileCase(Random random)
    {
        string model = random.Next(3) == 0 ? $", \"metadata\": {{\"model\": {AnyValue(random, "\"slim\"")}}}" : "";
        string description = $"{{\"timestamp\": {AnyValue(random, "1")}, \"textures\": {{\"SKIN\": {{\"url\": {AnyValue(random, "\"https://textures.minecraft.net/texture/1\"")}{model}}}"
            + (random.Next(2) == 0 ? $", \"CAPE\": {{\"url\": {AnyValue(random, "\"http://textures.minecraft.net/texture/2\"")}}}" : "") + "}}";
        // Damage before the encoding leaves the base64 intact, so it is met only after decoding;
        // the damage on return hits the outer text instead.
        if (random.Next(5) == 0) description = HostileInputFuzz.Damage(description, random);
        // One draw in six gives a value that is no encoding of the description, one an encoding
        // cut short. The cut follows the description's length: 102 ASCII characters encode to 136,
        // of which 51 are kept, not a whole number of four-character groups.
        string value = random.Next(6) switch
        {
            0 => AnyValue(random, "\"not base64!\""),
            1 => "\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes(description))[..Math.Max(0, description.Length / 2)] + "\"",
            _ => "\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes(description)) + "\"",
        };
        string property = random.Next(8) == 0 ? AnyValue(random, "null") : $"{{\"name\": {AnyValue(random, "\"textures\"")}, \"value\": {value}}}";
        string properties = random.Next(8) == 0 ? AnyValue(random, "[]") : $"[{property}]";
        string text = $"{{\"id\": {AnyValue(random, "\"0123\"")}, \"name\": {AnyValue(random, "\"Steve\"")}, \"properties\": {properties}}}";
        return random.Next(5) == 0 ? HostileInputFuzz.Damage(text, random) : text;
    }

    /// <summary>Runs one case: no exception, memory in proportion to the input, and the case's own rule.</summary>
    private static void Check(List<HostileInputFuzz.Failure> failures, string target, int c, string input, Func<string?> run)
    {
        try
        {
            // The counter covers this thread alone and only grows, so memory already collected
            // still counts, while work moved to another thread would not.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var problem = run();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // 64 bytes per input character plus 1 MiB of slack: a 1,000-character input may
            // allocate 64,000 + 1,048,576 = 1,112,576 bytes.
            long allowed = 64L * input.Length + (1 << 20);
            if (problem == null && allocated > allowed)
            {
                // Once more: the first run may have paid for a list of log lines growing, which a reader does not cause.
                before = GC.GetAllocatedBytesForCurrentThread();
                run();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            if (problem != null) failures.Add(new(target, c, input, problem));
            else if (allocated > allowed) failures.Add(new(target, c, input, $"{allocated} bytes allocated"));
        }
        catch (Exception ex)
        {
            failures.Add(new(target, c, input, ex.GetType().Name + ": " + ex.Message));
        }
    }

    // ---- zip directories ----

    private static readonly string[] Endings = [".mcpack", ".mcaddon", ".mcworld"];

    /// <summary>
    /// MutateZip writes these over the start of an entry name. AcceptedProblem has a name rule for
    /// all but the last, which tests how the readers cope with it.
    /// </summary>
    private static readonly string[] HostileNames = ["../", "/", "C:", ":", "\0", "..\\", "a/../../", "\u202e"];

    private static void ZipDirectories(int cases, Random random, List<HostileInputFuzz.Failure> failures)
    {
        var seeds = new[]
        {
            Zip(random, "manifest.json", "pack_icon.png", "texts/en_US.lang"),
            Zip(random, "Pack/", "Pack/manifest.json", "Pack/entities/a.json"),
            Zip(random, "level.dat", "db/CURRENT", "db/000001.ldb"),
        };
        var folder = Directory.CreateTempSubdirectory("blockshelf-fuzz").FullName;
        try
        {
            for (int c = 0; c < cases; c++)
            {
                var bytes = MutateZip(seeds[random.Next(seeds.Length)], random);
                var path = Path.Combine(folder, "case" + Endings[random.Next(Endings.Length)]);
                File.WriteAllBytes(path, bytes);
                // The report keeps only the last 120 bytes, where the end record and the tail of
                // the directory normally lie; getting the whole archive back takes a rerun with
                // the same seed.
                string input = Convert.ToBase64String(bytes.AsSpan(Math.Max(0, bytes.Length - 120)));
                try
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var problem = DownloadedFileCheck.FindProblem(path);
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    // A 1,000-byte archive may cost 64,000 + 4,194,304 bytes. The second reading
                    // below is outside the measurement, and a case that breaks both rules adds two
                    // failures.
                    if (allocated > 64L * bytes.Length + (4 << 20))
                        failures.Add(new("zip directory", c, input, $"{allocated} bytes allocated for a {bytes.Length}-byte archive"));
                    // An archive that passes the check but that the framework cannot open or
                    // inflate throws in AcceptedProblem, and the catch below turns that into a
                    // failure as well. A refused archive is not read again.
                    if (problem == null && AcceptedProblem(path) is { } accepted)
                        failures.Add(new("zip directory", c, input, accepted));
                }
                catch (Exception ex)
                {
                    failures.Add(new("zip directory", c, input, ex.GetType().Name + ": " + ex.Message));
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What is wrong with an archive the check passed, read again by the framework's reader.</summary>
    private static string? AcceptedProblem(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        foreach (var e in zip.Entries)
        {
            var name = e.FullName;
            // Splitting on both separators compares whole segments, so "a/../b" is reported while
            // "a..b/c" is not.
            if (name.StartsWith('/') || name.StartsWith('\\') || name.IndexOfAny([':', '\0']) >= 0 || name.Split('/', '\\').Contains(".."))
                return $"the entry \"{name}\" was passed";
            if (e.IsEncrypted) return $"the encrypted entry \"{name}\" was passed";
            using var s = e.Open();
            // Counts what really comes out, in one small buffer, against the length the directory
            // declares. Read may return less than it is asked for, so only 0 ends the loop.
            long length = 0;
            var buffer = new byte[8192];
            for (int n; (n = s.Read(buffer)) > 0;) length += n;
            if (length != e.Length) return $"the entry \"{name}\" inflates to {length} of {e.Length} bytes and was passed";
        }
        return null;
    }

    private static byte[] Zip(Random random, params string[] names)
    {
        // The archive writes its directory when it is disposed, so the inner block must end before
        // ToArray, and leaveOpen keeps the stream usable until then.
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var name in names)
            {
                // Disposed at the end of each pass, because an archive in Create mode allows one
                // open entry at a time.
                using var s = zip.CreateEntry(name, random.Next(2) == 0 ? CompressionLevel.NoCompression : CompressionLevel.Optimal).Open();
                if (name.EndsWith('/')) continue;
                var text = new byte[random.Next(0, 600)];
                for (int i = 0; i < text.Length; i++) text[i] = (byte)"{}\"ab: \n"[random.Next(8)];
                s.Write(text);
            }
        return ms.ToArray();
    }

    /// <summary>
    /// Finds the directory records by their signature, without relying on the end record, which an
    /// earlier edit may have changed. Requiring 46 bytes, the record's fixed part, lets MutateZip
    /// write to a fixed field without a bounds check.
    /// </summary>
    private static List<int> Records(byte[] zip)
    {
        var at = new List<int>();
        for (int i = 0; i + 46 <= zip.Length; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x02014b50) at.Add(i);
        return at;
    }

    /// <summary>
    /// Searches backwards from the last place the 22-byte fixed part can fit, offset 278 in a
    /// 300-byte archive, and gives -1 when it was cut off.
    /// </summary>
    private static int EndRecord(byte[] zip)
    {
        for (int i = zip.Length - 22; i >= 0; i--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x06054b50) return i;
        return -1;
    }

    /// <summary>Changes to the fields a reader trusts: the end record's counts and offsets, a record's lengths, flags, attributes and name.</summary>
    private static byte[] MutateZip(byte[] seed, Random random)
    {
        var b = (byte[])seed.Clone();
        for (int e = random.Next(1, 4); e > 0; e--)
        {
            // Positions are looked up again for each edit, since an earlier one may have truncated
            // or lengthened the array. When the drawn case's guard fails the edit does nothing, so
            // a seed can come through unchanged.
            var records = Records(b);
            int end = EndRecord(b);
            int record = records.Count > 0 ? records[random.Next(records.Count)] : -1;
            switch (random.Next(9))
            {
                case 0:
                    if (b.Length > 0) b[random.Next(b.Length)] = (byte)random.Next(256);
                    break;
                case 1:
                    if (b.Length > 1) Array.Resize(ref b, random.Next(1, b.Length));
                    break;
                case 2 when end >= 0:
                    // The entry counts: as they are, 0, the zip64 mark, or anything.
                    ushort count = (ushort)(random.Next(3) switch { 0 => 0, 1 => 0xFFFF, _ => random.Next(65536) });
                    BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(end + 8), count);
                    BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(end + 10), count);
                    break;
                // Offset 12 holds the size and 16 the offset. Values other than 0xFFFFFFFF stay
                // below the archive's length plus 100, so they land inside the file or just past
                // its end.
                case 3 when end >= 0:
                    // The directory's size or offset.
                    BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(end + 12 + 4 * random.Next(2)), random.Next(3) == 0 ? 0xFFFFFFFF : (uint)random.Next(b.Length + 100));
                    break;
                case 4 when record >= 0:
                    // A name, extra field or comment length.
                    BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(record + 28 + 2 * random.Next(3)), (ushort)random.Next(65536));
                    break;
                case 5 when record >= 0:
                    // Flags (encryption, data descriptor, UTF-8 names), the method, or the Unix file type.
                    if (random.Next(2) == 0) b[record + 8] ^= (byte)(1 << random.Next(8));
                    else BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(record + 38), (uint)random.Next(16) << 28);
                    break;
                case 6 when record >= 0:
                    // Sizes and the local header's offset.
                    BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(record + 16 + 4 * random.Next(3)), random.Next(4) == 0 ? 0xFFFFFFFF : (uint)random.Next(1 << 20));
                    break;
                case 7 when record >= 0:
                    // A hostile piece over the start of a name, its length unchanged.
                    int length = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(record + 28));
                    var piece = Encoding.UTF8.GetBytes(HostileNames[random.Next(HostileNames.Length)]);
                    // The piece is cut to the declared name length, so "../" over "manifest.json"
                    // gives "../ifest.json". The edit is skipped if it would run past the end, as
                    // a changed length can cause. The name in the local header is not touched.
                    if (record + 46 + Math.Min(length, piece.Length) <= b.Length) piece.AsSpan(0, Math.Min(length, piece.Length)).CopyTo(b.AsSpan(record + 46));
                    break;
                case 8 when end >= 0 && records.Count > 0:
                    // The directory repeated: more records than the end record declares.
                    int start = records[0];
                    // Everything from the first record up to the end record is repeated 2 to 49
                    // times. Three records repeated four times make twelve, while an otherwise
                    // unedited end record still says three.
                    var directory = b.AsSpan(start, end - start).ToArray();
                    var copies = Enumerable.Repeat(directory, random.Next(2, 50)).SelectMany(d => d).ToArray();
                    b = [.. b.AsSpan(0, start), .. copies, .. b.AsSpan(end)];
                    break;
            }
        }
        return b;
    }
}
