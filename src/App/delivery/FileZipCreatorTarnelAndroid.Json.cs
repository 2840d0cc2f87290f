using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BlockShelf.App.Delivery;

// The skin pack's two JSON files, as records whose declaration order is the members' order in the file.
public sealed partial class FileZipCreatorTarnelAndroid
{
    public sealed class ManifestJson
    {
        [JsonPropertyName("format_version")] public int FormatVersion { get; init; } = 1;
        [JsonPropertyName("header")] public HeaderJson Header { get; init; } = new();
        [JsonPropertyName("modules")] public ModuleJson[] Modules { get; init; } = [];
    }

    public sealed class HeaderJson
    {
        [JsonPropertyName("name")] public string Name { get; init; } = "";
        [JsonPropertyName("uuid")] public string Uuid { get; init; } = "";
        [JsonPropertyName("version")] public int[] Version { get; init; } = [1, 0, 0];
    }

    public sealed class ModuleJson
    {
        [JsonPropertyName("type")] public string Type { get; init; } = "skin_pack";
        [JsonPropertyName("uuid")] public string Uuid { get; init; } = "";
        [JsonPropertyName("version")] public int[] Version { get; init; } = [1, 0, 0];
    }

    public sealed class SkinsJson
    {
        [JsonPropertyName("skins")] public SkinJson[] Skins { get; init; } = [];
        [JsonPropertyName("serialize_name")] public string SerializeName { get; init; } = "";
        [JsonPropertyName("localization_name")] public string LocalizationName { get; init; } = "";
    }

    public sealed class SkinJson
    {
        [JsonPropertyName("localization_name")] public string LocalizationName { get; init; } = "current";
        [JsonPropertyName("geometry")] public string Geometry { get; init; } = "";
        [JsonPropertyName("texture")] public string Texture { get; init; } = "";
        [JsonPropertyName("type")] public string Type { get; init; } = "free";
    }

    /// <summary>Compact output with text as plain UTF-8 (a pack name in any script reads as itself in the game).</summary>
    internal static readonly SkinPackJson CompactJson = new(new JsonSerializerOptions
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}

/// <summary>The skin pack's JSON forms, generated when the app is compiled.</summary>
[JsonSerializable(typeof(FileZipCreatorTarnelAndroid.ManifestJson))]
[JsonSerializable(typeof(FileZipCreatorTarnelAndroid.SkinsJson))]
internal sealed partial class SkinPackJson : JsonSerializerContext;
