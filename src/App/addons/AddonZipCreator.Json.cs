using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BlockShelf.App.AddonZip;

// The behaviour pack's manifest, as records whose declaration order is the members' order in the file.
public static partial class AddonZipCreator
{
    public sealed class ManifestJson
    {
        [JsonPropertyName("format_version")] public int FormatVersion { get; init; } = 2;
        [JsonPropertyName("header")] public HeaderJson Header { get; init; } = new();
        [JsonPropertyName("modules")] public ModuleJson[] Modules { get; init; } = [];
    }

    public sealed class HeaderJson
    {
        [JsonPropertyName("description")] public string Description { get; init; } = "";
        [JsonPropertyName("name")] public string Name { get; init; } = "";
        [JsonPropertyName("uuid")] public string Uuid { get; init; } = "";
        [JsonPropertyName("version")] public int[] Version { get; init; } = [1, 0, 0];
        [JsonPropertyName("min_engine_version")] public int[] MinEngineVersion { get; init; } = [1, 15, 0];
    }

    public sealed class ModuleJson
    {
        [JsonPropertyName("type")] public string Type { get; init; } = "data";
        [JsonPropertyName("uuid")] public string Uuid { get; init; } = "";
        [JsonPropertyName("version")] public int[] Version { get; init; } = [1, 0, 0];
    }

    /// <summary>Compact output; a pack name in any script reads as itself in the game.</summary>
    private static readonly AddonManifestJson CompactJson = new(new JsonSerializerOptions
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}

/// <summary>The manifest's JSON form, generated when the app is compiled.</summary>
[JsonSerializable(typeof(AddonZipCreator.ManifestJson))]
internal sealed partial class AddonManifestJson : JsonSerializerContext;
