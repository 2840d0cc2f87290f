using System.Text;
using System.Text.Json.Nodes;
using BlockShelf.App;
using BlockShelf.Engine.Rendering;
using BlockShelf.LocalCloud;

namespace BlockShelf.Bench;

/// <summary>
/// A sample cloud folder whose mods category holds 1,000 entries, each with a picture of its own (the generated
/// sample shares pictures beyond a few dozen entries, which a cache would hide). Made once and kept in the cache folder.
/// </summary>
public static class BrowseCloud
{
    public const int Entries = 1000;
    private const string ModsKey = "78b6f", NameKey = "9j855hivi", IconsKey = "v8m0p";
    private const string Marker = ".browse-complete";

    public static string Prepare()
    {
        var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "blockshelf-bench", "browse-cloud-1");
        if (File.Exists(Path.Combine(folder, Marker))) return folder;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        SampleContentGenerator.EnsureGenerated(folder, rawIconEncoder: CloudConnection.EncodeRawIcon);

        var indexPath = Path.Combine(folder, SampleIndexNames.Content);
        var root = JsonNode.Parse(File.ReadAllBytes(indexPath))!.AsObject();
        var mods = root[ModsKey]!.AsObject();
        var groups = mods.Where(g => g.Value is JsonObject).Select(g => g.Value!.AsObject()).ToList();
        int existing = groups.Sum(g => g.Count);
        // The showcase entries stay as they are; the ordinary groups grow, round robin, to make up the 1,000.
        var ordinary = groups.Where(g => g.Count > 3).ToList();
        var templates = ordinary.SelectMany(g => g.Select(p => p.Value!.DeepClone().AsObject())).ToList();
        var pictures = new List<(string Path, string Name, int Seed)>();
        int n = 0;
        foreach (var group in ordinary)
            foreach (var (_, item) in group)
            {
                var icon = $"mods/icons/browse_{n:0000}.png";
                pictures.Add((icon, item![NameKey]!.GetValue<string>(), n));
                item[IconsKey] = new JsonArray(icon);
                n++;
            }
        for (int i = 0; existing + i < Entries; i++, n++)
        {
            var item = templates[i % templates.Count].DeepClone().AsObject();
            string name = item[NameKey]!.GetValue<string>() + " " + (i + 2);
            var icon = $"mods/icons/browse_{n:0000}.png";
            item[NameKey] = name;
            item[IconsKey] = new JsonArray(icon);
            ordinary[i % ordinary.Count][$"b{n:x4}_{i:x}"] = item;
            pictures.Add((icon, name, n));
        }
        // The generated catalogue pictures, each turned into many: shifted sideways and with its colours swapped.
        var sources = Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories)
            .Where(f => f.Contains("/icons/") || f.Contains("/seeds/")).Order(StringComparer.Ordinal)
            .Select(f => File.ReadAllBytes(f)).Where(b => Texture2D.FromEncoded(b) is { Width: 256, Height: 144 }).ToList();
        Parallel.ForEach(pictures, p =>
        {
            var picture = Texture2D.FromEncoded(sources[p.Seed % sources.Count])!;
            var rgba = picture.RawData.ToArray();
            int w = picture.Width, h = picture.Height, shift = (p.Seed / sources.Count * 29) % w, swap = p.Seed / sources.Count % 6;
            var turned = new byte[rgba.Length];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int from = (y * w + (x + shift) % w) * 4, to = (y * w + x) * 4;
                    (int r, int g, int b) = swap switch
                    {
                        0 => (0, 1, 2), 1 => (0, 2, 1), 2 => (1, 0, 2), 3 => (1, 2, 0), 4 => (2, 0, 1), _ => (2, 1, 0),
                    };
                    turned[to] = rgba[from + r];
                    turned[to + 1] = rgba[from + g];
                    turned[to + 2] = rgba[from + b];
                    turned[to + 3] = rgba[from + 3];
                }
            var result = new Texture2D(w, h);
            result.LoadRawTextureData(turned);
            var full = Path.Combine(folder, p.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, result.EncodeToPng());
        });
        File.WriteAllBytes(indexPath, Encoding.UTF8.GetBytes(root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n"));
        File.WriteAllText(Path.Combine(folder, Marker), $"{Entries} mods, each with its own picture\n");
        return folder;
    }

    /// <summary>Some of the pictures, for the raw anchor to draw.</summary>
    public static IEnumerable<string> PicturePaths(string folder, int count) =>
        Enumerable.Range(0, count).Select(i => Path.Combine(folder, $"mods/icons/browse_{i:0000}.png"));
}
