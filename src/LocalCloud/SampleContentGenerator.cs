using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud;

/// <summary>
/// Writes a sample content folder: every index file in the app's formats and every file they name,
/// drawn by code. The same seed and size always give byte-identical files.
/// </summary>
public sealed partial class SampleContentGenerator
{
    public const int DefaultSeed = 1;

    /// <summary>Entries per kind of content: a few dozen, in sub-groups of 7 to 15.</summary>
    public const int DefaultSize = 40;

    /// <summary>Written last; its presence means the folder is complete.</summary>
    public const string CompleteMarker = ".sample-complete";

    /// <summary>Written first and removed at the end, so an interrupted generation is recognised.</summary>
    public const string IncompleteMarker = ".sample-incomplete";

    /// <summary>Beyond this many entries of a kind, entries share the files of earlier ones, so huge sizes stay fast.</summary>
    public const int DistinctFilesPerKind = 64;

    /// <summary>Folders whose pictures the app reads as raw icon files rather than PNG.</summary>
    public static readonly IReadOnlyList<string> RawIconFolders = ["servers/", "craftguide/"];

    private static readonly DateTimeOffset ArchiveTime = new(2024, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        // Names in other scripts stay readable in the files; they are UTF-8 either way.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ConcurrentBag<Action> _pictures = [];
    private string _root = "";

    public int Seed { get; init; } = DefaultSeed;

    public int Size { get; init; } = DefaultSize;

    /// <summary>
    /// Encodes the pictures of <see cref="RawIconFolders"/> as raw icon files (their names then end in
    /// ".raw"); while null those pictures are written as PNG like every other.
    /// </summary>
    public Func<RgbaCanvas, byte[]>? RawIconEncoder { get; init; }

    public static bool IsRawIconPath(string relativePath) =>
        RawIconFolders.Any(folder => relativePath.StartsWith(folder, StringComparison.Ordinal));

    /// <summary>
    /// Generates the sample content into <paramref name="folder"/> unless a completed generation is
    /// already there. Returns whether it generated.
    /// </summary>
    public static bool EnsureGenerated(string folder, int seed = DefaultSeed, int size = DefaultSize, Func<RgbaCanvas, byte[]>? rawIconEncoder = null)
    {
        Directory.CreateDirectory(folder);
        string complete = Path.Combine(folder, CompleteMarker);
        if (File.Exists(complete))
        {
            // Folders made before the sample servers moved onto loopback name outside hosts: only their servers index is redone.
            if (ServersNameOutsideHosts(folder))
            {
                var (madeSeed, madeSize) = MarkerValues(File.ReadAllText(complete), seed, size);
                new SampleContentGenerator { Seed = madeSeed, Size = madeSize, RawIconEncoder = rawIconEncoder }.RewriteServers(folder);
            }
            return false;
        }
        string incomplete = Path.Combine(folder, IncompleteMarker);
        File.WriteAllText(incomplete, "");
        new SampleContentGenerator { Seed = seed, Size = size, RawIconEncoder = rawIconEncoder }.Generate(folder);
        File.WriteAllText(complete, $"seed={seed} size={size}\n");
        File.Delete(incomplete);
        return true;
    }

    /// <summary>Whether the folder's servers index names a host that is neither on 127.0.0.0/8 nor under ".invalid".</summary>
    private static bool ServersNameOutsideHosts(string folder)
    {
        string path = Path.Combine(folder, SampleIndexNames.Servers);
        try
        {
            if (!File.Exists(path) || JsonNode.Parse(File.ReadAllText(path)) is not JsonArray servers) return false;
            return servers.OfType<JsonObject>().Any(s => s["7dyn9abb"] is JsonValue v && !IsSampleHost(v.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static bool IsSampleHost(string host) =>
        host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase)
        || (System.Net.IPAddress.TryParse(host, out var a) && a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && a.GetAddressBytes()[0] == 127);

    /// <summary>The seed and size a completion marker ("seed=N size=N") records, else the given ones.</summary>
    private static (int Seed, int Size) MarkerValues(string marker, int seed, int size)
    {
        foreach (var part in marker.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(part[5..], out int s)) seed = s;
            else if (part.StartsWith("size=", StringComparison.Ordinal) && int.TryParse(part[5..], out int n) && n > 0) size = n;
        }
        return (seed, size);
    }

    /// <summary>Writes the servers index and its pictures again, leaving every other file as it is.</summary>
    public void RewriteServers(string folder)
    {
        _root = Path.GetFullPath(folder);
        _pictures.Clear();
        WriteServers();
        Parallel.ForEach(_pictures, draw => draw());
    }

    /// <summary>Whether the folder is missing, empty, or holds an interrupted generation.</summary>
    public static bool NeedsGeneration(string folder) =>
        !Directory.Exists(folder)
        || File.Exists(Path.Combine(folder, IncompleteMarker))
        || !Directory.EnumerateFileSystemEntries(folder).Any();

    /// <summary>Writes every file, replacing files of the same names.</summary>
    public void Generate(string folder)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Size);
        _root = Path.GetFullPath(folder);
        _pictures.Clear();
        Directory.CreateDirectory(_root);

        WriteContentIndex();
        WriteWallpapers();
        WriteServers();
        WriteCraftGuide();
        WriteAddonMaker();
        WriteNames();
        WritePlayers();

        // Pictures are independent of each other and of the order they are drawn in.
        Parallel.ForEach(_pictures, draw => draw());
    }

    private Random RandomFor(string section, int index = 0) => new(Mix(Seed, section, index));

    private static int Mix(int seed, string section, int index)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in section) h = (h ^ c) * 16777619;
            h = (h ^ (uint)seed) * 16777619;
            h = (h ^ (uint)index) * 16777619;
            h ^= h >> 15;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>The path a picture is written under: raw folders switch to ".raw" when the raw encoder is set.</summary>
    private string PicturePath(string stem) =>
        stem + (RawIconEncoder is not null && IsRawIconPath(stem) ? ".raw" : ".png");

