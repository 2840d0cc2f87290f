using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.AddonMaker.Panels;

/// <summary>The edit screen of one creature: its four statistics and the pack name, saved and installed together.</summary>
public sealed partial class AddonEditScreen : Component
{
    public GameObject? statRowParent;
    public Template? rowTemplate;
    public Button? backButton;
    public Button? saveButton;
    public Label? IDText;
    public Label? summonText;
    public Label? statusText;
    public Image? previewImage;
    public InputField? addonNameInputField;

    public event Action? BackButtonClickedTarnelAndroid;

    public JsonNode? currentDocument;
    public JsonObject? currentComponentsToken;
    public MobModel? currentMobModel;
    public AddonStatRow? scaleStatRow, healthStatRow, movementStatRow, attackStatRow;

    /// <summary>Shown while the creature's document is still on its way.</summary>
    public const string WaitingText = "Getting the creature ready…";

    /// <summary>Shown for a document the addon maker cannot edit.</summary>
    public const string NoStatisticsText = "This creature has no statistics the addon maker can change.";

    private FieldMark? _packNameMark;
    private Engine.Color _statusColor;

    protected override void Awake()
    {
        backButton?.OnClick.AddListener(() => BackButtonClickedTarnelAndroid?.Invoke());
        saveButton?.OnClick.AddListener(SaveAndInstall);
        _packNameMark = FieldMark.For(addonNameInputField);
        if (statusText != null) _statusColor = statusText.Color;
    }

    public void InitTarnelAndroid(MobModel mobModel)
    {
        foreach (var row in statRowParent?.Children.ToArray() ?? []) GameObject.DestroyImmediate(row);
        scaleStatRow = healthStatRow = movementStatRow = attackStatRow = null;
        currentDocument = null;
        currentComponentsToken = null;
        currentMobModel = mobModel;
        ShowPreview(mobModel);
        SetStatus(null);

        string text;
        try
        {
            text = AddonMakerDownload.GetLocalMobJson(mobModel.InternalNameTarnelAndroid);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Reached through the options before the card had its document: fetch it and show it once it is here.
            SetTexts("");
            SetStatus(WaitingText);
            SetPackName(mobModel.DisplayNameTarnelAndroid);
            InitWhenDownloaded(mobModel).Forget("Opening the creature");
            return;
        }

        try
        {
            currentDocument = Json.JsonTree.Parse(text);
        }
        catch (JsonException ex)
        {
            Log.Error($"The entity document of {mobModel.InternalNameTarnelAndroid} is not JSON: {ex.Message}");
            SetTexts("");
            SetStatus(NoStatisticsText);
            return;
        }

        SetTexts(MobStatRules.ReadIdentifier(currentDocument) ?? "");
        var components = MobStatRules.FindComponents(currentDocument);
        if (components == null)
        {
            SetStatus(NoStatisticsText);
            return;
        }

        currentComponentsToken = components;
        SetPackName(mobModel.DisplayNameTarnelAndroid);
        var texts = MobStatRules.ReadStatTexts(components);
        scaleStatRow = AddRow(MobStatRules.RowLabels[0], texts.Scale);
        healthStatRow = AddRow(MobStatRules.RowLabels[1], texts.Health);
        movementStatRow = AddRow(MobStatRules.RowLabels[2], texts.Movement);
        attackStatRow = AddRow(MobStatRules.RowLabels[3], texts.Damage);
        if (saveButton != null) saveButton.Interactable = true;
    }

    /// <summary>Writes the rows and the pack name into the document, stores it and installs the creature; the screen stays.</summary>
    public void SaveAndInstall()
    {
        // Without rows there is nothing of this creature's to write, and nothing may go out under its name.
        if (currentMobModel == null || currentDocument == null || currentComponentsToken == null
            || scaleStatRow == null || healthStatRow == null || movementStatRow == null || attackStatRow == null)
        {
            Log.Warning("Nothing to save: the creature on the edit screen has no statistics to write.");
            return;
        }

        var texts = new MobStatTexts(scaleStatRow.GetValueTarnelAndroid(), healthStatRow.GetValueTarnelAndroid(),
            movementStatRow.GetValueTarnelAndroid(), attackStatRow.GetValueTarnelAndroid());
        // Nothing is written until every row is a number the game reads and the pack name makes an honest file name.
        if (MobStatRules.TryParse(texts, out var stats) is { } refused)
        {
            AddonStatRow[] rows = [scaleStatRow, healthStatRow, movementStatRow, attackStatRow];
            rows[Array.IndexOf(MobStatRules.Fields, refused)].MarkRefused();
            Refuse(refused.Message);
            return;
        }
        var packName = addonNameInputField?.Text ?? "";
        if (!string.IsNullOrWhiteSpace(packName) && FileZipCreatorTarnelAndroid.NameProblem(packName) is { } problem)
        {
            _packNameMark?.Refuse();
            Refuse($"The pack name {problem}.");
            return;
        }
        HideStatus();

        MobStatRules.WriteStats(currentDocument, currentComponentsToken, stats!, packName);
        try
        {
            AddonMakerDownload.SaveMobJson(currentMobModel.InternalNameTarnelAndroid, MobStatRules.Serialize(currentDocument));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The creature {currentMobModel.InternalNameTarnelAndroid} could not be saved: {ex.Message}");
            return;
        }
        AddonMakerUtils.InstallModTarnelAndroid(currentMobModel);
    }

    private async Task InitWhenDownloaded(MobModel mobModel)
    {
        await AddonMakerDownload.ReDownloadMobJson(mobModel.InternalNameTarnelAndroid);
        if (IsDestroyed || currentMobModel != mobModel || currentDocument != null) return;
        InitTarnelAndroid(mobModel);
    }

    private AddonStatRow AddRow(string label, string value)
    {
        var row = (rowTemplate ?? throw new InvalidOperationException("The edit screen has no row template.")).Instantiate<AddonStatRow>(statRowParent);
        row.GameObject.Name = label;
        row.InitTarnelAndroid(label, value);
        return row;
    }

    private void SetTexts(string identifier)
    {
        if (IDText != null) IDText.Text = identifier;
        if (summonText != null) summonText.Text = "/summon " + identifier;
    }

    private void SetStatus(string? text)
    {
        if (saveButton != null) saveButton.Interactable = false;
        if (statusText == null) return;
        statusText.Text = text ?? "";
        statusText.Color = _statusColor;
        statusText.GameObject.SetActive(text != null);
    }

    /// <summary>Says why the save did not happen; the rows stay editable and the save button usable.</summary>
    private void Refuse(string message)
    {
        Log.Warning($"Not saving {currentMobModel?.InternalNameTarnelAndroid}: {message}");
        if (statusText == null) return;
        statusText.Text = message;
        statusText.Color = Theme.Danger;
        statusText.GameObject.SetActive(true);
    }

    private void HideStatus() => statusText?.GameObject.SetActive(false);

    private void SetPackName(string name)
    {
        if (addonNameInputField != null) addonNameInputField.Text = name;
        _packNameMark?.Clear();
    }

    private void ShowPreview(MobModel mobModel)
    {
        if (previewImage == null) return;
        var texture = mobModel.CachedImage;
        previewImage.Sprite = texture == null ? null : Engine.Rendering.Sprite.Create(texture);
        previewImage.Color = texture == null ? Engine.Color.Clear : Engine.Color.White;
    }
}
