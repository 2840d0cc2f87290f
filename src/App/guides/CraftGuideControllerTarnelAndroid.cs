using System.Numerics;
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Guides;

/// <summary>
/// The craft guide: a row of sub-group buttons (the categories of the craft guide index, in file order), the
/// recipes of the chosen category as list cells, a search over their names that survives category changes,
/// and a description panel for one recipe. Start-up calls <see cref="Initialize"/> once the index has arrived.
/// </summary>
public sealed class CraftGuideControllerTarnelAndroid : Component
{
    public const string FileName = "craftguide.json";
    public const string FolderName = "craftguide/";

    /// <summary>The running app's craft guide (the last one created).</summary>
    public static CraftGuideControllerTarnelAndroid? Instance => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Registry.Find<CraftGuideControllerTarnelAndroid>() : null;

    public ModContentDataTarnelAndroid? CurrentContent;

    public Template? cellTemplate;
    public GameObject? parentCloneGuideListTarnelAndroid;
    public readonly List<ModAllDataTarnelAndroid> _currentGuideListTarnelAndroid = [];

    public Template? buttonTemplate;
    public ScrollRect? ScrollRectSubGroupsTarnelAndroid;
    public List<Button> _subgroupButtons = [];
    public Sprite? _selectedSubgroupSprite, _nonSelectedSubgroupSprite;

    /// <summary>Text colours of the chosen and the other sub-group buttons, so a label stays readable on its picture.</summary>
    public Color _selectedSubgroupTextColor = Theme.TextOnAccent, _nonSelectedSubgroupTextColor = Theme.TextPrimary;

    public GameObject? panelCraftGuide2DescriptionTarnelAndroid;
    public Label? textNameGuidDescriptionTarnelAndroid, textCategotyNameGuidDescriptionTarnelAndroid, textTitle1GuidDescriptionTarnelAndroid,
        textMain1GuidDescriptionTarnelAndroid, textMain2GuidDescriptionTarnelAndroid;
    public Button? btnBackGuideDescriptionTarnelAndroid;
    public InputField? inputFieldSearchGuideTarnelAndroid;
    public Button? btnCancelSearchGuideTarnelAndroid, btnOpenSearchTarnelAndroid, BGForInputFieldSearchTarnelAndroid;

    public CraftGuideContentHolder _craftGuides = new();

    public bool IsInitialized { get; private set; }

    protected override void Awake() => Runtime.Registry.Set(this);

    protected override void OnDestroy()
    {
        Runtime.Registry.Remove(this);
        Tweens.Kill(this);
    }

    public void Initialize()
    {
        bool again = IsInitialized;
        IsInitialized = true;
        ParseContent();
        var keys = _craftGuides.GetSubgroupList();
        for (int x = 0; x < _subgroupButtons.Count; x++)
        {
            string key = keys[x];
            _subgroupButtons[x].OnClick.AddListener(() => OnSubGroupButtonClicked(key));
        }
        panelCraftGuide2DescriptionTarnelAndroid?.SetActive(false);
        // An index that arrives a second time (a retried download) rebuilds the chips but wires the screen once.
        if (!again) WireControls();
        // The hub shows the screen later; if the user opened it before the index arrived, it stays and fills now.
        if (IsShownByHub()) OnEnable();
        else GameObject.SetActive(false);
    }

    // The hub wakes after every screen and the guide's index arrives later still: it is resolved at the first arrival.
    private PanelsAndBtnsTarnelAndroid? _hub;

    private bool IsShownByHub() =>
        (_hub ??= Runtime.Registry.Find<PanelsAndBtnsTarnelAndroid>()) is { } hub && hub.ShownPanel.Value is int id
        && id >= 0 && id < hub.panelsByIdTarnelAndroid.Length && hub.panelsByIdTarnelAndroid[id] == GameObject;

    /// <summary>Back from a level of the screen: closes the description, else the search; false when neither was open.</summary>
    public bool CloseOpenPart()
    {
        if (panelCraftGuide2DescriptionTarnelAndroid is { ActiveSelf: true } panel)
        {
            panel.SetActive(false);
            return true;
        }
        if (inputFieldSearchGuideTarnelAndroid is { GameObject.ActiveSelf: true } && BGForInputFieldSearchTarnelAndroid != null)
        {
            BGForInputFieldSearchTarnelAndroid.OnClick.Invoke();
            return true;
        }
        return false;
    }

