using BlockShelf.App.Addons;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Navigation;
using BlockShelf.App.Players;
using BlockShelf.App.Skins;
using BlockShelf.App.Ui;
using BlockShelf.Engine.Bindables;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

/// <summary>
/// The navigation hub: shows one panel of the canvas at a time, answers the group buttons (one per section),
/// the home and back buttons and the randomizer's buttons, and owns the download buttons of the descriptions.
/// </summary>
public sealed partial class PanelsAndBtnsTarnelAndroid : Component
{
    /// <summary>The running app's hub.</summary>
    public static PanelsAndBtnsTarnelAndroid? Default => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Registry.Find<PanelsAndBtnsTarnelAndroid>() : null;

    /// <summary>True while the hub's group is the wallpapers.</summary>
    public static bool IsGroupWallpapersTarnelAndroid => Default?.Filter.IsWallpapers == true;

    public PanelsAndBtnsTarnelAndroid() => _navigator = new PanelNavigator(panelsByIdTarnelAndroid, btnsEffectSelectDeselectsGroupTarnelAndroid, () => btnMenuTarnelAndroid);

    private readonly PanelNavigator _navigator;

    /// <summary>Which panel is shown, and which group button looks selected.</summary>
    public PanelNavigator Navigator => _navigator;

    /// <summary>The group, sub-group and search text of the catalogue list, which what shows them binds to.</summary>
    public CatalogueFilter Filter { get; } = new();

    public int IdCurrentGroupTarnelAndroid
    {
        get => Filter.Group.Value;
        set
        {
            Filter.Group.Value = value;
            Log.Info("IdCurrentGroupTarnelAndroid changed to " + value);
        }
    }

    /// <summary>0 all, 1 new, 2 favourites, 3 and up the named sub-group at index - 3 (<see cref="SubGroups"/>).</summary>
    public int IdCurrentSubGroupTarnelAndroid
    {
        get => Filter.SubGroup.Value;
        set => Filter.SubGroup.Value = value;
    }

    // ---- scene references ----

    /// <summary>The panels by id; ids without a screen hold null.</summary>
    public readonly GameObject?[] panelsByIdTarnelAndroid = new GameObject?[PanelIds.Count];

    /// <summary>The group buttons at the index of their group id (a section may have none).</summary>
    public readonly BtnEffectSelectDeselectGroupTarnelAndroid?[] btnsEffectSelectDeselectsGroupTarnelAndroid = new BtnEffectSelectDeselectGroupTarnelAndroid?[GroupIds.Count];

    /// <summary>A label per group id: the section's name as the screens show it.</summary>
    public readonly string[] textAllGroupTarnelAndroid = new string[GroupIds.Count];

    /// <summary>The title of the catalogue list screen.</summary>
    public Label? textTitleGroupTarnelAndroid;

    /// <summary>The home button.</summary>
    public Button? btnMenuTarnelAndroid;

    /// <summary>Each panel's own back button, which Escape presses while the panel is shown.</summary>
    public readonly Button?[] backButtonsByPanel = new Button?[PanelIds.Count];

    /// <summary>The back buttons of the descriptions.</summary>
    public readonly List<Button> btnsBackTarnelAndroid = [];
    public Button? btnBackSkinsListTarnelAndroid;
    public Button? btnBackServersTarnelAndroid;

    /// <summary>The main canvas's scaler, whose width-height match some screens change.</summary>
    public CanvasScaler? canvasScaler;

    // ---- collaborators ----
    public SceneControllerTarnelAndroid? sceneControllerTarnelAndroid;
    public ServersControllerTarnelAndroid? serversControllerTarnelAndroid;
    public FAQPanelControllerTarnelAndroid? fAQPanelControllerTarnelAndroid;
    public FAQPanelControllerTarnelAndroid? commadsPanelControllerTarnelAndroid;
    public AddonsScreenController? addonsScreenControllerTarnelAndroid;
    public LoadingScreenTarnelAndroidSource? loadingScreenTarnelAndroidSource;

    /// <summary>The skin studio (panel 4).</summary>
    public PanelSkinMakerControllerTarnelAndroid? _skinMakerPanel;

    /// <summary>The player names section's container (the player skin search and the name generator).</summary>
    public NameRootScreen? nameRootScreen;

    // ---- servers ----
    public ScrollRect? ScrollRectServersTarnelAndroid;
    public GameObject? serverDescriptionTarnelAndroid;

    /// <summary>The panel shown now (-1 before the first).</summary>
    public Bindable<int> ShownPanel => _navigator.Shown;

