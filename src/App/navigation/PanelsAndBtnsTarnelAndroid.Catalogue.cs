using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Ui;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

// Which catalogue list is shown: groups, sub-groups, search, back, and the keys of the desktop.
public sealed partial class PanelsAndBtnsTarnelAndroid : ITextHandler
{
    /// <summary>How far the list's upper edge moves down to make room for the sub-group bar.</summary>
    public const float SubGroupBarOffset = 200;

    /// <summary>The cells now shown in the catalogue list.</summary>
    public readonly List<ModAllDataTarnelAndroid> CurrentListModDataTarnelAndroids = [];

    /// <summary>The sub-group buttons: all, new and favourites from the scene, then one per named sub-group.</summary>
    public readonly List<BtnsEffectSelectDeselectSubGroupTarnelAndroid> btnsEffectSelectDeselectsSubGroupTarnelAndroid = [];
    public Template? subGroupButtonTemplate;
    public ScrollRect? ScrollRectSubGroupsTarnelAndroid;

    public Button? btnOpenSearchTarnelAndroid;
    public InputField? InputFieldSearchTarnelAndroid;
    public Button? btnCancelSearchTarnelAndroid;
    public Button? BGForInputFieldSearchTarnelAndroid;
    public Label? textplaceholderInputFieldSearchTarnelAndroid;

    public ScrollRect? ModsMapsScrollRectTarnelAndroid, SkinsScrollRectTarnelAndroid;
    public ScrollRect? SkinsScrollRectRecomendationTarnelAndroid, ModsMapsScrollRectRecomendationTarnelAndroid;

    /// <summary>The area of the two lists, whose upper edge leaves room for the sub-group bar.</summary>
    public RectTransform? listArea;

    /// <summary>Edit the shown skin in the studio (on the skin panel).</summary>
    public Button? btnStartSkinMakerTarnelAndroid;

    private void AwakeCatalogue()
    {
        btnCancelSearchTarnelAndroid?.GameObject.SetActive(false);
        BGForInputFieldSearchTarnelAndroid?.GameObject.SetActive(false);
        InputFieldSearchTarnelAndroid?.GameObject.SetActive(false);
    }

    private void AddCatalogueListeners()
    {
        for (int i = 0; i < btnsEffectSelectDeselectsSubGroupTarnelAndroid.Count; i++)
            SetListenerToBtnSubGroup(btnsEffectSelectDeselectsSubGroupTarnelAndroid[i], i);
        btnOpenSearchTarnelAndroid?.OnClick.AddListener(OpenSearch);
        // The field's text is the filter's search text; every change of it rebuilds the list.
        InputFieldSearchTarnelAndroid?.OnValueChanged.AddListener(text => Filter.Search.Value = text);
        Filter.Search.BindValueChanged(_ => InitSearchFromCurrentListTarnelAndroid());
        btnCancelSearchTarnelAndroid?.OnClick.AddListener(() =>
        {
            if (InputFieldSearchTarnelAndroid != null) InputFieldSearchTarnelAndroid.Text = "";
            btnCancelSearchTarnelAndroid.GameObject.SetActive(false);
        });
        BGForInputFieldSearchTarnelAndroid?.OnClick.AddListener(CloseSearch);
        if (BGForInputFieldSearchTarnelAndroid != null) BGForInputFieldSearchTarnelAndroid.Navigable = false;
        InputFieldSearchTarnelAndroid?.OnSubmit.AddListener(_ => FocusFirstResult());
        btnStartSkinMakerTarnelAndroid?.OnClick.AddListener(EditShownSkin);
        UiContext.For(Runtime).EventSystem.BackPressed += OnEscape;
    }

