using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Addons;

/// <summary>
/// The addon maker's list screen: creature cards by sub-group ("All", "New", "Favorites"), the options popup and
/// the way to the edit screen. Start-up hands it the parsed index.
/// </summary>
public sealed class AddonsScreenController : Component
{
    public const string All = "All", New = "New", Favorites = "Favorites";

    public Template? cardTemplate;
    public GameObject? cardSpawnParent;
    public AddonEditScreen? addonEditScreen;
    public OptPopup? optPopup;

    /// <summary>The list screen's own object, hidden while the edit screen is shown.</summary>
    public GameObject? listScreen;

    /// <summary>Shown instead of cards when the sub-group is empty or the index has not arrived.</summary>
    public Label? emptyText;

    /// <summary>The sub-group controls' "selected" looks, one per key; the one of the sub-group shown is on.</summary>
    public readonly Dictionary<string, GameObject> subgroupSelected = new(StringComparer.Ordinal);

    /// <summary>The panel's back button (home) and the edit screen's, which Escape presses while editing.</summary>
    public Button? listBackButton;

    public AddonMakerContent? _parsedContentJson;
    public string _currentSubgroup = "";

    private bool _started;
    private bool _wired;

    public const string WaitingText = "Creatures are on their way…";
    public const string NoFavoritesText = "No favourites yet. Tap a heart to keep a creature here.";

    /// <summary>The parsed index, once start-up has handed it over.</summary>
    public AddonMakerContent? Content => _parsedContentJson;

    /// <summary>The cards of the sub-group shown, in list order.</summary>
    public IEnumerable<MobPanel> Cards =>
        cardSpawnParent?.Children.Select(c => c.GetComponent<MobPanel>()).OfType<MobPanel>() ?? [];

    public void StartInitTarnelAndroid(AddonMakerContent parsedContentJson)
    {
        _parsedContentJson = parsedContentJson;
        if (!_wired)
        {
            _wired = true;
            if (optPopup != null)
            {
                optPopup.EditClicked += OpenEditScreen;
                optPopup.InstallClicked += m => AddonMakerUtils.InstallModTarnelAndroid(m);
                optPopup.ResetClicked += m => ResetMod(m).Forget("Resetting " + m.InternalNameTarnelAndroid);
                optPopup.Closed += () => SetEscapeButton(listBackButton);
            }
            if (addonEditScreen != null) addonEditScreen.BackButtonClickedTarnelAndroid += CloseEditScreen;
        }
        // The screen may have started before the index arrived; its first build happens now.
        if (_started && _currentSubgroup.Length == 0) BuildCardSpawnList(All);
    }

    // The hub wakes after every screen, so it is resolved when the screen first starts.
    private PanelsAndBtnsTarnelAndroid? _hub;

    protected override void Start()
    {
        _hub = Runtime.Registry.Find<PanelsAndBtnsTarnelAndroid>();
        _started = true;
        if (_parsedContentJson != null) BuildCardSpawnList(All);
        else ShowEmpty(WaitingText);
    }

    /// <summary>Shows the creatures of the sub-group; the sub-group already shown is left as it is.</summary>
    public void BuildCardSpawnList(string subgroup)
    {
        if (subgroup == _currentSubgroup) return;
        if (_parsedContentJson == null)
        {
            ShowEmpty(WaitingText);
            return;
        }
        _currentSubgroup = subgroup;
        foreach (var (key, look) in subgroupSelected) look.SetActive(key == subgroup);

        if (cardSpawnParent != null)
            while (cardSpawnParent.Children.Count > 0) GameObject.DestroyImmediate(cardSpawnParent.Children[0]);

        var models = GetListOfMobModelsBySubgroup(_parsedContentJson, subgroup);
        foreach (var model in models)
        {
            var card = (cardTemplate ?? throw new InvalidOperationException("The addon maker has no card template.")).Instantiate<MobPanel>(cardSpawnParent);
            card.InitTarnelAndroid(model).Forget("Showing the card of " + model.InternalNameTarnelAndroid);
            card.ClickedTarnelAndroid += OpenEditScreen;
            card.OptClicked += OpenOptPopup;
            card.LikeClickedTarnelAndroid += OnLikeClickedTarnelAndroid;
        }
        ShowEmpty(models.Count > 0 ? null : subgroup == Favorites ? NoFavoritesText : "");
    }

    public static List<MobModel> GetListOfMobModelsBySubgroup(AddonMakerContent parsedContentJson, string subgroupKey) => subgroupKey switch
    {
        New => parsedContentJson.ListOfNewMobModel,
        Favorites => parsedContentJson.ListOfFavoriteMobModel,
        _ => parsedContentJson.ListOfMobModel,
    };

    public void OpenEditScreen(MobModel mobModel)
    {
        listScreen?.SetActive(false);
        if (addonEditScreen == null) return;
        addonEditScreen.InitTarnelAndroid(mobModel);
        addonEditScreen.GameObject.SetActive(true);
        SetEscapeButton(addonEditScreen.backButton);
    }

    public void OpenOptPopup(MobModel mobModel)
    {
        if (optPopup == null) return;
        optPopup.InitTarnelAndroid(mobModel);
        optPopup.GameObject.SetActive(true);
        // Escape closes the popup, as a tap beside it does.
        SetEscapeButton(optPopup.background);
    }

    public void OnLikeClickedTarnelAndroid(MobModel mobModel)
    {
        mobModel.IsFavorite = !mobModel.IsFavorite;
        if (_currentSubgroup != Favorites) return;
        _currentSubgroup = "";
        BuildCardSpawnList(Favorites);
    }

    /// <summary>Replaces the creature's local document by the cloud copy; nothing on screen changes.</summary>
    public static Task ResetMod(MobModel mobModel) => AddonMakerDownload.ReDownloadMobJson(mobModel.InternalNameTarnelAndroid);

    // Leaving the section (the home button) closes the popup; coming back shows the list as it was.
    protected override void OnDisable() => optPopup?.Hide();

    private void CloseEditScreen()
    {
        addonEditScreen?.GameObject.SetActive(false);
        listScreen?.SetActive(true);
        SetEscapeButton(listBackButton);
    }

    private void SetEscapeButton(Button? button)
    {
        if (button != null && _hub is { } hub) hub.backButtonsByPanel[PanelIds.AddonMaker] = button;
    }

    private void ShowEmpty(string? text)
    {
        if (emptyText == null) return;
        emptyText.Text = text ?? "";
        emptyText.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }
}
