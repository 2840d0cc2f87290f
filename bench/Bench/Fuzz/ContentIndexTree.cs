using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Services;

namespace BlockShelf.Bench.Fuzz;

/// <summary>
/// The content index read as a tree of nodes, the slow and plain way: the oracle the reader the app runs on the
/// file's bytes is checked against (its items then go through the designed parse of a sub-group).
/// </summary>
internal static class ContentIndexTree
{
    /// <summary>
    /// Turns the index text into its tree, keeping document order. The root must be an object; a kind
    /// or a sub-group that is not an object is left out with a warning, an item that is not an object
    /// too, so one bad part never hides the rest.
    /// </summary>
    public static ContentTarnelAndroid Read(string json)
    {
        using var doc = JsonTree.ParseDocument(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the content index is not a JSON object");
        return new ContentTarnelAndroid
        {
            ModsDicTarnelAndroid = ReadKind(root, ContentKinds.Mods),
            MapsDicTarnelAndroid = ReadKind(root, ContentKinds.Maps),
            SkinsDicTarnelAndroid = ReadKind(root, ContentKinds.Skins),
            TexturesDicTarnelAndroid = ReadKind(root, ContentKinds.Textures),
            SeedsDicTarnelAndroid = ReadKind(root, ContentKinds.Seeds),
        };
    }

    /// <summary>One kind member of the document; a member named twice keeps its last value in its first place.</summary>
    private static OrderedDictionary<string, OrderedDictionary<string, OrderedDictionary<string, JsonNode?>>> ReadKind(JsonElement root, ContentKind contentKind)
    {
        string key = contentKind.Key, kind = contentKind.Noun;
        var result = new OrderedDictionary<string, OrderedDictionary<string, OrderedDictionary<string, JsonNode?>>>();
        JsonElement subGroups = default;
        bool found = false;
        foreach (var p in root.EnumerateObject())
            if (JsonTree.NameEquals(p, key)) { subGroups = p.Value; found = true; }
        if (!found || subGroups.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Content index: the {kind} member \"{key}\" is missing or not an object; no {kind} are listed.");
            return result;
        }
        foreach (var subGroup in subGroups.EnumerateObject())
        {
            string name;
            try { name = JsonTree.GetName(subGroup); }
            catch (JsonException)
            {
                Log.Warning($"Content index: a {kind} sub-group whose name is not valid text was skipped.");
                continue;
            }
            if (subGroup.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Content index: {kind} sub-group \"{name}\" is not an object; skipped.");
                result.Remove(name);
                continue;
            }
            var map = new OrderedDictionary<string, OrderedDictionary<string, JsonNode?>>();
            int position = 0;
            foreach (var item in subGroup.Value.EnumerateObject())
            {
                position++;
                var (itemKey, fields) = ReadItem(item, position);
                map[itemKey] = fields;
            }
            result[name] = map;
        }
        return result;
    }

    /// <summary>
    /// One item's fields. An item that is not an object, or holds a key or a string that is not valid
    /// text, keeps its place (it counts for the "new" marks) with the reason it is skipped when read.
    /// </summary>
    private static (string Key, OrderedDictionary<string, JsonNode?> Fields) ReadItem(JsonProperty item, int position)
    {
        var fields = new OrderedDictionary<string, JsonNode?>();
        string key;
        try { key = JsonTree.GetName(item); }
        catch (JsonException)
        {
            fields[SceneControllerTarnelAndroid.BadItemMarker] = JsonValue.Create("its key is not valid text");
            return ($"item {position} (key not valid text)", fields);
        }
        if (item.Value.ValueKind != JsonValueKind.Object)
        {
            fields[SceneControllerTarnelAndroid.BadItemMarker] = JsonValue.Create("the item is not an object");
            return (key, fields);
        }
        try
        {
            foreach (var f in item.Value.EnumerateObject()) fields[JsonTree.GetName(f)] = JsonTree.Convert(f.Value);
        }
        catch (JsonException)
        {
            fields.Clear();
            fields[SceneControllerTarnelAndroid.BadItemMarker] = JsonValue.Create("it holds a string that is not valid text");
        }
        return (key, fields);
    }

}
