using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

// The list's search (in the chosen sub-group, its chip in view), its suggestions, and the home menu's search over everything.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    /// <summary>The suggestions, in a row between the sub-group bar and the list.</summary>
    public SearchPromtPanel? searchSuggestions;

    /// <summary>How far the list's upper edge moves further down while the suggestions show.</summary>
    public float suggestionsBarHeight;

    /// <summary>In the empty list of a search in a sub-group: the same search over the whole section.</summary>
    public Button? searchWholeSectionButton;
    public Label? searchWholeSectionLabel;

    /// <summary>The home menu's search over the whole catalogue.</summary>
    public CatalogueSearchResults? homeSearch;

    private readonly ListSearch _listSearch = new();
    private CatalogueSearchIndex? _searchIndex;

    // A description opened from the home menu's search goes back to its results.
    private bool _backToHomeSearch;

    private CatalogueSearchIndex SearchIndex => _searchIndex ??= CatalogueSearchIndex.For(_catalogue);

    public void OpenSearch()
    {
        var controller = _catalogue;
        controller.modSetActiveWhenCount1TarnelAndroid?.SetActive(true);
        if (BGForInputFieldSearchTarnelAndroid != null) BGForInputFieldSearchTarnelAndroid.GameObject.SetActive(!BGForInputFieldSearchTarnelAndroid.GameObject.ActiveSelf);
        if (InputFieldSearchTarnelAndroid != null)
        {
            // The field opens in the top bar, so the sub-group bar stays in view: it says where the search looks.
            InputFieldSearchTarnelAndroid.GameObject.SetActive(!InputFieldSearchTarnelAndroid.GameObject.ActiveSelf);
            if (InputFieldSearchTarnelAndroid.GameObject.ActiveSelf) InputFieldSearchTarnelAndroid.ActivateInputField();
        }
    }

    /// <summary>The field and the area behind it shown again, without taking the keys (the list came back with its search).</summary>
    private void ShowSearchField()
    {
        InputFieldSearchTarnelAndroid?.GameObject.SetActive(true);
        BGForInputFieldSearchTarnelAndroid?.GameObject.SetActive(true);
        btnCancelSearchTarnelAndroid?.GameObject.SetActive(Filter.Search.Value.Length > 0);
    }

    /// <summary>The area behind the open field: the field goes, the filtered list stays.</summary>
    public void CloseSearch()
    {
        InputFieldSearchTarnelAndroid?.DeactivateInputField();
        InputFieldSearchTarnelAndroid?.GameObject.SetActive(false);
        ScrollRectSubGroupsTarnelAndroid?.GameObject.SetActive(IdCurrentGroupTarnelAndroid != GroupIds.Wallpapers);
        BGForInputFieldSearchTarnelAndroid?.GameObject.SetActive(false);
    }

    /// <summary>A section opens unfiltered: its search starts empty and closed.</summary>
    private void ResetSearch()
    {
        if (InputFieldSearchTarnelAndroid != null && InputFieldSearchTarnelAndroid.Text.Length > 0) InputFieldSearchTarnelAndroid.Text = "";
        Filter.Search.Value = "";
        CloseSearch();
        btnCancelSearchTarnelAndroid?.GameObject.SetActive(false);
        searchWholeSectionButton?.GameObject.SetActive(false);
        searchSuggestions?.Show([]);
        LayOutListArea();
    }

    /// <summary>
    /// Rebuilds the list from the search text: the entries of the current sub-group whose names contain it, in any
    /// case; the suggestions come from the same pass.
    /// </summary>
    public void InitSearchFromCurrentListTarnelAndroid()
    {
        if (!IsPanelShown(PanelIds.List)) return;
        var text = Filter.Search.Value;
        btnCancelSearchTarnelAndroid?.GameObject.SetActive(text.Length > 0);
        var shown = SearchCurrentList(text);
        if (text.Length == 0) Log.Info(string.Format("Current list length: {0}", shown.Count));
        ClearMainListTarnelAndroid();
        // The filler the open search shows stands after cells; over an empty result it would sit on the empty line.
        if (shown.Count == 0) _catalogue.modSetActiveWhenCount1TarnelAndroid?.SetActive(false);
        // The search keeps its result as it is until the next search but one, and every search starts a new build.
        _catalogue.InitListFromSearch(shown,
            IdCurrentGroupTarnelAndroid == GroupIds.Skins, IdCurrentGroupTarnelAndroid == GroupIds.Wallpapers);

        searchSuggestions?.Show(text.Length == 0 ? [] : _listSearch.Suggestions);
        var kind = ContentKinds.ByGroup(IdCurrentGroupTarnelAndroid);
        bool offerWhole = shown.Count == 0 && text.Length > 0 && IdCurrentSubGroupTarnelAndroid != SubGroups.All && kind is { IsWallpapers: false };
        searchWholeSectionButton?.GameObject.SetActive(offerWhole);
        if (offerWhole && searchWholeSectionLabel != null) searchWholeSectionLabel.Text = $"Search all {kind!.Noun}";
        LayOutListArea();
    }

    private List<ModContentDataTarnelAndroid> SearchCurrentList(string text)
    {
        var kind = ContentKinds.ByGroup(IdCurrentGroupTarnelAndroid);
        if (kind == null) return [];
        var names = GetSubGroupNamesByIdTarnelAndroid(IdCurrentGroupTarnelAndroid);
        int at = SubGroups.NameIndex(IdCurrentSubGroupTarnelAndroid);
        string? name = names != null && at >= 0 && at < names.Count ? names[at] : null;
        return _listSearch.Run(SearchIndex.Of(kind), IdCurrentSubGroupTarnelAndroid, name, text);
    }

    /// <summary>The empty list's offer: the same search in sub-group "all".</summary>
    public void SearchWholeSection() => OnSubGroupButton(SubGroups.All);

    /// <summary>The list's upper edge: under the sub-group bar (none for the wallpapers), and under the suggestions while they show.</summary>
    private void LayOutListArea()
    {
        if (listArea == null) return;
        float top = IdCurrentGroupTarnelAndroid == GroupIds.Wallpapers ? 0 : SubGroupBarOffset;
        if (searchSuggestions is { IsShown: true }) top += suggestionsBarHeight;
        listArea.OffsetMax = new(0, -top);
    }

    /// <summary>What the list says when it shows nothing.</summary>
    public string DescribeEmptyList() => Filter.DescribeEmpty(IsPanelShown(PanelIds.List), SubGroupCaption(IdCurrentSubGroupTarnelAndroid));

    private string? SubGroupCaption(int subGroup) =>
        subGroup >= 0 && subGroup < btnsEffectSelectDeselectsSubGroupTarnelAndroid.Count ? btnsEffectSelectDeselectsSubGroupTarnelAndroid[subGroup].thisText1ForSizeTarnelAndroid?.Text : null;

    /// <summary>A found entry of the home menu's search: its description, as a tap on its cell in its section would open it; back returns to the results.</summary>
    public void OpenFoundEntry(ContentKind kind, ModContentDataTarnelAndroid entry)
    {
        IdCurrentGroupTarnelAndroid = kind.GroupId;
        _backToHomeSearch = true;
        _catalogue.OpenDescription(entry, kind.IsSkin);
    }

    /// <summary>Back from a description opened from the home menu's search: the home menu with its results.</summary>
    private bool BackToHomeSearch()
    {
        if (!_backToHomeSearch) return false;
        _backToHomeSearch = false;
        SetMatch(0.2f);
        OnHomeButton();
        return true;
    }
}
