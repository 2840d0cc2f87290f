using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

/// <summary>
/// The home menu's search over the whole catalogue: as the field changes, the found entries of every section under
/// a heading with the section's count, a few each, with a button for more; the menu itself comes back when the
/// field is emptied. A tap on a found entry opens its description as a tap on its cell would; Enter opens the first.
/// </summary>
public sealed class CatalogueSearchResults : Component
{
    /// <summary>Found entries shown per section at first, and added by each tap on its "more" button.</summary>
    public const int FirstShown = 5, MoreShown = 20;

    public InputField? field;
    public Button? clearButton;

    /// <summary>What the results take the place of (the menu's tiles).</summary>
    public GameObject? menu;

    /// <summary>The scroll view of the results and the column they are made in.</summary>
    public ScrollRect? resultsView;
    public GameObject? resultsContent;

    /// <summary>"3 found" or "Nothing found …", above the sections.</summary>
    public Label? summary;

    /// <summary>A section's heading (labels "Title" and "Count"), a found entry (a list cell), a section's "more" button.</summary>
    public Template? headingTemplate, rowTemplate, moreTemplate;

    public SceneControllerTarnelAndroid? controller;

    /// <summary>Opens a found entry's description.</summary>
    public Action<ContentKind, ModContentDataTarnelAndroid>? opened;

    private readonly WholeCatalogueSearch _search = new();
    private readonly Dictionary<ContentKind, int> _shown = [];
    private CatalogueSearchIndex? _index;

    /// <summary>The last search's results.</summary>
    public WholeCatalogueSearch Search => _search;

    /// <summary>The rows now shown, in order.</summary>
    public List<ModAllDataTarnelAndroid> Rows { get; } = [];

    protected override void Awake()
    {
        // Made now, so the text of each list is made once, as soon as the lists are parsed.
        if (controller != null) _index = CatalogueSearchIndex.For(controller);
        field?.OnValueChanged.AddListener(_ => Refresh(resetShown: true));
        field?.OnSubmit.AddListener(_ => OpenFirst());
        clearButton?.OnClick.AddListener(Clear);
        clearButton?.GameObject.SetActive(false);
        resultsView?.GameObject.SetActive(false);
        if (controller != null) controller.ListsChanged += OnListsChanged;
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.ListsChanged -= OnListsChanged;
    }

    private void OnListsChanged()
    {
        if (field != null && field.Text.Trim().Length > 0) Refresh(resetShown: false);
    }

    /// <summary>Empties the field, which brings the menu back.</summary>
    public void Clear()
    {
        if (field != null) field.Text = "";
    }

    /// <summary>Whether results are shown instead of the menu.</summary>
    public bool IsSearching => resultsView != null && resultsView.GameObject.ActiveSelf;

    private void Refresh(bool resetShown)
    {
        string text = field?.Text ?? "";
        bool searching = text.Trim().Length > 0;
        clearButton?.GameObject.SetActive(text.Length > 0);
        if (resetShown) _shown.Clear();
        if (searching && _index != null) _search.Run(_index, text);
        bool wasSearching = IsSearching;
        resultsView?.GameObject.SetActive(searching);
        menu?.SetActive(!searching);
        if (searching && !wasSearching && resultsView != null) resultsView.VerticalNormalizedPosition = 1;
        Build(searching);
    }

    private void Build(bool searching)
    {
        Rows.Clear();
        if (resultsContent == null) return;
        // The summary stays; every heading, row and button after it goes.
        var children = resultsContent.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (summary == null || children[i] != summary.GameObject) GameObject.DestroyImmediate(children[i]);
        if (!searching) return;

        var query = field!.Text.Trim();
        if (summary != null)
            summary.Text = _search.Total == 0
                ? $"Nothing in the catalogue matches “{query}”. Try fewer words or another spelling."
                : $"{_search.Total:N0} found for “{query}”";
        foreach (var section in _search.Sections)
        {
            if (section.Count == 0) continue;
            var title = Sections.ByGroup(section.Kind.GroupId)?.Title ?? section.Kind.Noun;
            if (headingTemplate != null)
            {
                var heading = headingTemplate.Instantiate(resultsContent);
                heading.Name = "Heading " + section.Kind.Noun;
                SetLabel(heading, "Title", title);
                SetLabel(heading, "Count", section.Count.ToString("N0"));
            }
            int shown = Math.Min(section.Count, _shown.TryGetValue(section.Kind, out var n) ? n : FirstShown);
            for (int k = 0; k < shown && rowTemplate != null; k++) AddRow(section, k);
            if (shown < section.Count && moreTemplate != null)
            {
                var more = moreTemplate.Instantiate(resultsContent);
                more.Name = "More " + section.Kind.Noun;
                int left = section.Count - shown;
                SetLabel(more, "Text", left <= MoreShown ? $"Show the other {left:N0} {section.Kind.Noun}" : $"Show {MoreShown} more {section.Kind.Noun} ({left:N0} not shown)");
                var kind = section.Kind;
                more.GetComponent<Button>()?.OnClick.AddListener(() => ShowMore(kind, shown));
            }
        }
    }

    private void AddRow(WholeCatalogueSearch.Section section, int k)
    {
        var cell = rowTemplate!.Instantiate<ModAllDataTarnelAndroid>(resultsContent!);
        var entry = section.Entry(k);
        cell.ThisModContentDataTarnelAndroid = entry;
        cell.InitModTarnelAndroid();
        SetLabel(cell.GameObject, "Title", EntryTitle.Of(entry));
        SetLabel(cell.GameObject, "Line", Line(entry));
        var kind = section.Kind;
        cell.ThisModBtnTarnelAndroid?.OnClick.AddListener(() => opened?.Invoke(kind, entry));
        Rows.Add(cell);
    }

    /// <summary>The sub-group, then the start of the description.</summary>
    private static string Line(ModContentDataTarnelAndroid e)
    {
        var sub = e.SubGroupTarnelAndroid;
        var description = e.DescriptionTarnelAndroid;
        if (string.IsNullOrEmpty(description)) return sub ?? "";
        return string.IsNullOrEmpty(sub) ? description : sub + " · " + description;
    }

    private void ShowMore(ContentKind kind, int shown)
    {
        _shown[kind] = shown + MoreShown;
        Build(searching: true);
    }

    /// <summary>Enter in the field: the first found entry's description.</summary>
    public void OpenFirst()
    {
        foreach (var section in _search.Sections)
            if (IsSearching && section.Count > 0)
            {
                opened?.Invoke(section.Kind, section.Entry(0));
                return;
            }
    }

    private static void SetLabel(GameObject root, string name, string text)
    {
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            if (label.GameObject.Name == name)
            {
                label.Text = text;
                return;
            }
    }
}