    private void WireControls()
    {
        btnBackGuideDescriptionTarnelAndroid?.OnClick.AddListener(() => panelCraftGuide2DescriptionTarnelAndroid?.SetActive(false));
        BGForInputFieldSearchTarnelAndroid?.OnClick.AddListener(() =>
        {
            inputFieldSearchGuideTarnelAndroid?.GameObject.SetActive(false);
            ScrollRectSubGroupsTarnelAndroid?.GameObject.SetActive(true);
            BGForInputFieldSearchTarnelAndroid.GameObject.SetActive(false);
        });
        btnOpenSearchTarnelAndroid?.OnClick.AddListener(() =>
        {
            Flip(ScrollRectSubGroupsTarnelAndroid?.GameObject);
            Flip(BGForInputFieldSearchTarnelAndroid?.GameObject);
            Flip(inputFieldSearchGuideTarnelAndroid?.GameObject);
        });
        inputFieldSearchGuideTarnelAndroid?.OnValueChanged.AddListener(_ => InitSearchFromCurrentListTarnelAndroid());
        btnCancelSearchGuideTarnelAndroid?.OnClick.AddListener(() =>
        {
            inputFieldSearchGuideTarnelAndroid?.SetTextWithoutNotify("");
            InitSearchFromCurrentListTarnelAndroid();
        });
    }

    private static void Flip(GameObject? go) => go?.SetActive(!go.ActiveSelf);

    public void ParseContent()
    {
        var root = LocalTarnelAndroid.PathTarnelAndroid;
        string path = root + FileName;
        if (File.Exists(path))
        {
            try
            {
                _craftGuides = CraftGuideContentHolder.Parse(File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // A broken index lists nothing; the rest of the app goes on.
                Log.Error($"Craft guide: {FileName} could not be read ({ex.Message}).");
                _craftGuides = new CraftGuideContentHolder();
            }
        }
        else
        {
            Log.Error("!File.Exists Craft guide TarnelAndroid");
            _craftGuides = new CraftGuideContentHolder();
        }

        foreach (var old in _subgroupButtons)
            if (!old.IsDestroyed) GameObject.DestroyImmediate(old.GameObject);
        _subgroupButtons = [];
        var row = ScrollRectSubGroupsTarnelAndroid?.Content?.GameObject;
        foreach (var key in _craftGuides.GetSubgroupList())
        {
            if (buttonTemplate != null && row != null)
            {
                var button = buttonTemplate.Instantiate<Button>(row);
                _subgroupButtons.Add(button);
                foreach (var label in button.GameObject.GetComponentsInChildren<Label>(includeInactive: true)) label.Text = key;
            }
            string folder = root + FolderName + key;
            try
            {
                if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"Craft guide: the folder for \"{key}\" could not be made ({ex.Message}).");
            }
        }
    }

    /// <summary>Every opening shows the first category again.</summary>
    protected override void OnEnable()
    {
        if (_subgroupButtons.Count > 0) _subgroupButtons[0].OnClick.Invoke();
    }

