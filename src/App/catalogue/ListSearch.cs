using BlockShelf.App.Navigation;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The search of the catalogue list: the entries of one sub-group of a list whose name, lowered, holds the lowered
/// text, in list order, and the first few distinct names among them as suggestions, both from one pass.
/// A query that holds an earlier one of the same typing narrows that one's result instead of scanning the list
/// again, and a query taken back to an earlier one takes that one's result again: the hits of each query typed on
/// from the last scan are kept (one array shared by the queries that find the same), in arrays used again later.
/// The result alternates between two lists that are kept, so a keystroke copies no list: a result stays as it is
/// until the next but one search.
/// </summary>
public sealed class ListSearch
{
    public const int MaxSuggestions = 5;

    private List<ModContentDataTarnelAndroid> _result = [], _spare = [];
    private readonly List<int> _hits = [];
    private readonly List<string> _suggestions = new(MaxSuggestions);
    private readonly List<int> _suggested = new(MaxSuggestions);

    // The queries typed on from the last scan, each holding the one before it, with their hits; and what the
    // list searched was.
    private readonly List<Step> _steps = [];
    private SearchText? _text;
    private int _subGroup;
    private string? _subGroupName;
    // Arrays of hits no step holds any more, for the next ones.
    private readonly List<int[]> _free = [];
    private const int FreeKept = 8;

    private readonly record struct Step(string Lowered, int[] Hits, int Count);

    /// <summary>Up to <see cref="MaxSuggestions"/> names of the last result, each once whatever its case, in list order.</summary>
    public IReadOnlyList<string> Suggestions => _suggestions;

    /// <summary>The last result.</summary>
    public IReadOnlyList<ModContentDataTarnelAndroid> Result => _result;

    /// <summary>Forgets the last result, so the next search scans (favourite flags changed, say).</summary>
    public void Forget() => DropSteps(0);

    /// <summary>
    /// The entries of <paramref name="text"/> in sub-group <paramref name="subGroup"/> (0 all, 1 new, 2 favourites,
    /// 3 and up the one named <paramref name="subGroupName"/>; none when that is null) whose name holds
    /// <paramref name="query"/> in any case; with an empty query, every entry of the sub-group.
    /// </summary>
    public List<ModContentDataTarnelAndroid> Run(SearchText text, int subGroup, string? subGroupName, string query)
    {
        string lowered = query.Length == 0 ? "" : text.Lower(query);
        // Favourites change under the search, so only the fixed sub-groups keep their steps.
        if (!ReferenceEquals(text, _text) || subGroup != _subGroup || subGroupName != _subGroupName || subGroup == SubGroups.Favourites || lowered.Length == 0)
            DropSteps(0);
        // The latest step this query holds: the same query again, or one it narrows.
        int from = _steps.Count - 1;
        while (from >= 0 && !lowered.Contains(_steps[from].Lowered, StringComparison.Ordinal)) from--;
        DropSteps(from + 1);

        (_spare, _result) = (_result, _spare);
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
        else if (from >= 0)
        {
            var step = _steps[from];
            bool same = step.Lowered.Length == lowered.Length;
            var span = lowered.AsSpan();
            for (int k = 0; k < step.Count; k++)
            {
                int i = step.Hits[k];
                if (same || text.NameHolds(i, span)) state.Take(i);
            }
            if (!same) Keep(lowered, from);
        }
        else
        {
            text.ForEachName(lowered, ref state, static (int i, ref Pass p) =>
            {
                p.Take(i);
                return true;
            });
            Keep(lowered, -1);
        }

        _text = text;
        _subGroup = subGroup;
        _subGroupName = subGroupName;
        return _result;
    }

    // The hits just found become the next step; one that finds what the step before it found shares its array.
    private void Keep(string lowered, int after)
    {
        if (after >= 0 && _steps[after].Count == _hits.Count)
        {
            _steps.Add(new Step(lowered, _steps[after].Hits, _hits.Count));
            return;
        }
        var hits = Rent(_hits.Count);
        _hits.CopyTo(hits);
        _steps.Add(new Step(lowered, hits, _hits.Count));
    }

    private int[] Rent(int length)
    {
        for (int i = 0; i < _free.Count; i++)
            if (_free[i].Length >= length)
            {
                var found = _free[i];
                _free.RemoveAt(i);
                return found;
            }
        return new int[Math.Max(length, 16)];
    }

    // Drops the steps from the given one on; their arrays are used again unless a step kept still holds them.
    private void DropSteps(int from)
    {
        for (int k = _steps.Count - 1; k >= from; k--)
        {
            var hits = _steps[k].Hits;
            bool shared = k > 0 && ReferenceEquals(_steps[k - 1].Hits, hits);
            if (!shared)
            {
                if (_free.Count == FreeKept) _free.RemoveAt(0);
                _free.Add(hits);
            }
            _steps.RemoveAt(k);
        }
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
