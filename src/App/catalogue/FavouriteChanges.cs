namespace BlockShelf.App.Catalogue;

/// <summary>
/// The entries whose favourite flag changed since the preferences store last received it, each once: the end of
/// the scene writes these, so that quitting costs the changes made, not the size of the catalogue.
/// </summary>
public sealed class FavouriteChanges
{
    private readonly List<ModContentDataTarnelAndroid> _entries = [];

    public int Count => _entries.Count;

    public void Note(ModContentDataTarnelAndroid entry)
    {
        if (entry.FavouriteChangeNoted) return;
        entry.FavouriteChangeNoted = true;
        _entries.Add(entry);
    }

    /// <summary>The entries noted, in the order of their first change; the list starts again empty.</summary>
    public List<ModContentDataTarnelAndroid> Take()
    {
        var taken = _entries.ToList();
        foreach (var e in _entries) e.FavouriteChangeNoted = false;
        _entries.Clear();
        return taken;
    }
}
