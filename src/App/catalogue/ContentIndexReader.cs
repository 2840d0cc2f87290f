using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Reads the content index from its UTF-8 bytes straight into catalogue entries: one pass of a forward-only
/// reader over the bytes, with no string of the file, no document and no tree of nodes per item; each item's
/// fields are made once as the strings and lists the entry keeps. What is read is held per kind until the whole
/// document has been read (so bytes that are not an index list nothing), then taken kind by kind in the order the
/// lists are filled, its warnings too. Its rules for an item's fields (<see cref="FillEntry"/>) are the catalogue's only ones:
/// <see cref="SceneControllerTarnelAndroid.ParseListModTarnelAndroid"/>, which takes a sub-group as a tree,
/// reads its items by them too. A member named twice keeps its last value in its first place, a sub-group
/// that is not an object drops the one of that name before it, an item that is not an object or holds a
/// string that is not valid text is skipped with a warning, and the first n / 7 items of a sub-group are new. The loops are compiled fully optimised at
/// once: the index is read once, at start-up, when quickly compiled code would run several times slower.
/// </summary>
internal static class ContentIndexReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    /// <summary>An entry and the sub-group it goes in, in the order the lists receive them.</summary>
    // Both are classes so that the lists and maps of them run on the framework's shared, precompiled code for
    // reference types rather than code compiled for them at start-up.
    public sealed record Read(ContentKind Kind, string SubGroup, ModContentDataTarnelAndroid Entry);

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
        /// <summary>The item's number among those to read, from 1; 0 for an item that is not an object.</summary>
        public int Work;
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
        // Where each kind's object lies; a kind named twice keeps the last.
        var starts = new int[kinds.Count];
        var lengths = new int[kinds.Count];
        Array.Fill(starts, -1);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int k = MatchKind(ref reader);
            reader.Read();
            if (k < 0) { reader.Skip(); continue; }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                found[k] = new KindRead { NotObject = true };
                starts[k] = -1;
                reader.Skip();
                continue;
            }
            found[k] = null;
            starts[k] = (int)reader.TokenStartIndex;
            reader.Skip();
            lengths[k] = (int)reader.BytesConsumed - starts[k];
        }
        // Nothing but white space and comments may follow the root.
        while (reader.Read()) { }

        // The whole document is sound JSON by now. Each kind's sub-groups and items are put in their places, the
        // kinds of a large index on several threads at once; then the fields of every item are read.
        var work = new ItemWork?[kinds.Count];
        void PlaceKind(int k)
        {
            if (starts[k] < 0) return;
            var kindReader = new Utf8JsonReader(utf8.Span.Slice(starts[k], lengths[k]), Options);
            kindReader.Read();
            // Made at the size an index of generated items needs (about 180 bytes an item), grown if not.
            work[k] = new ItemWork(lengths[k] / 160) { Base = starts[k] };
            found[k] = ReadKind(ref kindReader, kinds[k], KindKeys[k], work[k]!);
        }
        if (utf8.Length >= KindsPlacedTogetherFrom) Parallel.For(0, kinds.Count, PlaceKind);
        else for (int k = 0; k < kinds.Count; k++) PlaceKind(k);
        foreach (var w in work)
            if (w != null) ReadItems(utf8, w);

        var result = new List<Read>(1024);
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
                    result.Add(new Read(kind, name, slot.Entry!));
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
    private static KindRead ReadKind(ref Utf8JsonReader reader, ContentKind kind, Keys keys, ItemWork work)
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
            read.Groups[name] = PlaceItems(ref reader, kind, keys, name, work);
        }
        return read;
    }

    /// <summary>
    /// A sub-group's items in their places, each object item with its entry made and the bytes of the item noted
    /// in <paramref name="work"/>; its fields are read once the whole document has been read (<see cref="ReadItems"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Slots PlaceItems(ref Utf8JsonReader reader, ContentKind kind, Keys keys, string subGroup, ItemWork work)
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
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                slot = new Slot { Key = key, Work = work.Count + 1 };
                work.Add(new ItemToRead { Items = items, SubGroup = subGroup, Kind = kind, Keys = keys, Start = work.Base + start, Length = (int)reader.BytesConsumed - start });
            }
            seen ??= new Dictionary<string, int>(StringComparer.Ordinal);
            int place;
            if (seen.TryGetValue(slot.Key, out int at)) items.Items[place = at] = slot;
            else
            {
                seen.Add(slot.Key, place = items.Count);
                items.Add(slot);
            }
            if (slot.Work != 0) work.Items[slot.Work - 1].Place = place;
        }
        return items;
    }

    /// <summary>An object item whose fields are still to be read: its bytes, and the place of its slot.</summary>
    private struct ItemToRead
    {
        public Slots Items;
        public int Place;
        public string SubGroup;
        public ContentKind Kind;
        public Keys Keys;
        public int Start, Length;
    }

    // A plain array, as the slots: no generic code is made for it at start-up.
    private sealed class ItemWork(int capacity)
    {
        public ItemToRead[] Items = new ItemToRead[Math.Max(64, capacity)];
        public int Count;

        /// <summary>Where in the document the bytes read to note these items begin.</summary>
        public int Base;

        public void Add(in ItemToRead item)
        {
            if (Count == Items.Length)
            {
                var grown = new ItemToRead[Count * 2];
                Array.Copy(Items, grown, Count);
                Items = grown;
            }
            Items[Count++] = item;
        }
    }

    /// <summary>Bytes of an index from which its kinds are put in their places on several threads at once.</summary>
    private const int KindsPlacedTogetherFrom = 1 << 20;

    /// <summary>Items of an index from which their fields are read on several threads at once.</summary>
    private const int ItemsReadTogether = 4096;

    /// <summary>
    /// Reads the fields of every item noted, each from its own bytes into its entry, its problem into its slot.
    /// Items are independent of each other, so a large index is read in parts on several threads at once; an
    /// item whose slot went to a later item of the same key is not read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReadItems(ReadOnlyMemory<byte> utf8, ItemWork work)
    {
        int n = work.Count;
        if (n < ItemsReadTogether)
        {
            ReadItems(utf8.Span, work, 0, n);
            return;
        }
        int parts = Math.Min(n / 1024, Environment.ProcessorCount * 4);
        Parallel.For(0, parts, part => ReadItems(utf8.Span, work, (int)((long)n * part / parts), (int)((long)n * (part + 1) / parts)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReadItems(ReadOnlySpan<byte> utf8, ItemWork work, int from, int to)
    {
        var all = work.Items;
        for (int i = from; i < to; i++)
        {
            ref var item = ref all[i];
            ref var slot = ref item.Items.Items[item.Place];
            if (slot.Work != i + 1) continue;
            var entry = new ModContentDataTarnelAndroid { SubGroupTarnelAndroid = item.SubGroup };
            var reader = new Utf8JsonReader(utf8.Slice(item.Start, item.Length), Options);
            reader.Read();
            slot.Problem = ReadItem(ref reader, entry, item.Kind, item.Keys);
            slot.Entry = entry;
        }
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
        return text ? FillEntry(e, kind, name, source, icon, description) : NotText;
    }

    /// <summary>
    /// The field rules of an item: fills the entry from the item's fields by its kind's keys and returns what is
    /// wrong (a field missing, of the wrong form, or a path that would leave the storage root), or null.
    /// </summary>
    public static string? FillEntry(ModContentDataTarnelAndroid e, JsonElement item, ContentKind kind)
    {
        if (item.ValueKind != JsonValueKind.Object) return "the item is not an object";
        var keys = KindKeys[IndexOf(kind)];
        Field name = default, source = default, icon = default, description = default;
        foreach (var p in item.EnumerateObject())
        {
            // Every name and string of the item must read as text, the fields it uses or not.
            if (!IsAllText(p)) return NotText;
            if (keys.Name != null && p.NameEquals(keys.Name)) name = FieldOf(p.Value);
            else if (p.NameEquals(keys.Source)) source = FieldOf(p.Value);
            else if (p.NameEquals(keys.Icon)) icon = FieldOf(p.Value);
            else if (keys.Description != null && p.NameEquals(keys.Description)) description = FieldOf(p.Value);
        }
        return FillEntry(e, kind, name, source, icon, description);
    }

    private static int IndexOf(ContentKind kind)
    {
        var kinds = ContentKinds.ByParseId;
        for (int k = 0; k < kinds.Count; k++)
            if (ReferenceEquals(kinds[k], kind)) return k;
        throw new ArgumentException($"unknown content kind \"{kind.Key}\"", nameof(kind));
    }

    private static Field FieldOf(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return new Field { Shape = Shape.Null };
            case JsonValueKind.String:
                return new Field { Shape = Shape.Text, Text = value.GetString() };
            case JsonValueKind.Array:
                var items = new List<string?>(value.GetArrayLength());
                foreach (var item in value.EnumerateArray())
                    items.Add(item.ValueKind == JsonValueKind.String ? item.GetString() : null);
                return new Field { Shape = Shape.List, Items = items };
            default:
                return new Field { Shape = Shape.Other };
        }
    }

    // The one place of the field rules, for an item read by either path. A field's value is the last member of
    // that name, as a node tree keeps it; fields are read in the index's key order: name, source, icon, description.
    private static string? FillEntry(ModContentDataTarnelAndroid e, ContentKind kind, in Field name, in Field source, in Field icon, in Field description)
    {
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