    // Resolved once, when the hub wakes (after every other component of the scene has registered itself).
    private SceneControllerTarnelAndroid _catalogue = null!;
    private ContentDownloaderTarnelAndroid _downloader = null!;
    private AndroidHostBridge? _bridge;

    protected override void Awake()
    {
        Runtime.Registry.Set(this);
        _catalogue = sceneControllerTarnelAndroid ?? Runtime.Registry.Require<SceneControllerTarnelAndroid>();
        _downloader = _catalogue.contentDownloaderTarnelAndroid ?? Runtime.Registry.Require<ContentDownloaderTarnelAndroid>();
        _bridge = Runtime.Registry.Find<AndroidHostBridge>();
        ShownPanel.BindValueChanged(_ => ShowTitle());
        Filter.Group.BindValueChanged(_ => ShowTitle(), runOnceImmediately: true);
        SetActivePanelByIdTarnelAndroid(PanelIds.Home);
        AddListenerToBtsTarnelAndroid();
        btnMenuTarnelAndroid?.GameObject.SetActive(false);
        AwakeCatalogue();
    }

    protected override void OnDestroy() => Runtime.Registry.Remove(this);

    private void ShowTitle() => Runtime.Platform.Screen.Title = WindowTitle.For(ShownPanel.Value, Filter.Group.Value);

    /// <summary>Shows panel <paramref name="i"/> alone; any panel but the home menu shows the home button.</summary>
    public void SetActivePanelByIdTarnelAndroid(int i) => _navigator.Show(i);

    /// <summary>True when panel <paramref name="i"/> is the one shown.</summary>
    public bool IsPanelShown(int i) => _navigator.IsShown(i);

    public void SetActiveSelectBtnGroupByIdTarnelAndroid(int i) => _navigator.SelectGroupButton(i);

    /// <summary>Wires every control the scene gave the hub.</summary>
    public void AddListenerToBtsTarnelAndroid()
    {
        for (int x = 0; x < btnsEffectSelectDeselectsGroupTarnelAndroid.Length; x++)
        {
            var group = btnsEffectSelectDeselectsGroupTarnelAndroid[x];
            if (group == null) continue;
            group.SetThisButtonTarnelAndroid();
            int id = x;
            group.thisButtonTarnelAndroid?.OnClick.AddListener(() => OnGroupButton(id));
        }
        btnMenuTarnelAndroid?.OnClick.AddListener(OnHomeButton);
        foreach (var back in btnsBackTarnelAndroid) back.OnClick.AddListener(BtnBackTarnelAndroid);
        btnBackSkinsListTarnelAndroid?.OnClick.AddListener(() =>
        {
            if (!BackToHomeSearch()) OnGroupButton(GroupIds.Skins);
        });
        btnBackServersTarnelAndroid?.OnClick.AddListener(() =>
        {
            SetMatch(0.2f);
            serverDescriptionTarnelAndroid?.SetActive(false);
        });
        AddCatalogueListeners();
        AddRandomizerListeners();
        AddDownloadListeners();
    }

    /// <summary>A tap on the group button of group <paramref name="x"/>: the group becomes current and its section opens.</summary>
    public void OnGroupButton(int x)
    {
        _backToHomeSearch = false;
        IdCurrentGroupTarnelAndroid = x;
        if (Sections.ByGroup(x) is { } section) section.Open(this, section);
    }

    /// <summary>The servers list from its top, without a server's description; the servers screen builds its list.</summary>
    internal void OpenServers()
    {
        if (ScrollRectServersTarnelAndroid != null) ScrollRectServersTarnelAndroid.VerticalNormalizedPosition = 1;
        serverDescriptionTarnelAndroid?.SetActive(false);
        SetActivePanelByIdTarnelAndroid(PanelIds.Servers);
        SetActiveSelectBtnGroupByIdTarnelAndroid(GroupIds.Servers);
        serversControllerTarnelAndroid?.InitListAllTarnelAndroid();
    }

    /// <summary>The section's tile is "Player skins": it opens on the search, whichever page was shown last.</summary>
    internal void OpenPlayerSkins(int panel)
    {
        SetActivePanelByIdTarnelAndroid(panel);
        nameRootScreen?.OpenSearchScreen();
    }

    /// <summary>The home button: back to the home menu.</summary>
    public void OnHomeButton() => _navigator.GoHome();

    /// <summary>Sets the main canvas's width-height match (0 width, 1 height).</summary>
    public void SetMatch(float match)
    {
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = match;
    }
}
