using System.Buffers;
using System.Globalization;
using System.Text;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The lowered text of one catalogue list, made once after the parse: every name, every entry's title (its name, or
/// one made from its file for skins and wallpapers, which have none) and every description, each kind of text end to
/// end in one buffer. A search then scans a buffer with the vectorised span search instead of lowering a copy of
/// every name per keystroke. Immutable once made; entries are addressed by their position in <see cref="Entries"/>.
/// </summary>
public sealed class SearchText
{
    // Between two texts in a buffer; a hit that runs over one is not a hit (see InName).
    private const char Gap = '\0';

    private readonly char[] _names;
    private readonly int[] _nameStarts;
    private readonly char[] _titles;
    private readonly int[] _titleStarts;
    // Descriptions are most of the text, so they are kept as UTF-8 (a byte a character for the usual text).
    private readonly byte[] _descriptions;
    private readonly int[] _descriptionStarts;

    private SearchText(ModContentDataTarnelAndroid[] entries, CultureInfo culture, char[] names, int[] nameStarts,
        char[] titles, int[] titleStarts, byte[] descriptions, int[] descriptionStarts)
    {
        Entries = entries;
        Culture = culture;
        _names = names;
        _nameStarts = nameStarts;
        _titles = titles;
        _titleStarts = titleStarts;
        _descriptions = descriptions;
        _descriptionStarts = descriptionStarts;
    }

    /// <summary>The entries, in list order, as they were when the text was made.</summary>
    public IReadOnlyList<ModContentDataTarnelAndroid> Entries { get; }

    public int Count => Entries.Count;

    /// <summary>The culture whose rules lowered the text; queries are lowered by the same rules.</summary>
    public CultureInfo Culture { get; }

    /// <summary>The text of <paramref name="entries"/>, lowered by <paramref name="culture"/>'s rules (the current one if none).</summary>
    public static SearchText Build(IReadOnlyList<ModContentDataTarnelAndroid> entries, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        var copy = new ModContentDataTarnelAndroid[entries.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = entries[i];

        var names = new CharBuffer(copy.Length * 24);
        var nameStarts = new int[copy.Length + 1];
        bool titlesDiffer = false;
        foreach (var e in copy) titlesDiffer |= string.IsNullOrEmpty(e.NameTarnelAndroid);
        var titles = titlesDiffer ? new CharBuffer(copy.Length * 24) : null;
        var titleStarts = titlesDiffer ? new int[copy.Length + 1] : nameStarts;
        var descriptions = new ByteBuffer(copy.Length * 64);
        var descriptionStarts = new int[copy.Length + 1];
        char[] lowered = ArrayPool<char>.Shared.Rent(256);
        try
        {
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy[i];
                nameStarts[i] = names.Length;
                names.AppendLowered(e.NameTarnelAndroid, culture);
                names.Add(Gap);
                if (titles != null)
                {
                    titleStarts[i] = titles.Length;
                    titles.AppendLowered(EntryTitle.Of(e), culture);
                    titles.Add(Gap);
                }
                descriptionStarts[i] = descriptions.Length;
                var text = e.DescriptionTarnelAndroid;
                if (!string.IsNullOrEmpty(text))
                {
                    if (lowered.Length < text.Length)
                    {
                        ArrayPool<char>.Shared.Return(lowered);
                        lowered = ArrayPool<char>.Shared.Rent(text.Length);
                    }
                    int n = text.AsSpan().ToLower(lowered, culture);
                    descriptions.AppendUtf8(lowered.AsSpan(0, n));
                }
                descriptions.Add((byte)Gap);
            }
        }
        finally
        {
            ArrayPool<char>.Shared.Return(lowered);
        }
        nameStarts[copy.Length] = names.Length;
        descriptionStarts[copy.Length] = descriptions.Length;
        char[] nameText = names.ToArray();
        char[] titleText = nameText;
        if (titles != null)
        {
            titleStarts[copy.Length] = titles.Length;
            titleText = titles.ToArray();
        }
        return new SearchText(copy, culture, nameText, nameStarts, titleText, titleStarts, descriptions.ToArray(), descriptionStarts);
    }

    /// <summary><paramref name="text"/> lowered as the index lowered its text.</summary>
    public string Lower(string text) => text.ToLower(Culture);

    /// <summary>The lowered name of entry <paramref name="i"/> (empty when it has none).</summary>
    public ReadOnlySpan<char> Name(int i) => _names.AsSpan(_nameStarts[i], _nameStarts[i + 1] - _nameStarts[i] - 1);

    /// <summary>The lowered title of entry <paramref name="i"/>: its name, or the one made from its file.</summary>
    public ReadOnlySpan<char> Title(int i) => _titles.AsSpan(_titleStarts[i], _titleStarts[i + 1] - _titleStarts[i] - 1);

    /// <summary>Whether the lowered name of entry <paramref name="i"/> holds <paramref name="lowered"/> (an empty name holds nothing).</summary>
    public bool NameHolds(int i, ReadOnlySpan<char> lowered)
    {
        var name = Name(i);
        return name.Length > 0 && name.IndexOf(lowered) >= 0;
    }

    /// <summary>Whether the lowered title of entry <paramref name="i"/> holds <paramref name="lowered"/>.</summary>
    public bool TitleHolds(int i, ReadOnlySpan<char> lowered)
    {
        var title = Title(i);
        return title.Length > 0 && title.IndexOf(lowered) >= 0;
    }

    /// <summary>
    /// Calls <paramref name="hit"/> with the position of every entry whose lowered name holds <paramref name="lowered"/>, in list order, each once; it stops when <paramref name="hit"/> says so.
    /// </summary>
    public void ForEachName<TState>(ReadOnlySpan<char> lowered, ref TState state, HitHandler<TState> hit) =>
        Scan(_names, _nameStarts, lowered, ref state, hit);

