using System.Text.Json.Serialization;

namespace BlockShelf.LocalCloud;

/// <summary>One player of the profile services, as listed in the sample folder's players file.</summary>
internal sealed record SamplePlayer(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("skin")] string Skin,
    [property: JsonPropertyName("model")] string Model,
    [property: JsonPropertyName("cape")] string? Cape);

/// <summary>The players file's JSON form, generated when the app is compiled.</summary>
[JsonSerializable(typeof(List<SamplePlayer>))]
internal sealed partial class SamplePlayerJson : JsonSerializerContext;
