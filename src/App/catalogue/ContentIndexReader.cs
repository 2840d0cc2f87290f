using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Reads the content index from its UTF-8 bytes straight into catalogue entries: one document over the
/// bytes, and each item's fields read from the document where they are, with no string of the file and no
/// tree of nodes per item. Its rules for an item's fields (<see cref="FillEntry"/>) are the catalogue's only ones:
/// <see cref="SceneControllerTarnelAndroid.ParseListModTarnelAndroid"/>, which takes a sub-group as a tree,
/// reads its items by them too. A member named twice keeps its last value in its first place, a sub-group
/// that is not an object drops the one of that name before it, an item that is not an object or holds a
/// string that is not valid text is skipped with a warning, and the first n / 7 items of a sub-group are new. The loops are compiled fully optimised at
/// once: the index is read once, at start-up, when quickly compiled code would run several times slower.
/// </summary>
internal static class ContentIndexReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    /// <summary>An entry and the sub-group it goes in, in the order the lists receive them.</summary>
    // Both are classes so that the lists and maps of them run on the framework's shared, precompiled code for
    // reference types rather than code compiled for them at start-up.
    public sealed record Read(ContentKind Kind, string SubGroup, ModContentDataTarnelAndroid Entry);

    // One item: its value, or why it is skipped before its fields are looked at.
    private sealed record ItemRef(JsonElement Value, string? Problem);

    /// <summary>
    /// The entries of the index, kind by kind in the order the lists are filled. Throws (a
    /// <see cref="JsonException"/> or <see cref="InvalidDataException"/>) when the bytes are not an index at all.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Read> ReadEntries(ReadOnlyMemory<byte> utf8, IReadOnlyCollection<string> skippedSkinSubGroups)
    {
        // A byte order mark is not part of the document.
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        // Bytes that are not UTF-8 read as they would as text: each bad sequence becomes U+FFFD.
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span)) utf8 = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(utf8.Span));
        using var doc = JsonDocument.Parse(utf8, Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the content index is not a JSON object");
        var result = new List<Read>(1024);
        foreach (var kind in ContentKinds.ByParseId)
        {
            var keys = new FieldKeys(kind);
            foreach (var (name, items) in ReadKind(root, kind))
            {
                if (kind == ContentKinds.Skins && skippedSkinSubGroups.Contains(name)) continue;
                int n = items.Count, i = 0;
                foreach (var (itemKey, item) in items)
                {
                    var entry = new ModContentDataTarnelAndroid { SubGroupTarnelAndroid = name };
                    if (i < n / 7) entry.isNewTarnelAndroid = true;
                    i++;
                    var problem = item.Problem ?? FillEntry(entry, item.Value, kind, keys);
                    if (problem != null)
                    {
                        Log.Warning($"Content index: skipped {kind.Noun} item \"{itemKey}\" in sub-group \"{name}\": {problem}");
                        continue;
                    }
                    result.Add(new Read(kind, name, entry));
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Reads a small index of every kind on a worker thread, again and again for <paramref name="duration"/>
    /// or until <paramref name="stop"/>, so that the reader's code and the JSON layer's run fully compiled
    /// when the real index arrives. The index is read once, right after the loading counter; on first use
    /// the runtime runs quickly compiled (or precompiled, less optimised) code and compiles a method fully
    /// only after it was called a number of times, which would make the one real read several times
    /// slower than later ones. Nothing is kept, and nothing is logged (the small index is sound).
    /// </summary>
    public static Task WarmUpAsync(TimeSpan duration, CancellationToken stop = default)
    {
        if (_warm) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            var index = WarmUpIndex();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The method that takes the entries into the lists is compiled fully on its first call too.
            RuntimeHelpers.PrepareMethod(typeof(SceneControllerTarnelAndroid).GetMethod(nameof(SceneControllerTarnelAndroid.ParseContentTarnelAndroid))!.MethodHandle);
            try
            {
                // Reads spread over the time rather than in one burst: the runtime starts counting calls
                // only once no new code has been compiled for a while, and compiles in the background.
                do
                {
                    ReadEntries(index, SceneControllerTarnelAndroid.SkippedSkinSubGroups);
                    await Task.Delay(WarmUpPause, stop).ConfigureAwait(false);
                }
                while (clock.Elapsed < duration);
                // Once is enough for the process.
                _warm = true;
            }
            catch (OperationCanceledException) { }
            catch (Exception ex) when (ex is JsonException or InvalidDataException) { }
        }, CancellationToken.None);
    }

    private static volatile bool _warm;

    private static readonly TimeSpan WarmUpPause = TimeSpan.FromMilliseconds(15);

    // Seven items in each of two sub-groups per kind (so some are new), lists of two icons, an escaped
    // string, and a skipped skin sub-group: every path the reader takes for a sound index.
    private static byte[] WarmUpIndex()
    {
        var json = new StringBuilder("{");
        foreach (var kind in ContentKinds.ByParseId)
        {
            json.Append('"').Append(kind.Key).Append("\":{");
            if (kind == ContentKinds.Skins) json.Append("\"").Append(SceneControllerTarnelAndroid.SkippedSkinSubGroups[0]).Append("\":{},");
            for (int g = 0; g < 2; g++)
            {
                json.Append(g == 0 ? "\"Warm\":{" : ",\"Warm \\u00e9\":{");
                for (int i = 0; i < 7; i++)
                {
                    json.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":{");
                    if (kind.NameKey != null) json.Append('"').Append(kind.NameKey).Append("\":\"Name\",");
                    json.Append('"').Append(kind.SourceKey).Append("\":\"warm/source\",");
                    json.Append('"').Append(kind.IconKey).Append(kind.IconIsList ? "\":[\"warm/a.png\",\"warm/b.png\"]" : "\":\"warm/a.png\"");
                    if (kind.DescriptionKey != null) json.Append(",\"").Append(kind.DescriptionKey).Append("\":\"Text \\\"quoted\\\"\"");
                    json.Append('}');
                }
                json.Append('}');
            }
            json.Append(kind == ContentKinds.ByParseId[^1] ? "}" : "},");
        }
        return Encoding.UTF8.GetBytes(json.Append('}').ToString());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static OrderedDictionary<string, OrderedDictionary<string, ItemRef>> ReadKind(JsonElement root, ContentKind contentKind)
    {
        string key = contentKind.Key, kind = contentKind.Noun;
        var result = new OrderedDictionary<string, OrderedDictionary<string, ItemRef>>();
        JsonElement subGroups = default;
        bool found = false;
        foreach (var p in root.EnumerateObject())
            if (Json.JsonTree.NameEquals(p, key)) { subGroups = p.Value; found = true; }
        if (!found || subGroups.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Content index: the {kind} member \"{key}\" is missing or not an object; no {kind} are listed.");
            return result;
        }
        foreach (var subGroup in subGroups.EnumerateObject())
        {
            if (!TryName(subGroup, out string name))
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
            var map = new OrderedDictionary<string, ItemRef>();
            int position = 0;
            foreach (var item in subGroup.Value.EnumerateObject())
            {
                position++;
                if (!TryName(item, out string itemKey))
                    map[$"item {position} (key not valid text)"] = new ItemRef(default, "its key is not valid text");
                else if (item.Value.ValueKind != JsonValueKind.Object)
                    map[itemKey] = new ItemRef(default, "the item is not an object");
                else
                    map[itemKey] = new ItemRef(item.Value, null);
            }
            result[name] = map;
        }
        return result;
    }

    // The UTF-8 names of one kind's fields, compared with each member's name without making a string of it.
    private sealed class FieldKeys(ContentKind kind)
    {
        public readonly byte[]? Name = kind.NameKey is { } n ? Encoding.UTF8.GetBytes(n) : null;
        public readonly byte[] Source = Encoding.UTF8.GetBytes(kind.SourceKey!);
        public readonly byte[] Icon = Encoding.UTF8.GetBytes(kind.IconKey!);
        public readonly byte[]? Description = kind.DescriptionKey is { } d ? Encoding.UTF8.GetBytes(d) : null;
    }

    // A field's value: the last member of that name, as a node tree keeps it.
    private struct Fields
    {
        public JsonElement Name, Source, Icon, Description;
        public bool HasName, HasSource, HasIcon, HasDescription;
    }

    /// <summary>
    /// The field rules of an item: fills the entry from the item's fields by its kind's keys and returns what is
    /// wrong (a field missing, of the wrong form, or a path that would leave the storage root), or null.
    /// </summary>
    public static string? FillEntry(ModContentDataTarnelAndroid e, JsonElement item, ContentKind kind) =>
        item.ValueKind == JsonValueKind.Object ? FillEntry(e, item, kind, KeysOf(kind)) : "the item is not an object";

    private static FieldKeys KeysOf(ContentKind kind)
    {
        lock (_keys)
        {
            if (!_keys.TryGetValue(kind, out var keys)) _keys[kind] = keys = new FieldKeys(kind);
            return keys;
        }
    }

    private static readonly Dictionary<ContentKind, FieldKeys> _keys = new(ReferenceEqualityComparer.Instance);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? FillEntry(ModContentDataTarnelAndroid e, JsonElement item, ContentKind kind, FieldKeys keys)
    {
        var f = new Fields();
        foreach (var p in item.EnumerateObject())
        {
            // Every name and string of the item must read as text, the fields it uses or not.
            if (!IsAllText(p)) return NotText;
            if (keys.Name != null && p.NameEquals(keys.Name)) (f.Name, f.HasName) = (p.Value, true);
            else if (p.NameEquals(keys.Source)) (f.Source, f.HasSource) = (p.Value, true);
            else if (p.NameEquals(keys.Icon)) (f.Icon, f.HasIcon) = (p.Value, true);
            else if (keys.Description != null && p.NameEquals(keys.Description)) (f.Description, f.HasDescription) = (p.Value, true);
        }
        string? problem = null;
        // Fields are read in the index's key order: name, source, icon, description.
        if (kind.NameKey != null) e.NameTarnelAndroid = Text(f.HasName, f.Name, kind.NameKey, ref problem);
        e.UrlPathSourceTarnelAndroid = kind.SourceIsPath
            ? Path(f.HasSource, f.Source, kind.SourceKey!, ref problem)
            : Text(f.HasSource, f.Source, kind.SourceKey!, ref problem);
        if (kind.IconIsList) e.UrlPathIconTarnelAndroidMultiple = Paths(f.HasIcon, f.Icon, kind.IconKey!, ref problem);
        else e.UrlPathIconTarnelAndroid = Path(f.HasIcon, f.Icon, kind.IconKey!, ref problem);
        if (kind.DescriptionKey != null) e.DescriptionTarnelAndroid = Text(f.HasDescription, f.Description, kind.DescriptionKey, ref problem);
        if (e.UrlPathIconTarnelAndroidMultiple != null) e.UrlPathIconTarnelAndroid = e.UrlPathIconTarnelAndroidMultiple[0];
        return problem;
    }

    private const string NotText = "it holds a string that is not valid text";

    private static string? Text(bool present, JsonElement value, string key, ref string? problem)
    {
        if (problem != null) return null;
        if (!present || value.ValueKind == JsonValueKind.Null) { problem = $"field \"{key}\" is missing or null"; return null; }
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        problem = $"field \"{key}\" is not a text";
        return null;
    }

    private static string? Path(bool present, JsonElement value, string key, ref string? problem)
    {
        var s = Text(present, value, key, ref problem);
        if (s != null && LocalTarnelAndroid.RelativePathProblem(s) is { } why)
        {
            problem = $"field \"{key}\" is not a path inside the storage root (it {why}): \"{s}\"";
            return null;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<string>? Paths(bool present, JsonElement value, string key, ref string? problem)
    {
        if (problem != null) return null;
        if (!present || value.ValueKind == JsonValueKind.Null) { problem = $"field \"{key}\" is missing or null"; return null; }
        if (value.ValueKind != JsonValueKind.Array) { problem = $"field \"{key}\" is not an array of paths"; return null; }
        int count = value.GetArrayLength();
        if (count == 0) { problem = $"field \"{key}\" holds no path"; return null; }
        var result = new List<string>(count);
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) { problem = $"field \"{key}\" holds something other than a text"; return null; }
            var s = item.GetString()!;
            if (LocalTarnelAndroid.RelativePathProblem(s) is { } why) { problem = $"field \"{key}\" holds a path that is not inside the storage root (it {why}): \"{s}\""; return null; }
            result.Add(s);
        }
        return result;
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static bool IsAllText(JsonProperty p) =>
        (JsonMarshal.GetRawUtf8PropertyName(p).IndexOf((byte)'\\') < 0 || TryName(p, out _)) && IsAllText(p.Value);

    // Whether every name and string inside the element reads as text. The document has checked the UTF-8
    // already, so only strings with escapes can hold a lone surrogate; those are read to find out.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsAllText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    if (!IsAllText(p)) return false;
                return true;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (!IsAllText(item)) return false;
                return true;
            case JsonValueKind.String:
                if (JsonMarshal.GetRawUtf8Value(e).IndexOf((byte)'\\') < 0) return true;
                try
                {
                    e.GetString();
                    return true;
                }
                catch (InvalidOperationException)
                {
                    return false;
                }
            default:
                return true;
        }
    }
}
