using BlockShelf.App.Navigation;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The search of the catalogue list: the entries of one sub-group of a list whose name, lowered, holds the lowered
/// text, in list order, and the first few distinct names among them as suggestions, both from one pass.
/// A query that holds the previous one narrows the previous result instead of scanning the list again. The result
/// alternates between two lists that are kept, so a keystroke copies no list: a result stays as it is until the
/// next but one search.
/// </summary>
public sealed class ListSearch
{
    public const int MaxSuggestions = 5;

    private List<ModContentDataTarnelAndroid> _result = [], _spare = [];
    private List<int> _hits = [], _spareHits = [];
    private readonly List<string> _suggestions = new(MaxSuggestions);
    private readonly List<int> _suggested = new(MaxSuggestions);

    // What the last result was made of.
    private SearchText? _text;
    private int _subGroup;
    private string? _subGroupName;
    private string _lowered = "";

    /// <summary>Up to <see cref="MaxSuggestions"/> names of the last result, each once whatever its case, in list order.</summary>
    public IReadOnlyList<string> Suggestions => _suggestions;

    /// <summary>The last result.</summary>
    public IReadOnlyList<ModContentDataTarnelAndroid> Result => _result;

    /// <summary>Forgets the last result, so the next search scans (favourite flags changed, say).</summary>
    public void Forget() => _text = null;

    /// <summary>
    /// The entries of <paramref name="text"/> in sub-group <paramref name="subGroup"/> (0 all, 1 new, 2 favourites,
    /// 3 and up the one named <paramref name="subGroupName"/>; none when that is null) whose name holds
    /// <paramref name="query"/> in any case; with an empty query, every entry of the sub-group.
    /// </summary>
    public List<ModContentDataTarnelAndroid> Run(SearchText text, int subGroup, string? subGroupName, string query)
    {
        string lowered = query.Length == 0 ? "" : text.Lower(query);
        // Favourites change under the search, so only the fixed sub-groups are narrowed.
        bool narrow = ReferenceEquals(text, _text) && subGroup == _subGroup && subGroupName == _subGroupName
                      && subGroup != SubGroups.Favourites && _lowered.Length > 0 && lowered.Contains(_lowered, StringComparison.Ordinal);
        (_spare, _result) = (_result, _spare);
        (_spareHits, _hits) = (_hits, _spareHits);
        _result.Clear();
        _hits.Clear();
        _suggestions.Clear();
        _suggested.Clear();

        var state = new Pass(this, text, subGroup, subGroupName);
        if (lowered.Length == 0)
        {
            for (int i = 0; i < text.Count; i++) state.Take(i);
            _suggestions.Clear();
        }
        else if (narrow)
        {
            var span = lowered.AsSpan();
            foreach (int i in _spareHits)
                if (text.NameHolds(i, span)) state.Take(i);
        }
        else
        {
            text.ForEachName(lowered, ref state, static (int i, ref Pass p) =>
            {
                p.Take(i);
                return true;
            });
        }

        _text = text;
        _subGroup = subGroup;
        _subGroupName = subGroupName;
        _lowered = lowered;
        _spareHits.Clear();
        return _result;
    }

    private readonly struct Pass(ListSearch search, SearchText text, int subGroup, string? subGroupName)
    {
        public void Take(int i)
        {
            var e = text.Entries[i];
            bool keep = subGroup switch
            {
                SubGroups.All => true,
                SubGroups.New => e.isNewTarnelAndroid,
                SubGroups.Favourites => e.IsFavoritesTarnelAndroid,
                _ => subGroupName != null && string.Equals(e.SubGroupTarnelAndroid, subGroupName, StringComparison.Ordinal),
            };
            if (!keep) return;
            search._result.Add(e);
            search._hits.Add(i);
            if (search._suggestions.Count < MaxSuggestions && text.Name(i).Length > 0 && !search.Suggested(text, i))
            {
                search._suggestions.Add(e.NameTarnelAndroid!);
                search._suggested.Add(i);
            }
        }
    }

    private bool Suggested(SearchText text, int i)
    {
        var name = text.Name(i);
        foreach (int j in _suggested)
            if (name.SequenceEqual(text.Name(j))) return true;
        return false;
    }
}
