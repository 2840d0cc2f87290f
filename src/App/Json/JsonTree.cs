using System.Text.Json;
using System.Text.Json.Nodes;

namespace BlockShelf.App.Json;

/// <summary>
/// Reads JSON into a node tree that keeps member order. Unlike <see cref="JsonNode.Parse(string, JsonNodeOptions?, JsonDocumentOptions)"/>,
/// an object that names a member twice keeps the last value in the first place, as most JSON readers do,
/// instead of failing later when the object is first walked. A string that is valid JSON but not valid
/// text (an escaped lone surrogate such as "\ud800") fails as a <see cref="JsonException"/> like any
/// other malformed input, not as the reader's <see cref="InvalidOperationException"/>.
/// </summary>
public static class JsonTree
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    /// <summary>The tree of the text; a <see cref="JsonException"/> when it is not JSON.</summary>
    public static JsonNode? Parse(string json)
    {
        using var doc = ParseDocument(json);
        return Convert(doc.RootElement);
    }

    /// <summary>The read-only document of the text, with the same leniency (comments, trailing commas).</summary>
    public static JsonDocument ParseDocument(string json)
    {
        // A text holding half a surrogate pair cannot even be turned into UTF-8 for the reader.
        try { return JsonDocument.Parse(json, Options); }
        catch (ArgumentException ex) { throw new JsonException("the text is not valid Unicode", ex); }
    }

    /// <summary>The string of a string element.</summary>
    public static string GetText(JsonElement e)
    {
        try { return e.GetString()!; }
        catch (InvalidOperationException ex) when (e.ValueKind == JsonValueKind.String) { throw NotText(ex); }
    }

    /// <summary>The name of a member.</summary>
    public static string GetName(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException ex) { throw NotText(ex); }
    }

    /// <summary>Whether the member has this name; a name that is not valid text has none.</summary>
    public static bool NameEquals(JsonProperty p, string name)
    {
        try { return p.NameEquals(name); }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Thrown for a string that is not valid text; its message says so in words a log reader can follow.</summary>
    private static JsonException NotText(Exception inner) => new("a string is not valid text (a lone surrogate escape)", inner);

    /// <summary>A detached node tree of one element of a document.</summary>
    public static JsonNode? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject()) obj[GetName(p)] = Convert(p.Value);
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in e.EnumerateArray()) array.Add(Convert(item));
                return array;
            case JsonValueKind.String:
                return JsonValue.Create(GetText(e));
            case JsonValueKind.Number:
                if (e.TryGetInt64(out var l)) return JsonValue.Create(l);
                // A number past the range of a double (1e999) reads as infinity, which no writer takes back:
                // it keeps its own text instead.
                double d = e.GetDouble();
                return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(e.Clone());
            case JsonValueKind.True:
                return JsonValue.Create(true);
            case JsonValueKind.False:
                return JsonValue.Create(false);
            default:
                return null;
        }
    }

    /// <summary>
    /// The node at a dotted path of member names ("minecraft:entity.components"), or null when a step is missing
    /// or is not an object. Member names that hold a dot cannot be reached this way.
    /// </summary>
    public static JsonNode? SelectToken(JsonNode? root, string dottedPath)
    {
        var node = root;
        foreach (var name in dottedPath.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(name, out node)) return null;
        }
        return node;
    }
}