    /// <summary>The catalogue list steps of groups 0, 1, 2, 6 and 7.</summary>
    internal void OpenCatalogueGroup(int x)
    {
        ResetSearch();
        ScrollRectSubGroupsTarnelAndroid?.GameObject.SetActive(true);
        if (listArea != null) listArea.OffsetMax = new(0, -SubGroupBarOffset);
        if (textplaceholderInputFieldSearchTarnelAndroid != null) textplaceholderInputFieldSearchTarnelAndroid.Text = ContentKinds.ByGroup(x)?.SearchPlaceholder ?? "";
        if (ModsMapsScrollRectTarnelAndroid != null) ModsMapsScrollRectTarnelAndroid.VerticalNormalizedPosition = 1;
        if (SkinsScrollRectTarnelAndroid != null) SkinsScrollRectTarnelAndroid.VerticalNormalizedPosition = 1;
        if (ScrollRectSubGroupsTarnelAndroid != null) ScrollRectSubGroupsTarnelAndroid.HorizontalNormalizedPosition = 0;
        SetActivePanelByIdTarnelAndroid(PanelIds.List);
        if (textTitleGroupTarnelAndroid != null) textTitleGroupTarnelAndroid.Text = textAllGroupTarnelAndroid[x] ?? "";
        SetActiveSelectBtnGroupByIdTarnelAndroid(x);
        OnSubGroupButton(SubGroups.All);

        var buttons = btnsEffectSelectDeselectsSubGroupTarnelAndroid;
        for (int i = buttons.Count - 1; i >= SubGroups.FirstNamed; i--)
        {
            GameObject.DestroyImmediate(buttons[i].GameObject);
            buttons.RemoveAt(i);
        }
        var names = GetSubGroupNamesByIdTarnelAndroid(x);
        var parent = buttons.Count > 0 ? buttons[0].GameObject.Parent : null;
        if (names == null || parent == null || subGroupButtonTemplate == null) return;
        for (int i = 0; i < names.Count; i++)
        {
            var button = subGroupButtonTemplate.Instantiate<BtnsEffectSelectDeselectSubGroupTarnelAndroid>(parent);
            buttons.Add(button);
            button.SetNameSubgroupTarnelAndroid(names[i]);
            SetListenerToBtnSubGroup(button, SubGroups.FirstNamed + i);
        }
        SetActiveSelectBtnSubGroupByIdTarnelAndroid(IdCurrentSubGroupTarnelAndroid);
    }

    /// <summary>The wallpapers: the whole list at full height, without the sub-group bar.</summary>
    internal void OpenWallpapers()
    {
        ResetSearch();
        if (textplaceholderInputFieldSearchTarnelAndroid != null) textplaceholderInputFieldSearchTarnelAndroid.Text = ContentKinds.Wallpapers.SearchPlaceholder;
        if (textTitleGroupTarnelAndroid != null) textTitleGroupTarnelAndroid.Text = textAllGroupTarnelAndroid[GroupIds.Wallpapers] ?? "";
        ClearMainListTarnelAndroid();
        if (ModsMapsScrollRectTarnelAndroid != null) ModsMapsScrollRectTarnelAndroid.VerticalNormalizedPosition = 1;
        serverDescriptionTarnelAndroid?.SetActive(false);
        SetActivePanelByIdTarnelAndroid(PanelIds.List);
        SetActiveSelectBtnGroupByIdTarnelAndroid(5);
        var list = GetCurrentContentListTarv() ?? [];
        _catalogue.InitListAllTarnelAndroid(list, false, true);
        ScrollRectSubGroupsTarnelAndroid?.GameObject.SetActive(false);
        if (listArea != null) listArea.OffsetMax = new(0, 0);
    }

    /// <summary>Makes <paramref name="button"/> the sub-group button of index <paramref name="xTarnelAndroid"/>.</summary>
    public void SetListenerToBtnSubGroup(BtnsEffectSelectDeselectSubGroupTarnelAndroid button, int xTarnelAndroid)
    {
        button.SetThisButtonTarnelAndroid();
        button.thisButtonTarnelAndroid?.OnClick.RemoveAllListeners();
        button.thisButtonTarnelAndroid?.OnClick.AddListener(() => OnSubGroupButton(xTarnelAndroid));
    }

