using System.Globalization;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The lowered text of each catalogue list (<see cref="SearchText"/>), made once when the lists change: the content
/// index's lists after its parse, the wallpapers when they arrive. The text is made on a worker from a copy of the
/// list taken on the main thread; a search that comes before it is done waits for it (or makes it, if the worker
/// has not started), so a search never sees a list and its text out of step.
/// </summary>
public sealed class CatalogueSearchIndex
{
    private readonly SceneControllerTarnelAndroid _controller;
    private readonly Dictionary<ContentKind, Made> _made = [];

    private sealed record Made(List<ModContentDataTarnelAndroid> List, int Count, Lazy<SearchText> Text);

    private CatalogueSearchIndex(SceneControllerTarnelAndroid controller)
    {
        _controller = controller;
        controller.ListsChanged += Refresh;
    }

    /// <summary>The index of <paramref name="controller"/>'s lists, one per app.</summary>
    public static CatalogueSearchIndex For(SceneControllerTarnelAndroid controller)
    {
        var index = controller.Runtime.Registry.GetOrAdd(controller, static c => new CatalogueSearchIndex(c));
        return ReferenceEquals(index._controller, controller) ? index : Replace(controller);
    }

    private static CatalogueSearchIndex Replace(SceneControllerTarnelAndroid controller)
    {
        var index = new CatalogueSearchIndex(controller);
        controller.Runtime.Registry.Set(index);
        return index;
    }

    /// <summary>Starts making the text of every list that changed since it was last made.</summary>
    public void Refresh()
    {
        foreach (var kind in ContentKinds.All)
        {
            var list = kind.List(_controller);
            if (_made.TryGetValue(kind, out var made) && ReferenceEquals(made.List, list) && made.Count == list.Count) continue;
            var next = Prepare(list);
            _made[kind] = next;
            if (list.Count > 0) Task.Run(() => next.Text.Value);
        }
    }

    /// <summary>The text of <paramref name="kind"/>'s list as it is now.</summary>
    public SearchText Of(ContentKind kind)
    {
        var list = kind.List(_controller);
        if (!_made.TryGetValue(kind, out var made) || !ReferenceEquals(made.List, list) || made.Count != list.Count)
        {
            made = Prepare(list);
            _made[kind] = made;
        }
        return made.Text.Value;
    }

    private static Made Prepare(List<ModContentDataTarnelAndroid> list)
    {
        // Copied here, on the main thread, so the worker never reads a list that is being filled.
        var entries = list.ToArray();
        var culture = CultureInfo.CurrentCulture;
        return new Made(list, list.Count, new Lazy<SearchText>(() => SearchText.Build(entries, culture), LazyThreadSafetyMode.ExecutionAndPublication));
    }
}
