using System.Text.Json;
using System.Text.Json.Serialization;

namespace BlockShelf.Bench;

/// <summary>
/// The content index as a typed model, each item a record of its kind's fields (strings and lists of
/// strings, no document left behind), read by System.Text.Json's source-generated parser: the anchor the
/// catalogue's own parse is measured against.
/// </summary>
internal sealed class IndexModel
{
    [JsonPropertyName("78b6f")] public Dictionary<string, Dictionary<string, ModItem>>? Mods { get; set; }
    [JsonPropertyName("affn2q")] public Dictionary<string, Dictionary<string, MapItem>>? Maps { get; set; }
    [JsonPropertyName("kxru5")] public Dictionary<string, Dictionary<string, SkinItem>>? Skins { get; set; }
    [JsonPropertyName("aauunj_kgp")] public Dictionary<string, Dictionary<string, TextureItem>>? Textures { get; set; }
    [JsonPropertyName("n64_1ci")] public Dictionary<string, Dictionary<string, SeedItem>>? Seeds { get; set; }

    /// <summary>Items of every kind in the model.</summary>
    public int Count =>
        Total(Mods) + Total(Maps) + Total(Skins) + Total(Textures) + Total(Seeds);

    private static int Total<T>(Dictionary<string, Dictionary<string, T>>? kind) => kind?.Values.Sum(g => g.Count) ?? 0;

    /// <summary>The file's bytes read and parsed, as the catalogue reads its copy on disk.</summary>
    public static IndexModel Read(string file) =>
        JsonSerializer.Deserialize(File.ReadAllBytes(file), IndexModelContext.Default.IndexModel)!;
}

internal sealed class ModItem
{
    [JsonPropertyName("9j855hivi")] public string? Name { get; set; }
    [JsonPropertyName("u7o8313")] public string? Source { get; set; }
    [JsonPropertyName("v8m0p")] public List<string>? Icons { get; set; }
    [JsonPropertyName("9ccmyn")] public string? Description { get; set; }
}

internal sealed class MapItem
{
    [JsonPropertyName("vga")] public string? Name { get; set; }
    [JsonPropertyName("m02pizonk")] public string? Source { get; set; }
    [JsonPropertyName("ipokmkh")] public List<string>? Icons { get; set; }
    [JsonPropertyName("kf2va0ls5")] public string? Description { get; set; }
}

internal sealed class SkinItem
{
    [JsonPropertyName("i8v")] public string? Source { get; set; }
    [JsonPropertyName("0zvi73")] public string? Icon { get; set; }
}

internal sealed class TextureItem
{
    [JsonPropertyName("xdog0mbwkl")] public string? Name { get; set; }
    [JsonPropertyName("2wu2l_3")] public string? Source { get; set; }
    [JsonPropertyName("xsov")] public string? Icon { get; set; }
    [JsonPropertyName("mdt_7tr75")] public string? Description { get; set; }
}

internal sealed class SeedItem
{
    [JsonPropertyName("oy8isx")] public string? Name { get; set; }
    [JsonPropertyName("32ezlc8kz")] public string? Seed { get; set; }
    [JsonPropertyName("m_n")] public string? Icon { get; set; }
    [JsonPropertyName("r0ke")] public string? Description { get; set; }
}

[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, MaxDepth = 128)]
[JsonSerializable(typeof(IndexModel))]
internal sealed partial class IndexModelContext : JsonSerializerContext;