    public void SetActiveSelectBtnSubGroupByIdTarnelAndroid(int i)
    {
        foreach (var b in btnsEffectSelectDeselectsSubGroupTarnelAndroid) b.DeSelectThisBtnTarnelAndroid();
        if (i >= 0 && i < btnsEffectSelectDeselectsSubGroupTarnelAndroid.Count) btnsEffectSelectDeselectsSubGroupTarnelAndroid[i].SelectThisBtnTarnelAndroid();
    }

    /// <summary>A tap on the sub-group button of index <paramref name="x"/>: 0 all, 1 new, 2 favourites, 3 and up by name.</summary>
    public void OnSubGroupButton(int x)
    {
        IdCurrentSubGroupTarnelAndroid = x;
        ClearMainListTarnelAndroid();
        SetActiveSelectBtnSubGroupByIdTarnelAndroid(x);
        // With a search under way, the chosen sub-group is where it looks (its chip says so).
        if (Filter.Search.Value.Length > 0 && IsPanelShown(PanelIds.List))
        {
            InitSearchFromCurrentListTarnelAndroid();
            return;
        }
        searchWholeSectionButton?.GameObject.SetActive(false);
        var controller = _catalogue;
        var list = GetCurrentContentListTarv();
        if (controller == null || list == null) return;
        if (IdCurrentGroupTarnelAndroid == GroupIds.Wallpapers)
        {
            controller.InitListAllTarnelAndroid(list, false, true);
            return;
        }
        controller.InitListAllTarnelAndroid(Keep(list, x), IdCurrentGroupTarnelAndroid == GroupIds.Skins, false);
    }

    private List<ModContentDataTarnelAndroid> Keep(List<ModContentDataTarnelAndroid> list, int x) =>
        CatalogueFilter.Keep(list, x, GetSubGroupNamesByIdTarnelAndroid(IdCurrentGroupTarnelAndroid));

    /// <summary>The entries of the current group that pass the current sub-group.</summary>
    public List<ModContentDataTarnelAndroid> GetCurrentSubCategoryContentListTarv()
    {
        var list = GetCurrentContentListTarv();
        return list == null ? [] : Keep(list, IdCurrentSubGroupTarnelAndroid);
    }

    /// <summary>Removes the cells of the catalogue list at once and puts their container back at its top.</summary>
    // Compiled optimised at its first call: its loop over thousands of cells would otherwise be compiled again
    // while it runs, the first times a long list is cleared.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void ClearMainListTarnelAndroid()
    {
        if (CurrentListModDataTarnelAndroids.Count == 0) return;
        var container = CurrentListModDataTarnelAndroids.FirstOrDefault(c => !c.IsDestroyed)?.GameObject.Parent?.RectTransform;
        if (container != null) container.AnchoredPosition = new(container.AnchoredPosition.X, 0);
        // Last first: each cell then leaves the end of its container's children, which moves none of the others.
        // The container is told once that its children went, not once a cell.
        using (Runtime.Scene.BatchChildChanges())
            for (int i = CurrentListModDataTarnelAndroids.Count - 1; i >= 0; i--)
                if (CurrentListModDataTarnelAndroids[i] is { IsDestroyed: false } cell) GameObject.DestroyImmediate(cell.GameObject);
        CurrentListModDataTarnelAndroids.Clear();
    }

    /// <summary>The whole list of the current group.</summary>
    public List<ModContentDataTarnelAndroid>? GetCurrentContentListTarv() =>
        _catalogue.WitchListNeedByIdTarnelAndroid(IdCurrentGroupTarnelAndroid);

    /// <summary>The sub-group names of a group: 0 mods, 1 maps, 2 skins, 6 texture packs, 7 seeds; null for other ids.</summary>
    public List<string>? GetSubGroupNamesByIdTarnelAndroid(int idGroup) =>
        _catalogue.SubGroupNamesById(idGroup);

