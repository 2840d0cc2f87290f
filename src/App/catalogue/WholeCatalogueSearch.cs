namespace BlockShelf.App.Catalogue;

/// <summary>
/// One search over every catalogue list (mods, maps, skins, texture packs, seeds and wallpapers). The query's words
/// must each be found in an entry's title (anywhere in it) or begin a word of its description. Each list's hits come
/// in two runs, both in list order: the entries whose title holds every word, then those found through their
/// description. A query that extends the previous one (the same text with more typed after it) narrows the previous
/// hits; the lists of hits are kept from one search to the next.
/// </summary>
public sealed class WholeCatalogueSearch
{
    private readonly List<Section> _sections = [];
    private string _lowered = "";
    private readonly List<string> _words = [];
    private readonly List<byte[]> _wordsUtf8 = [];

    /// <summary>The hits of one list.</summary>
    public sealed class Section(ContentKind kind)
    {
        public ContentKind Kind { get; } = kind;

        /// <summary>The text the hits are positions in.</summary>
        public SearchText? Text { get; internal set; }

        /// <summary>Positions in <see cref="Text"/>'s entries: the title hits, then the description hits.</summary>
        public List<int> Hits { get; } = [];

        /// <summary>How many of <see cref="Hits"/> were found in the title.</summary>
        public int TitleHits { get; internal set; }

        public int Count => Hits.Count;

        public ModContentDataTarnelAndroid Entry(int k) => Text!.Entries[Hits[k]];

        internal readonly List<int> Previous = [], TitleFound = [], DescriptionFound = [], Later = [];
    }

    /// <summary>Every list's hits, in the order of the catalogue's sections (lists with no hits too).</summary>
    public IReadOnlyList<Section> Sections => _sections;

    /// <summary>How many entries the last search found in all.</summary>
    public int Total { get; private set; }

    /// <summary>The last query, lowered.</summary>
    public string Query => _lowered;

    /// <summary>Searches every list of <paramref name="index"/> for <paramref name="query"/>; an empty query finds nothing.</summary>
    public void Run(CatalogueSearchIndex index, string query)
    {
        if (_sections.Count == 0)
            foreach (var kind in ContentKinds.All) _sections.Add(new Section(kind));
        var trimmed = query.Trim();
        string lowered = trimmed.Length == 0 ? "" : index.Of(_sections[0].Kind).Lower(trimmed);
        if (lowered != _lowered) SplitWords(lowered);
        Total = 0;
        foreach (var section in _sections)
        {
            var text = index.Of(section.Kind);
            bool narrow = ReferenceEquals(text, section.Text) && _lowered.Length > 0 && lowered.StartsWith(_lowered, StringComparison.Ordinal);
            section.Previous.Clear();
            if (narrow) section.Previous.AddRange(section.Hits);
            section.Text = text;
            section.Hits.Clear();
            section.TitleHits = 0;
            if (_words.Count > 0)
            {
                if (narrow) Narrow(section);
                else Scan(section);
            }
            Total += section.Count;
        }
        _lowered = lowered;
    }

    private void SplitWords(string lowered)
    {
        _words.Clear();
        _wordsUtf8.Clear();
        foreach (var word in lowered.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            _words.Add(word);
            _wordsUtf8.Add(SearchText.Utf8(word));
        }
    }

    /// <summary>The first word found through the buffers, then the others tested on those entries alone.</summary>
    private void Scan(Section section)
    {
        var text = section.Text!;
        section.TitleFound.Clear();
        section.DescriptionFound.Clear();
        var found = section.TitleFound;
        text.ForEachTitle(_words[0], ref found, static (int i, ref List<int> into) => { into.Add(i); return true; });
        found = section.DescriptionFound;
        text.ForEachDescriptionWord(_wordsUtf8[0], ref found, static (int i, ref List<int> into) => { into.Add(i); return true; });
        // Both runs are in list order: merged, each entry once.
        var a = section.TitleFound;
        var b = section.DescriptionFound;
        int x = 0, y = 0;
        section.Later.Clear();
        while (x < a.Count || y < b.Count)
        {
            int i;
            if (y >= b.Count || (x < a.Count && a[x] < b[y])) i = a[x++];
            else if (x >= a.Count || b[y] < a[x]) i = b[y++];
            else { i = a[x++]; y++; }
            Take(section, i, from: 1);
        }
        Finish(section);
    }

    private void Narrow(Section section)
    {
        section.Later.Clear();
        foreach (int i in section.Previous) Take(section, i, from: 0);
        // Entries found through their description may now come from both runs of the previous hits.
        section.Later.Sort();
        Finish(section);
    }

    /// <summary>Keeps entry <paramref name="i"/> when words <paramref name="from"/> on are found too (word 0 is known to be when from is 1).</summary>
    private void Take(Section section, int i, int from)
    {
        var text = section.Text!;
        bool allInTitle = true;
        for (int w = 0; w < _words.Count; w++)
        {
            bool inTitle = text.TitleHolds(i, _words[w]);
            if (!inTitle)
            {
                allInTitle = false;
                if (w >= from && !text.DescriptionHasWordStarting(i, _wordsUtf8[w])) return;
            }
        }
        if (allInTitle) section.Hits.Add(i);
        else section.Later.Add(i);
    }

    private static void Finish(Section section)
    {
        section.TitleHits = section.Hits.Count;
        section.Hits.AddRange(section.Later);
        section.Later.Clear();
    }
}