    public void OnSubGroupButtonClicked(string subgroupKey)
    {
        var entries = new List<ModContentDataTarnelAndroid>();
        foreach (var recipe in _craftGuides.GetContentBySubgroup(subgroupKey))
        {
            entries.Add(new ModContentDataTarnelAndroid
            {
                NameTarnelAndroid = recipe.Name,
                DescriptionTarnelAndroid = recipe.Description,
                IngredientsTarnelAndroid = recipe.Ingridients,
                SubGroupTarnelAndroid = _craftGuides.GetSubgroup(recipe),
                UrlPathIconTarnelAndroid = recipe.IconPath.Length > 0 ? FolderName + subgroupKey + "/" + recipe.IconPath : null,
            });
        }
        ClearMainListTarnelAndroid();
        if (entries.Count > 0) InitListAllTarnelAndroid(entries);
        foreach (var button in _subgroupButtons)
        {
            var first = button.GameObject.GetComponentInChildren<Label>(includeInactive: true);
            bool chosen = first != null && first.Text == subgroupKey;
            if (button.TargetGraphic is Image face) face.Sprite = chosen ? _selectedSubgroupSprite : _nonSelectedSubgroupSprite;
            foreach (var label in button.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
                label.Color = chosen ? _selectedSubgroupTextColor : _nonSelectedSubgroupTextColor;
        }
    }

    public void ClearMainListTarnelAndroid()
    {
        if (_currentGuideListTarnelAndroid.Count > 0)
        {
            var first = _currentGuideListTarnelAndroid.FirstOrDefault(c => !c.IsDestroyed);
            if (first?.GameObject.Parent is { } container) ToOrigin(container);
            foreach (var cell in _currentGuideListTarnelAndroid)
                if (!cell.IsDestroyed) GameObject.DestroyImmediate(cell.GameObject);
        }
        _currentGuideListTarnelAndroid.Clear();
    }

    public void InitListAllTarnelAndroid(List<ModContentDataTarnelAndroid> initList)
    {
        if (cellTemplate == null || parentCloneGuideListTarnelAndroid == null) return;
        foreach (var entry in initList)
        {
            var cell = cellTemplate.Instantiate<ModAllDataTarnelAndroid>(parentCloneGuideListTarnelAndroid);
            cell.ThisModContentDataTarnelAndroid = entry;
            _currentGuideListTarnelAndroid.Add(cell);
            cell.InitModTarnelAndroid();
            cell.ThisModBtnTarnelAndroid?.OnClick.AddListener(() => OpenDescription(cell));
        }
        InitSearchFromCurrentListTarnelAndroid();
    }

    public void InitSearchFromCurrentListTarnelAndroid()
    {
        string text = inputFieldSearchGuideTarnelAndroid?.Text ?? "";
        btnCancelSearchGuideTarnelAndroid?.GameObject.SetActive(text.Length > 0);
        if (text.Length == 0)
        {
            foreach (var cell in _currentGuideListTarnelAndroid) cell.GameObject.SetActive(true);
            return;
        }
        string search = text.ToLowerInvariant();
        foreach (var cell in _currentGuideListTarnelAndroid)
        {
            string? name = cell.ThisModContentDataTarnelAndroid?.NameTarnelAndroid;
            if (string.IsNullOrEmpty(name)) continue;
            cell.GameObject.SetActive(name.ToLowerInvariant().Contains(search, StringComparison.Ordinal));
        }
    }

    /// <summary>Shows one recipe in the description panel.</summary>
    public void OpenDescription(ModAllDataTarnelAndroid cell)
    {
        var entry = cell.ThisModContentDataTarnelAndroid;
        var panel = panelCraftGuide2DescriptionTarnelAndroid;
        if (entry == null || panel == null) return;
        CurrentContent = entry;
        if (textNameGuidDescriptionTarnelAndroid != null) textNameGuidDescriptionTarnelAndroid.Text = entry.NameTarnelAndroid ?? "";
        if (textMain2GuidDescriptionTarnelAndroid != null) textMain2GuidDescriptionTarnelAndroid.Text = entry.DescriptionTarnelAndroid ?? "";
        textTitle1GuidDescriptionTarnelAndroid?.GameObject.SetActive(!string.IsNullOrEmpty(entry.IngredientsTarnelAndroid));
        if (textMain1GuidDescriptionTarnelAndroid != null) textMain1GuidDescriptionTarnelAndroid.Text = entry.IngredientsTarnelAndroid ?? "";
        if (textCategotyNameGuidDescriptionTarnelAndroid != null) textCategotyNameGuidDescriptionTarnelAndroid.Text = (entry.SubGroupTarnelAndroid ?? "").Replace('_', ' ');

        // Shown out of sight first, so the texts are laid out before the panel appears where it belongs.
        var remembered = LocalPosition(panel);
        SetLocalPosition(panel, new Vector3(8000, 0, 0));
        panel.SetActive(true);
        var texts = textTitle1GuidDescriptionTarnelAndroid?.GameObject.Parent;
        if (texts != null) ToOrigin(texts);

        int dummy = 0;
        Tweens.Kill(this);
        Tweens.To(() => dummy, v => dummy = v, 1, 0.05f).SetTarget(this).OnComplete(() =>
        {
            if (panel.IsDestroyed) return;
            Canvas.ForceUpdateCanvases();
            if (texts?.GetComponent<ContentSizeFitter>() is { } fitter)
            {
                fitter.Enabled = false;
                fitter.Enabled = true;
            }
            if (texts != null) ToOrigin(texts);
            SetLocalPosition(panel, remembered);
        });
    }

    // A rectangle's place in its parent is its anchored position; other objects move by their local position.
    private static Vector3 LocalPosition(GameObject go) =>
        go.RectTransform is { } rect ? new Vector3(rect.AnchoredPosition, 0) : go.Transform.LocalPosition;

    private static void SetLocalPosition(GameObject go, Vector3 position)
    {
        if (go.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(position.X, position.Y);
        else go.Transform.LocalPosition = position;
    }

    private static void ToOrigin(GameObject go) => SetLocalPosition(go, Vector3.Zero);
}