    private void QueuePicture(string relativePath, Func<RgbaCanvas> draw) =>
        _pictures.Add(() => WritePicture(relativePath, draw()));

    private void WritePicture(string relativePath, RgbaCanvas canvas)
    {
        bool raw = RawIconEncoder is not null && IsRawIconPath(relativePath);
        WriteFile(relativePath, raw ? RawIconEncoder!(canvas) : canvas.EncodePng());
    }

    private void WriteFile(string relativePath, byte[] bytes)
    {
        string full = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private void WriteJson(string relativePath, JsonNode node) =>
        WriteFile(relativePath, Encoding.UTF8.GetBytes(node.ToJsonString(JsonOptions) + "\n"));

    private void WriteZip(string relativePath, IEnumerable<(string Name, string Text)> entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = ArchiveTime;
                using var writer = new StreamWriter(entry.Open(), new UTF8Encoding(false));
                writer.Write(text);
            }
        }
        WriteFile(relativePath, stream.ToArray());
    }

    private static string Uuid(Random random)
    {
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        string hex = Convert.ToHexStringLower(bytes);
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..]}";
    }

    private static string Slug(string name, int number)
    {
        var builder = new StringBuilder();
        foreach (char c in name.ToLowerInvariant())
            builder.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        return builder.ToString().Trim('_') + "_" + number;
    }

    private static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>Splits <paramref name="total"/> into <paramref name="parts"/> sizes that stay within 30 % of the mean.</summary>
    private static int[] Split(int total, int parts, Random random)
    {
        int mean = total / parts, jitter = mean * 3 / 10;
        var sizes = new int[parts];
        for (int i = 0; i < parts; i++) sizes[i] = mean + (i < total % parts ? 1 : 0);
        for (int step = 0; step < parts * 2; step++)
        {
            int from = random.Next(parts), to = random.Next(parts), amount = random.Next(jitter + 1);
            if (sizes[from] - amount >= mean - jitter && sizes[to] + amount <= mean + jitter + 1)
            {
                sizes[from] -= amount;
                sizes[to] += amount;
            }
        }
        return sizes;
    }
}
