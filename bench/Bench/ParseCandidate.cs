using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Services;

namespace BlockShelf.Bench;

/// <summary>
/// The forward reader of the content index as it was first written and measured here, before the app's reader took
/// the same approach; kept as a second, independent reading to compare with the app's: one pass of a forward-only JSON reader over the bytes (no document), each item's fields made once as the
/// strings and lists the entry keeps, and every rule of the app's reader kept (a member named twice keeps its last
/// value in its first place, a sub-group that is not an object drops the one of that name before it, items that
/// are not objects or hold strings that are not valid text are skipped with the same warning, the first n / 7 items
/// of a sub-group are new). What is read is held per kind until the whole document has been read, then taken kind
/// by kind in the order the lists are filled, warnings too. <c>--parse-candidate</c> checks that it lists and logs
/// what the app's reader does on the tests' tricky index and on damaged indexes, then times both next to the
/// source-generated typed parse.
/// </summary>
internal static class ParseCandidate
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    private sealed class KindRead
    {
        public bool NotObject;
        public readonly List<string> Warnings = [];
        public readonly OrderedDictionary<string, Slots> Groups = new();
    }

    // A sub-group's items in their places: a plain array, so no generic code is made for them at start-up.
    private sealed class Slots
    {
        public Slot[] Items = new Slot[8];
        public int Count;

        public void Add(in Slot slot)
        {
            if (Count == Items.Length)
            {
                var grown = new Slot[Count * 2];
                Array.Copy(Items, grown, Count);
                Items = grown;
            }
            Items[Count++] = slot;
        }
    }

    private struct Slot
    {
        public string Key;
        public ModContentDataTarnelAndroid? Entry;
        public string? Problem;
    }

    private sealed class Keys(ContentKind kind)
    {
        public readonly byte[] Member = Encoding.UTF8.GetBytes(kind.Key);
        public readonly byte[]? Name = kind.NameKey is { } n ? Encoding.UTF8.GetBytes(n) : null;
        public readonly byte[] Source = Encoding.UTF8.GetBytes(kind.SourceKey!);
        public readonly byte[] Icon = Encoding.UTF8.GetBytes(kind.IconKey!);
        public readonly byte[]? Description = kind.DescriptionKey is { } d ? Encoding.UTF8.GetBytes(d) : null;
    }

    private static readonly Keys[] KindKeys = [.. ContentKinds.ByParseId.Select(k => new Keys(k))];

    private enum Shape : byte { Absent, Null, Text, List, Other }

    private struct Field
    {
        public Shape Shape;
        public string? Text;
        public List<string?>? Items; // null entries: an element that is not a text
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<ContentIndexReader.Read> ReadEntries(ReadOnlyMemory<byte> utf8, IReadOnlyCollection<string> skippedSkinSubGroups)
    {
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span)) utf8 = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(utf8.Span));
        var reader = new Utf8JsonReader(utf8.Span, Options);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            while (reader.Read()) { }
            throw new InvalidDataException("the content index is not a JSON object");
        }
        var kinds = ContentKinds.ByParseId;
        var found = new KindRead?[kinds.Count];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int k = MatchKind(ref reader);
            reader.Read();
            if (k < 0) { reader.Skip(); continue; }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                found[k] = new KindRead { NotObject = true };
                reader.Skip();
                continue;
            }
            found[k] = ReadKind(ref reader, kinds[k], KindKeys[k]);
        }
        // Nothing but white space and comments may follow the root.
        while (reader.Read()) { }

        var result = new List<ContentIndexReader.Read>(1024);
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            var read = found[k];
            if (read == null || read.NotObject)
            {
                Log.Warning($"Content index: the {kind.Noun} member \"{kind.Key}\" is missing or not an object; no {kind.Noun} are listed.");
                continue;
            }
            foreach (var w in read.Warnings) Log.Warning(w);
            foreach (var (name, items) in read.Groups)
            {
                if (kind == ContentKinds.Skins && skippedSkinSubGroups.Contains(name)) continue;
                int n = items.Count;
                for (int i = 0; i < n; i++)
                {
                    ref var slot = ref items.Items[i];
                    if (slot.Problem != null)
                    {
                        Log.Warning($"Content index: skipped {kind.Noun} item \"{slot.Key}\" in sub-group \"{name}\": {slot.Problem}");
                        continue;
                    }
                    if (i < n / 7) slot.Entry!.isNewTarnelAndroid = true;
                    result.Add(new ContentIndexReader.Read(kind, name, slot.Entry!));
                }
            }
        }
        return result;
    }

    private static int MatchKind(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped && !IsText(ref reader)) return -1;
        int match = -1;
        for (int k = 0; k < KindKeys.Length; k++)
            if (reader.ValueTextEquals(KindKeys[k].Member)) match = k;
        return match;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static KindRead ReadKind(ref Utf8JsonReader reader, ContentKind kind, Keys keys)
    {
        var read = new KindRead();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name = TryString(ref reader);
            reader.Read();
            if (name == null)
            {
                read.Warnings.Add($"Content index: a {kind.Noun} sub-group whose name is not valid text was skipped.");
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                read.Warnings.Add($"Content index: {kind.Noun} sub-group \"{name}\" is not an object; skipped.");
                read.Groups.Remove(name);
                reader.Skip();
                continue;
            }
            read.Groups[name] = ReadItems(ref reader, kind, keys, name);
        }
        return read;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Slots ReadItems(ref Utf8JsonReader reader, ContentKind kind, Keys keys, string subGroup)
    {
        var items = new Slots();
        Dictionary<string, int>? seen = null;
        int position = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            position++;
            string? key = TryString(ref reader);
            reader.Read();
            Slot slot;
            if (key == null)
            {
                slot = new Slot { Key = $"item {position} (key not valid text)", Problem = "its key is not valid text" };
                reader.Skip();
            }
            else if (reader.TokenType != JsonTokenType.StartObject)
            {
                slot = new Slot { Key = key, Problem = "the item is not an object" };
                reader.Skip();
            }
            else
            {
                var entry = new ModContentDataTarnelAndroid { SubGroupTarnelAndroid = subGroup };
                slot = new Slot { Key = key, Entry = entry, Problem = ReadItem(ref reader, entry, kind, keys) };
            }
            seen ??= new Dictionary<string, int>(StringComparer.Ordinal);
            if (seen.TryGetValue(slot.Key, out int at)) items.Items[at] = slot;
            else
            {
                seen.Add(slot.Key, items.Count);
                items.Add(slot);
            }
        }
        return items;
    }

    private const string NotText = "it holds a string that is not valid text";

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? ReadItem(ref Utf8JsonReader reader, ModContentDataTarnelAndroid e, ContentKind kind, Keys keys)
    {
        Field name = default, source = default, icon = default, description = default;
        bool text = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!text || reader.ValueIsEscaped && !IsText(ref reader))
            {
                text = false;
                reader.Read();
                reader.Skip();
                continue;
            }
            int which = keys.Name != null && reader.ValueTextEquals(keys.Name) ? 0
                : reader.ValueTextEquals(keys.Source) ? 1
                : reader.ValueTextEquals(keys.Icon) ? 2
                : keys.Description != null && reader.ValueTextEquals(keys.Description) ? 3 : -1;
            reader.Read();
            if (which < 0)
            {
                text = SkipCheckingText(ref reader);
                continue;
            }
            var f = ReadField(ref reader, ref text);
            switch (which)
            {
                case 0: name = f; break;
                case 1: source = f; break;
                case 2: icon = f; break;
                default: description = f; break;
            }
        }
        if (!text) return NotText;
        string? problem = null;
        if (kind.NameKey != null) e.NameTarnelAndroid = Text(name, kind.NameKey, ref problem);
        e.UrlPathSourceTarnelAndroid = kind.SourceIsPath ? Path(source, kind.SourceKey!, ref problem) : Text(source, kind.SourceKey!, ref problem);
        if (kind.IconIsList) e.UrlPathIconTarnelAndroidMultiple = Paths(icon, kind.IconKey!, ref problem);
        else e.UrlPathIconTarnelAndroid = Path(icon, kind.IconKey!, ref problem);
        if (kind.DescriptionKey != null) e.DescriptionTarnelAndroid = Text(description, kind.DescriptionKey, ref problem);
        if (e.UrlPathIconTarnelAndroidMultiple != null) e.UrlPathIconTarnelAndroid = e.UrlPathIconTarnelAndroidMultiple[0];
        return problem;
    }

    private static Field ReadField(ref Utf8JsonReader reader, ref bool text)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return new Field { Shape = Shape.Null };
            case JsonTokenType.String:
            {
                string? s = TryString(ref reader);
                if (s == null) text = false;
                return new Field { Shape = Shape.Text, Text = s };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<string?>(2);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.String)
                    {
                        string? s = TryString(ref reader);
                        if (s == null) text = false;
                        items.Add(s);
                    }
                    else
                    {
                        items.Add(null);
                        if (!SkipCheckingText(ref reader)) text = false;
                    }
                }
                return new Field { Shape = Shape.List, Items = items };
            }
            default:
                if (!SkipCheckingText(ref reader)) text = false;
                return new Field { Shape = Shape.Other };
        }
    }

    private static string? Text(in Field f, string key, ref string? problem)
    {
        if (problem != null) return null;
        if (f.Shape is Shape.Absent or Shape.Null) { problem = $"field \"{key}\" is missing or null"; return null; }
        if (f.Shape == Shape.Text) return f.Text;
        problem = $"field \"{key}\" is not a text";
        return null;
    }

    private static string? Path(in Field f, string key, ref string? problem)
    {
        var s = Text(f, key, ref problem);
        if (s != null && PathProblem(s) is { } why)
        {
            problem = $"field \"{key}\" is not a path inside the storage root (it {why}): \"{s}\"";
            return null;
        }
        return s;
    }

    private static List<string>? Paths(in Field f, string key, ref string? problem)
    {
        if (problem != null) return null;
        if (f.Shape is Shape.Absent or Shape.Null) { problem = $"field \"{key}\" is missing or null"; return null; }
        if (f.Shape != Shape.List) { problem = $"field \"{key}\" is not an array of paths"; return null; }
        var items = f.Items!;
        if (items.Count == 0) { problem = $"field \"{key}\" holds no path"; return null; }
        foreach (var s in items)
        {
            if (s == null) { problem = $"field \"{key}\" holds something other than a text"; return null; }
            if (PathProblem(s) is { } why) { problem = $"field \"{key}\" holds a path that is not inside the storage root (it {why}): \"{s}\""; return null; }
        }
        // Every element is a text by now: the list read is the entry's list.
        return items!;
    }

    private static string? PathProblem(string relative) => LocalTarnelAndroid.RelativePathProblem(relative);

    private static string? TryString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static bool IsText(ref Utf8JsonReader reader) => TryString(ref reader) != null;

    // Skips the value the reader is on; false when a name or string inside it is not valid text.
    private static bool SkipCheckingText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
            return reader.TokenType != JsonTokenType.String || !reader.ValueIsEscaped || IsText(ref reader);
        bool text = true;
        int depth = reader.CurrentDepth;
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray && reader.CurrentDepth == depth) break;
            if (text && reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped && !IsText(ref reader)) text = false;
        }
        return text;
    }
}