    /// <summary>The common back action of the descriptions: the list of the current sub-group, rebuilt.</summary>
    public void BtnBackTarnelAndroid()
    {
        SetMatch(0.2f);
        if (BackToHomeSearch()) return;
        SetActivePanelByIdTarnelAndroid(PanelIds.List);
        ClearMainListTarnelAndroid();
        OnSubGroupButton(IdCurrentSubGroupTarnelAndroid);
        // The search the list was showing comes back with it.
        if (Filter.Search.Value.Length > 0) ShowSearchField();
    }

    // ---- desktop habits ----

    /// <summary>Escape (that no field took) answers an open download question, else closes the open search, else presses the shown panel's back button.</summary>
    private void OnEscape()
    {
        // The download question is answered "No" first: going back would leave it open over another screen.
        if (_downloads?.IsAsking == true)
        {
            OnConfirmDownloadNo();
            return;
        }
        if (BGForInputFieldSearchTarnelAndroid is { GameObject.ActiveInHierarchy: true })
        {
            CloseSearch();
            return;
        }
        int shown = ShownPanel.Value;
        if (shown == PanelIds.Home && homeSearch is { IsSearching: true })
        {
            homeSearch.Clear();
            return;
        }
        if (shown < 0 || shown >= backButtonsByPanel.Length) return;
        if (backButtonsByPanel[shown] is { } back && back.GameObject.ActiveInHierarchy && back.Interactable) back.Press();
    }

    /// <summary>
    /// Typing while a list with a search is shown (and no field is being edited) opens the search with what was
    /// typed; on the home menu it goes to the search over the whole catalogue.
    /// </summary>
    public bool OnText(string text)
    {
        if (text.Trim().Length == 0) return false;
        InputField field;
        if (InputFieldSearchTarnelAndroid != null && btnOpenSearchTarnelAndroid is { GameObject.ActiveInHierarchy: true } && IsPanelShown(PanelIds.List))
        {
            field = InputFieldSearchTarnelAndroid;
            if (!field.GameObject.ActiveSelf) OpenSearch();
        }
        else if (homeSearch?.field is { GameObject.ActiveInHierarchy: true } home && IsPanelShown(PanelIds.Home)) field = home;
        else return false;
        field.ActivateInputField();
        field.Text += text;
        field.CaretPosition = field.Text.Length;
        return true;
    }

    /// <summary>Enter in the search keeps what it found and puts the keyboard on the first result, for the arrows to go on from.</summary>
    private void FocusFirstResult()
    {
        foreach (var cell in CurrentListModDataTarnelAndroids)
        {
            if (cell == null || cell.IsDestroyed || !cell.GameObject.ActiveInHierarchy) continue;
            if (cell.GetComponent<Selectable>() is not { } first) continue;
            UiContext.For(Runtime).EventSystem.Select(first, reveal: true, showRing: true);
            return;
        }
    }

    // ---- the skin panel ----

    /// <summary>Downloads the shown skin afresh and opens it in the studio.</summary>
    private void EditShownSkin()
    {
        var controller = _catalogue;
        var source = controller.CurrentModContentDataTarnelAndroid?.UrlPathSourceTarnelAndroid;
        var downloader = _downloader;
        if (source == null || downloader == null) return;
        var local = LocalTarnelAndroid.PathTarnelAndroid + source;
        downloader.DownloadFileWebTarnelAndroid(SceneControllerTarnelAndroid.ServerLocalFolder + source, local, source, false, false, _ =>
        {
            if (IsDestroyed) return;
            _navigator.Swap(PanelIds.SkinDescription, PanelIds.SkinEditor);
            StartCoroutine(HandSkinToStudio(local));
        });
    }

    private System.Collections.IEnumerator HandSkinToStudio(string local)
    {
        yield return null;
        yield return null;
        Texture2D? image = null;
        try { image = Texture2D.FromEncoded(File.ReadAllBytes(local)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"The skin {local} could not be read: {ex.Message}"); }
        if (image == null) yield break;
        image.FilterMode = FilterMode.Point;
        _skinMakerPanel?.StartEditFromRandomizer(image);
    }
}