    /// <summary>As <see cref="ForEachName"/>, over the titles.</summary>
    public void ForEachTitle<TState>(ReadOnlySpan<char> lowered, ref TState state, HitHandler<TState> hit) =>
        Scan(_titles, _titleStarts, lowered, ref state, hit);

    /// <summary>Says whether to go on.</summary>
    public delegate bool HitHandler<TState>(int entry, ref TState state);

    private static void Scan<TState>(char[] text, int[] starts, ReadOnlySpan<char> needle, ref TState state, HitHandler<TState> hit)
    {
        int count = starts.Length - 1;
        if (needle.Length == 0 || count == 0) return;
        if (needle.Contains(Gap))
        {
            // A needle with the gap in it could match across two texts: test each text by itself.
            for (int i = 0; i < count; i++)
                if (starts[i + 1] - 1 > starts[i] && text.AsSpan(starts[i], starts[i + 1] - 1 - starts[i]).IndexOf(needle) >= 0 && !hit(i, ref state)) return;
            return;
        }
        int at = 0, entry = 0;
        while (at < text.Length)
        {
            int found = text.AsSpan(at).IndexOf(needle);
            if (found < 0) return;
            int p = at + found;
            entry = EntryAt(starts, p, entry);
            if (!hit(entry, ref state)) return;
            at = starts[entry + 1];
        }
    }

    /// <summary>The entry whose text holds position <paramref name="p"/>; it is <paramref name="from"/> or a later one.</summary>
    private static int EntryAt(int[] starts, int p, int from)
    {
        int lo = from, hi = starts.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= p) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Whether a word of entry <paramref name="i"/>'s description begins with <paramref name="loweredUtf8"/>.</summary>
    public bool DescriptionHasWordStarting(int i, ReadOnlySpan<byte> loweredUtf8)
    {
        int start = _descriptionStarts[i], end = _descriptionStarts[i + 1] - 1;
        if (loweredUtf8.Length == 0 || end - start < loweredUtf8.Length) return false;
        var text = _descriptions.AsSpan(start, end - start);
        int at = 0;
        while (at <= text.Length - loweredUtf8.Length)
        {
            int found = text[at..].IndexOf(loweredUtf8);
            if (found < 0) return false;
            int p = at + found;
            if (StartsWord(text, p)) return true;
            at = p + 1;
        }
        return false;
    }

    /// <summary>
    /// Calls <paramref name="hit"/> with the position of every entry, in list order, a word of whose description
    /// begins with <paramref name="loweredUtf8"/>, each once; it stops when <paramref name="hit"/> says so.
    /// </summary>
    public void ForEachDescriptionWord<TState>(ReadOnlySpan<byte> loweredUtf8, ref TState state, HitHandler<TState> hit)
    {
        int count = _descriptionStarts.Length - 1;
        if (loweredUtf8.Length == 0 || count == 0) return;
        if (loweredUtf8.Contains((byte)Gap))
        {
            for (int i = 0; i < count; i++)
                if (DescriptionHasWordStarting(i, loweredUtf8) && !hit(i, ref state)) return;
            return;
        }
        var text = _descriptions.AsSpan();
        int at = 0, entry = 0;
        while (at < text.Length)
        {
            int found = text[at..].IndexOf(loweredUtf8);
            if (found < 0) return;
            int p = at + found;
            entry = EntryAt(_descriptionStarts, p, entry);
            // The gap before each description makes its first word start one too.
            if (!StartsWord(text, p))
            {
                at = p + 1;
                continue;
            }
            if (!hit(entry, ref state)) return;
            at = _descriptionStarts[entry + 1];
        }
    }

    /// <summary>The query's text as the descriptions hold it.</summary>
    public static byte[] Utf8(string lowered) => Encoding.UTF8.GetBytes(lowered);

    private static bool StartsWord(ReadOnlySpan<byte> text, int p)
    {
        if (p == 0) return true;
        if (Rune.DecodeLastFromUtf8(text[..p], out var before, out _) != OperationStatus.Done) return true;
        return !Rune.IsLetterOrDigit(before);
    }

    /// <summary>A growing array of characters, trimmed once at the end.</summary>
    private sealed class CharBuffer(int capacity)
    {
        private char[] _items = new char[Math.Max(16, capacity)];

        public int Length { get; private set; }

        public void Add(char c)
        {
            if (Length == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Length++] = c;
        }

        public void AppendLowered(string? text, CultureInfo culture)
        {
            if (string.IsNullOrEmpty(text)) return;
            if (Length + text.Length > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, Length + text.Length));
            // Lowering keeps the length (a simple case mapping), so the text fits where it is put.
            int n = text.AsSpan().ToLower(_items.AsSpan(Length, text.Length), culture);
            Length += Math.Max(0, n);
        }

        public char[] ToArray() => _items.AsSpan(0, Length).ToArray();
    }

    /// <summary>A growing array of UTF-8 bytes, trimmed once at the end.</summary>
    private sealed class ByteBuffer(int capacity)
    {
        private byte[] _items = new byte[Math.Max(16, capacity)];

        public int Length { get; private set; }

        public void Add(byte b)
        {
            if (Length == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Length++] = b;
        }

        public void AppendUtf8(ReadOnlySpan<char> text)
        {
            int most = Encoding.UTF8.GetMaxByteCount(text.Length);
            if (Length + most > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, Length + most));
            Length += Encoding.UTF8.GetBytes(text, _items.AsSpan(Length));
        }

        public byte[] ToArray() => _items.AsSpan(0, Length).ToArray();
    }
}
