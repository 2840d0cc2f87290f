/*
 * Keeps the user's list of saved skins on screen in step with the store on disk, and carries a
 * skin from the list into the editor and back. SetUpList creates the store, hooks up the buttons,
 * then loads the records and builds a cell per record. Most actions work on
 * currentYourSkinTarnelAndroid, which is either a list cell or the editor's own holder for a skin
 * not yet stored. RenameOrNotTarnelAndroid judges a name and leaves its verdict and the pending
 * name in two fields, which saving and renaming read later. Saving goes through the icon camera to
 * SaveHandler, which writes to the store and then rebuilds the list from it.
 */
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.SkinMaker;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

// The list half: the user's saved skins in "ContentYourSkins.json" with their skin and icon files, the list with
// search, and edit, install, rename, delete, save and leave.
public sealed partial class PanelSkinMakerControllerTarnelAndroid
{
    public const string StoreFileName = SavedSkinsStore.FileName;
    public const string SkinsFolder = "yourskins/";
    /// <summary>
    /// From this count on ShowPlaceholderAndAddButton hides the add button; a save is refused by
    /// the store's own limit instead, reported as SaveOutcome.Full.
    /// </summary>
    public const int MaxSkins = 20;

    /// <summary>What the store file may hold (<see cref="SavedSkinsStore.MaxSkins"/>): more than the list's own <see cref="MaxSkins"/>.</summary>
    public const int MaxStoredSkins = SavedSkinsStore.MaxSkins;

    public Template? cellTemplate;
    public GameObject? parentListSkinsTarnelAndroid;
    /// <summary>
    /// Despite its name it is shown while there are no records at all, and hidden from the first
    /// one on.
    /// </summary>
    public GameObject? goWhenOneInListTarnelAndroid;
    public Button? addNewSkinTarnelAndroid;
    public InputField? inputFieldSearchTarnelAndroid;
    public Button? BGForInputFieldSearchTarnelAndroid;
    public Button? btnOpenSearchTarnelAndroid;
    public Button? btnCancelSearchTarnelAndroid;
    public GameObject? panelWithBtnChooseTarnelAndroid;
    public Button? editSkinTarnelAndroid;
    public Button? installSkinTarnelAndroid;
    public Button? renameSkinTarnelAndroid;
    public Button? deleteSkinTarnelAndroid;
    public Button? closeSkinTarnelAndroid;
    public InputField? inputFieldNameTarnelAndroid;
    public Button? saveSkinTarnelAndroid;
    public Button? btnCancelSkinMakerTarnelAndroid;
    public GameObject? massageNameNotCorrectTarnelAndroid;
    /// <summary>
    /// The order matters, because the handlers find a panel by its index: 0 asks for a new name, 1
    /// confirms a delete, 2 asks whether to save before leaving the editor.
    /// </summary>
    public PanelsQuestionsWith2BtnTarnelAndroid[] panelsQuestionsWith2BtnTarnelAndroid = [];

    /// <summary>The saved skins on disk: the store file and the files its records name.</summary>
    public SavedSkinsStore Store { get; private set; } = SavedSkinsStore.Unset();

    /// <summary>
    /// Like the other members that forward to Store, this reads it afresh at every use, so it
    /// follows along when SetUpList puts the real store in place of the unset one.
    /// </summary>
    public string _localPathToContentSkinsTarnelAndroid => Store.FilePath;
    public JsonContentYourSkinsTarnelAndroid _jsonContentYourSkinsTarnelAndroid => Store.Content;
    public List<DataYourSkinsTarnelAndroid> _listJsonDataYourSkinsTarnelAndroid => Store.Records;
    /// <summary>
    /// The cells now in the list, which a search hides but does not remove.
    /// InitListFromJsonTarnelAndroid destroys and remakes them, so a cell reference does not
    /// outlive a rebuild.
    /// </summary>
    public List<YourSkinTarnelAndroid> _currentListYourSkinTarnelAndroid = [];
    /// <summary>
    /// The skin that edit, install, rename, delete and save act on; null before one is chosen and
    /// after a delete.
    /// </summary>
    public YourSkinTarnelAndroid? currentYourSkinTarnelAndroid;
    /// <summary>
    /// The verdict of the last name check. Both saving and renaming refuse to go on while it is
    /// false.
    /// </summary>
    public bool _canSaveCorrectNameTarnelAndroid;
    /// <summary>
    /// The last name that passed the check. A refused name leaves the earlier value here, so read
    /// it together with _canSaveCorrectNameTarnelAndroid.
    /// </summary>
    public string _newNameYourSkinTarnelAndroid = "";
    public string _pathTarnelAndroid => Store.SkinPath;
    public string _pathIconTarnelAndroid => Store.IconPath;

    /// <summary>
    /// Stands in as the current skin while a new one is drawn. It sits on this controller's own
    /// GameObject, so code that destroys a cell's GameObject must first rule this holder out, or
    /// the controller would go with it.
    /// </summary>
    private YourSkinTarnelAndroid? _ownSkinHolder;
    private Tween? _messageHide;

    private string Root => LocalTarnelAndroid.PathTarnelAndroid;

    /// <summary>
    /// Meant to run once: the listeners are added without removing earlier ones, so a second run
    /// would make each click act twice. The store has to be replaced first, since the name check
    /// and the list both read its records.
    /// </summary>
    private void SetUpList()
    {
        Store = new SavedSkinsStore(Root, Runtime.Log);
        _ownSkinHolder = GetComponent<YourSkinTarnelAndroid>() ?? AddComponent<YourSkinTarnelAndroid>();
        inputFieldSearchTarnelAndroid?.GameObject.SetActive(false);
        BGForInputFieldSearchTarnelAndroid?.GameObject.SetActive(false);
        btnCancelSearchTarnelAndroid?.GameObject.SetActive(false);
        btnOpenSearchTarnelAndroid?.OnClick.AddListener(() =>
        {
            if (inputFieldSearchTarnelAndroid != null) inputFieldSearchTarnelAndroid.GameObject.SetActive(!inputFieldSearchTarnelAndroid.GameObject.ActiveSelf);
            if (BGForInputFieldSearchTarnelAndroid != null) BGForInputFieldSearchTarnelAndroid.GameObject.SetActive(!BGForInputFieldSearchTarnelAndroid.GameObject.ActiveSelf);
        });
        BGForInputFieldSearchTarnelAndroid?.OnClick.AddListener(() =>
        {
            inputFieldSearchTarnelAndroid?.GameObject.SetActive(false);
            BGForInputFieldSearchTarnelAndroid.GameObject.SetActive(false);
        });
        btnCancelSearchTarnelAndroid?.OnClick.AddListener(() => { if (inputFieldSearchTarnelAndroid != null) inputFieldSearchTarnelAndroid.Text = ""; });
        inputFieldSearchTarnelAndroid?.OnValueChanged.AddListener(_ => InitSearchFromCurrentListTarnelAndroid());
        inputFieldNameTarnelAndroid?.OnValueChanged.AddListener(RenameOrNotTarnelAndroid);
        addNewSkinTarnelAndroid?.OnClick.AddListener(() =>
        {
            SetMatch(1f);
            panelPickModelForYourSkinTarnelAndroid?.SetActive(true);
        });
        editSkinTarnelAndroid?.OnClick.AddListener(() =>
        {
            panelWithBtnChooseTarnelAndroid?.SetActive(false);
            SetMatch(0.2f);
            if (currentYourSkinTarnelAndroid != null) OpenSavedSkin(currentYourSkinTarnelAndroid);
        });
        installSkinTarnelAndroid?.OnClick.AddListener(InstallCurrentSkin);
        renameSkinTarnelAndroid?.OnClick.AddListener(() =>
        {
            panelWithBtnChooseTarnelAndroid?.SetActive(false);
            var q = Question(0);
            if (q?.inputFieldAnswerTarnelAndroid is { } field)
            {
                // Removing before adding keeps the check attached once, however often the rename
                // question is opened.
                field.OnValueChanged.RemoveListener(RenameOrNotTarnelAndroid);
                field.OnValueChanged.AddListener(RenameOrNotTarnelAndroid);
                field.Text = currentYourSkinTarnelAndroid?.DataYourSkinsTarnelAndroid.NameTarnelAndroid ?? "";
                // Run directly, so the verdict and the confirm button match the name just filled
                // in without relying on the field to report the assignment.
                RenameOrNotTarnelAndroid(field.Text);
            }
            q?.GameObject.SetActive(true);
        });
        deleteSkinTarnelAndroid?.OnClick.AddListener(() =>
        {
            panelWithBtnChooseTarnelAndroid?.SetActive(false);
            Question(1)?.GameObject.SetActive(true);
        });
        closeSkinTarnelAndroid?.OnClick.AddListener(() => panelWithBtnChooseTarnelAndroid?.SetActive(false));
        saveSkinTarnelAndroid?.OnClick.AddListener(SaveCurrentSkinTarnelAndroid);
        btnCancelSkinMakerTarnelAndroid?.OnClick.AddListener(LeaveEditor);
        for (int i = 0; i < panelsQuestionsWith2BtnTarnelAndroid.Length; i++)
        {
            var q = panelsQuestionsWith2BtnTarnelAndroid[i];
            // Cancelling any of the questions also closes the drawing panel and drops the undo
            // history and the pending name. For question 2 this is what leaves the editor without
            // saving.
            q.CancelBtnAnswerTarnelAndroid?.OnClick.AddListener(() =>
            {
                panelDrawYourSkinTarnelAndroid?.SetActive(false);
                ClearUndo();
                _newNameYourSkinTarnelAndroid = "";
                q.GameObject.SetActive(false);
            });
            q.GameObject.SetActive(false);
        }
        Question(0)?.AssignBtnAnswerTarnelAndroid?.OnClick.AddListener(RenameConfirmed);
        Question(1)?.AssignBtnAnswerTarnelAndroid?.OnClick.AddListener(DeleteConfirmed);
        Question(2)?.AssignBtnAnswerTarnelAndroid?.OnClick.AddListener(() =>
        {
            Question(2)!.GameObject.SetActive(false);
            SaveCurrentSkinTarnelAndroid();
            // With a refused name the save returned early and the editor is still open, so the
            // undo history is kept for the user to go on with.
            if (_canSaveCorrectNameTarnelAndroid) ClearUndo();
        });
        panelWithBtnChooseTarnelAndroid?.SetActive(false);
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        if (SavedSkinFiles.RemoveOldTemporaries(Root) is > 0 and var removed) Runtime.Log.Info($"Saved skins: removed {removed} files that interrupted writes had left.");
        LoadListFromJsonTarnelAndroid();
        InitListFromJsonTarnelAndroid();
    }

    /// <summary>
    /// Gives null when fewer panels are set up than the index needs, so callers use ?. and a
    /// missing question is simply skipped.
    /// </summary>
    private PanelsQuestionsWith2BtnTarnelAndroid? Question(int i) => i < panelsQuestionsWith2BtnTarnelAndroid.Length ? panelsQuestionsWith2BtnTarnelAndroid[i] : null;

    // ---- the store file ----

    /// <summary>Reads the store (<see cref="SavedSkinsStore.Load"/>).</summary>
    public void LoadListFromJsonTarnelAndroid() => Store.Load();

    /// <summary>Writes the store whole; false when it could not be written.</summary>
    public bool SaveListFromJsonTarnelAndroid() => Store.Save();

    // ---- the list ----

    public void ClearMainListTarnelAndroid()
    {
        // An empty list returns at once, which also leaves the scroll position alone.
        if (_currentListYourSkinTarnelAndroid.Count == 0) return;
        if (parentListSkinsTarnelAndroid?.RectTransform is { } rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        foreach (var cell in _currentListYourSkinTarnelAndroid)
        {
            // InitListFromJsonTarnelAndroid loads an icon for every cell it makes, so the texture
            // is freed along with its cell.
            cell.SpriteTarnelAndroid?.Texture.Destroy();
            GameObject.DestroyImmediate(cell.GameObject);
        }
        _currentListYourSkinTarnelAndroid.Clear();
    }

    /// <summary>
    /// Rebuilds all cells from the records in memory, in their order, without reading the disk;
    /// call LoadListFromJsonTarnelAndroid first when the file may be newer. Old cells are destroyed
    /// before new ones are made, otherwise every record would appear twice.
    /// </summary>
    public void InitListFromJsonTarnelAndroid()
    {
        ClearMainListTarnelAndroid();
        var records = _listJsonDataYourSkinsTarnelAndroid;
        Runtime.Log.Info("_listJsonDataYourSkinsTarnelAndroid.Count " + records.Count);
        ShowPlaceholderAndAddButton();
        if (cellTemplate != null && parentListSkinsTarnelAndroid != null)
        {
            foreach (var record in records)
            {
                var cell = cellTemplate.Instantiate<YourSkinTarnelAndroid>(parentListSkinsTarnelAndroid);
                cell.DataYourSkinsTarnelAndroid = record;
                if (cell.TextNameTarnelAndroid != null) cell.TextNameTarnelAndroid.Text = record.NameTarnelAndroid;
                cell.SpriteTarnelAndroid = LoadSpriteTarnelAndroid(record.UrlPathIconTarnelAndroid);
                cell.SetImageTarnelAndroid();
                cell._panelSkinMakerControllerTarnelAndroid = this;
                cell.panelWithBtnChooseTarnelAndroid = panelWithBtnChooseTarnelAndroid;
                cell.Wire();
                // The cell variable belongs to one turn of the loop, so each listener opens its
                // own skin and not the last one.
                cell.BtnTarnelAndroid?.OnClick.AddListener(() => OpenSavedSkin(cell));
                _currentListYourSkinTarnelAndroid.Add(cell);
            }
        }
        // New cells know nothing of the search, so the text still in the field is applied to them
        // again.
        InitSearchFromCurrentListTarnelAndroid();
    }

    /// <summary>
    /// Goes by the number of records, not of visible cells, so a search does not bring up the
    /// placeholder. With 19 records the add button shows; with 20 or more it is hidden.
    /// </summary>
    private void ShowPlaceholderAndAddButton()
    {
        int count = _listJsonDataYourSkinsTarnelAndroid.Count;
        if (goWhenOneInListTarnelAndroid != null)
        {
            goWhenOneInListTarnelAndroid.SetActive(count == 0);
            goWhenOneInListTarnelAndroid.SetAsLastSibling();
        }
        addNewSkinTarnelAndroid?.GameObject.SetActive(count < MaxSkins);
    }

    /// <summary>
    /// Shows the cells whose name contains the search text, ignoring case: "AB" finds "Crab". An
    /// empty text shows them all, and a cell without a name keeps its present state while a text is
    /// entered.
    /// </summary>
    public void InitSearchFromCurrentListTarnelAndroid()
    {
        var text = inputFieldSearchTarnelAndroid?.Text ?? "";
        btnCancelSearchTarnelAndroid?.GameObject.SetActive(text.Length > 0);
        var needle = text.ToLowerInvariant();
        foreach (var cell in _currentListYourSkinTarnelAndroid)
        {
            var name = cell.DataYourSkinsTarnelAndroid.NameTarnelAndroid;
            if (needle.Length == 0) cell.GameObject.SetActive(true);
            else if (name.Length > 0) cell.GameObject.SetActive(name.ToLowerInvariant().Contains(needle));
        }
    }

    /// <summary>The skin image as a point-filtered texture; nothing for a missing, unreadable or oversized file.</summary>
    public Texture2D? LoadTextureTarnelAndroid(string path)
    {
        // Size is checked twice: the file's bytes before decoding, then the picture's dimensions
        // through SkinBudget, so an oversized file costs little memory. The caller owns the
        // returned texture and must destroy it when done, as InstallCurrentSkin does.
        var bytes = SavedSkinFiles.ReadBounded(path, SavedSkinFiles.MaxSkinBytes, "skin file");
        if (bytes == null) return null;
        var texture = Texture2D.FromEncoded(bytes, SkinBudget);
        if (texture == null)
        {
            Runtime.Log.Warning($"The skin {path} is not a {SkinSize} x {SkinSize} or {SkinSize} x {SkinSize / 2} picture; it was not opened.");
            return null;
        }
        texture.Name = Path.GetFileName(path);
        var skin = SkinTextures.ToModernLayout(texture);
        skin.FilterMode = FilterMode.Point;
        return skin;
    }

    // A saved skin is 64 x 64 (or, from elsewhere, 64 x 32): nothing larger is decoded.
    private static readonly PictureBudget SkinBudget = new(SkinSize, SkinSize * SkinSize);

    /// <summary>The icon, held block-compressed to save memory (where its sides allow it).</summary>
    public Sprite? LoadSpriteTarnelAndroid(string path)
    {
        var bytes = SavedSkinFiles.ReadBounded(path, SavedSkinFiles.MaxIconBytes, "icon");
        if (bytes == null) return null;
        var picture = Texture2D.FromEncoded(bytes, PictureBudget.Icon);
        if (picture == null) return null;
        // ETC2 encodes blocks of 4 x 4 pixels, so both sides must divide by 4: a 128 x 128 icon is
        // compressed, a 130 x 128 one stays as decoded. The compressed copy is a second texture,
        // hence the first is destroyed.
        if (picture.Width % 4 == 0 && picture.Height % 4 == 0)
        {
            var compressed = Texture2D.CompressEtc2(picture, Engine.Rendering.Etc2Format.Rgba8);
            picture.Destroy();
            picture = compressed;
        }
        picture.Name = Path.GetFileName(path);
        return new Sprite(picture, name: picture.Name);
    }

    /// <summary>
    /// Makes the cell current before its name is checked, because RenameOrNotTarnelAndroid leaves
    /// the current record out of its search for duplicates; in the other order the skin's own name
    /// would count as taken. A picture that cannot be loaded reaches the model as null.
    /// </summary>
    private void OpenSavedSkin(YourSkinTarnelAndroid cell)
    {
        currentYourSkinTarnelAndroid = cell;
        if (titleAutoSwipePickModels != null)
            titleAutoSwipePickModels._currentActivePointTitleTarnelAndroid = Math.Clamp(cell.DataYourSkinsTarnelAndroid.idPrefabTarnelAndroid, 0, 5); // one of the six templates
        var name = cell.DataYourSkinsTarnelAndroid.NameTarnelAndroid;
        if (inputFieldNameTarnelAndroid != null) inputFieldNameTarnelAndroid.Text = name;
        RenameOrNotTarnelAndroid(name);
        // The check stores a name only when it passes, so this makes the record's own name the
        // pending one even if it was refused.
        _newNameYourSkinTarnelAndroid = name;
        InitNewCurrent3DModelTarnelAndroid(LoadTextureTarnelAndroid(cell.DataYourSkinsTarnelAndroid.LocalPathSourceTarnelAndroid), false);
    }

    // ---- install ----

    public const string SkinNotInstalledToast = "This skin's picture could not be read, so it was not installed";

    public void InstallCurrentSkin()
    {
        if (currentYourSkinTarnelAndroid == null) return;
        var record = currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid;
        var name = record.NameTarnelAndroid;
        // Only the skin's own picture goes into a pack: the file named by the record is checked first.
        if (LoadTextureTarnelAndroid(record.LocalPathSourceTarnelAndroid) is not { Width: SkinSize } skin)
        {
            Runtime.Log.Warning($"The skin {name} was not installed: its picture {record.LocalPathSourceTarnelAndroid} is missing or is not a skin.");
            Runtime.Platform.Toasts.Show(SkinNotInstalledToast);
            return;
        }
        // The picture was decoded just to check it; the pack is made from the file at the record's
        // path.
        skin.Destroy();
        // A counter kept in the preferences under the skin's name gives every install a new pack
        // name: "Fox" becomes "Fox_0", then "Fox_1". It moves on before the pack is made, so a
        // failed attempt uses up a number too.
        int n = Runtime.Prefs.GetInt(name, 0);
        var packName = name + "_" + n;
        Runtime.Prefs.SetInt(name, n + 1);
        var path = new FileZipCreatorTarnelAndroid().CreateSkinFileTarnelAndroid(record.LocalPathSourceTarnelAndroid, packName, packName);
        Runtime.Log.Info("TRY CREATE SKIN\n" + record.LocalPathSourceTarnelAndroid + "\n" + path + "\n" + packName);
        if (path != null) PanelsAndBtnsTarnelAndroid.InstallModeTarnelAndroid(path);
    }

    // ---- names ----

    public void RenameOrNotTarnelAndroid(string newName)
    {
        newName ??= "";
        var current = currentYourSkinTarnelAndroid?.DataYourSkinsTarnelAndroid;
        // A name must pass the file rules and not belong to another record. The comparison is
        // exact, so "Fox" and "fox" count as different names.
        bool valid = SavedSkinFiles.NameProblem(newName) == null
            && !_listJsonDataYourSkinsTarnelAndroid.Any(r => r != current && r.NameTarnelAndroid == newName);
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        // Lets a skin keep the name it already has even when another record shares it: with two
        // records called "Fox" the test above refuses the name, and this accepts it for the one
        // being edited.
        if (current != null && current.NameTarnelAndroid == newName && SavedSkinFiles.NameProblem(newName) == null) valid = true;
        _canSaveCorrectNameTarnelAndroid = valid;
        // The rename question's confirm button follows every check, including those started by the
        // editor's own name field.
        var ok = Question(0)?.AssignBtnAnswerTarnelAndroid;
        if (valid)
        {
            Runtime.Log.Info("rename");
            if (inputFieldNameTarnelAndroid?.TextComponent is { } label) label.Color = Color.White;
            _newNameYourSkinTarnelAndroid = newName;
            if (ok != null) ok.Interactable = true;
        }
        else
        {
            if (!_clearingName) ShowNameMessage();
            if (inputFieldNameTarnelAndroid?.TextComponent is { } label) label.Color = new Color(1, 0, 0, 1);
            if (ok != null) ok.Interactable = false;
        }
    }

    /// <summary>
    /// True while StartNewSkinRecord empties the name field; it holds back the message but not the
    /// check itself.
    /// </summary>
    private bool _clearingName;

    private void ShowNameMessage()
    {
        // Stops the earlier timer, so each refusal gets its full 1.5 seconds: a second one after 1
        // second keeps the message up until 2.5 seconds, where the old timer would have hidden it
        // at 1.5.
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(true);
        _messageHide = Runtime.Tweens.DelayedCall(1.5f, () => massageNameNotCorrectTarnelAndroid?.SetActive(false));
    }

    /// <summary>Renames the current skin: its files move, then the store is written; a failure puts both back.</summary>
    private void RenameConfirmed()
    {
        // Cannot be null here, as this handler is attached to question 0's own button.
        var q = Question(0)!;
        if (_canSaveCorrectNameTarnelAndroid && currentYourSkinTarnelAndroid != null && q.inputFieldAnswerTarnelAndroid != null)
        {
            if (!Store.Rename(currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid, q.inputFieldAnswerTarnelAndroid.Text))
                Runtime.Platform.Toasts.Show(RenameFailedToast);
            // Runs after a failure too, so the cells show whatever names the records hold once the
            // store is finished.
            InitListFromJsonTarnelAndroid();
        }
        q.GameObject.SetActive(false);
    }

    public const string RenameFailedToast = "The skin could not be renamed";

    public const string DeleteFailedToast = "The skin could not be deleted";

    private void DeleteConfirmed()
    {
        var cell = currentYourSkinTarnelAndroid;
        Question(1)?.GameObject.SetActive(false);
        // The editor's holder has no cell in the list to take away, so the store is just written
        // again and the buttons refreshed.
        if (cell == null || cell == _ownSkinHolder)
        {
            ShowPlaceholderAndAddButton();
            SaveListFromJsonTarnelAndroid();
            return;
        }
        // The store goes first: if it fails, the cell stays and the list still matches the
        // records.
        if (!Store.Delete(cell.DataYourSkinsTarnelAndroid))
        {
            Runtime.Platform.Toasts.Show(DeleteFailedToast);
            return;
        }
        // Taking out the one cell instead of rebuilding keeps the scroll position and the other
        // cells' icons.
        _currentListYourSkinTarnelAndroid.Remove(cell);
        GameObject.DestroyImmediate(cell.GameObject);
        currentYourSkinTarnelAndroid = null;
        ShowPlaceholderAndAddButton();
    }

    // ---- save and leave ----

    /// <summary>The editor's own record holder becomes the current skin, with a fresh empty record.</summary>
    private void StartNewSkinRecord()
    {
        // The check runs as for a user's edit, but an empty field on a fresh skin is no mistake to point out.
        _clearingName = true;
        // Emptying the field sets off the name check, which may mark the field and start the
        // message. The finally makes sure that later refusals are shown again even if a listener
        // throws.
        try { if (inputFieldNameTarnelAndroid != null) inputFieldNameTarnelAndroid.Text = ""; }
        finally { _clearingName = false; }
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        _newNameYourSkinTarnelAndroid = "";
        _ownSkinHolder ??= GetComponent<YourSkinTarnelAndroid>() ?? AddComponent<YourSkinTarnelAndroid>();
        currentYourSkinTarnelAndroid = _ownSkinHolder;
        // A new record object, so that saving the new skin cannot write over the one edited
        // before.
        _ownSkinHolder.DataYourSkinsTarnelAndroid = new DataYourSkinsTarnelAndroid();
        // Set last, after the field was emptied, because the check run by that change writes this
        // flag as well.
        _canSaveCorrectNameTarnelAndroid = false;
    }

    /// <summary>
    /// Prepares the model and asks for its picture; the writing itself happens in SaveHandler, so
    /// returning from here does not mean the skin was saved. The shown material goes back on both
    /// layers and the model returns to its starting rotation first, so the icon does not depend on
    /// how the user had turned it.
    /// </summary>
    public void SaveCurrentSkinTarnelAndroid()
    {
        if (!_canSaveCorrectNameTarnelAndroid)
        {
            ShowNameMessage();
            return;
        }
        Runtime.Log.Info("SaveCurrentSkinTarnelAndroid");
        SetLayer(_innerLayerRenderer, _shownMaterial, _innerLayerRenderer?.GetComponent<MeshCollider>()?.Enabled ?? false);
        SetLayer(_outerLayerRenderer, _shownMaterial, _outerLayerRenderer?.GetComponent<MeshCollider>()?.Enabled ?? false);
        if (_current3dModelTarnelAndroid != null) _current3dModelTarnelAndroid.Transform.LocalRotation = _current3dModelStartRotationTarnelAndroid;
        // Without an icon camera the skin is still saved, with no new icon picture.
        if (iconCameraScreenTarnelAndroid == null)
        {
            SaveHandler(null);
            return;
        }
        // A listener left from an earlier save would run SaveHandler a second time for the same
        // screenshot.
        iconCameraScreenTarnelAndroid.GetScreenshotEventTarnelAndroid.RemoveAllListeners();
        iconCameraScreenTarnelAndroid.GetScreenshotEventTarnelAndroid.AddListener(SaveHandler);
        iconCameraScreenTarnelAndroid.GetScreenshotTarnelAndroid(null);
    }

    /// <summary>Shown when the editor stays open because the skin could not be written.</summary>
    public const string SaveFailedToast = "The skin could not be saved; it is still open here";

    /// <summary>Shown when a new skin would take the store past its limit.</summary>
    public static string StoreFullToast => $"You have {MaxStoredSkins} skins already: delete one to save a new one";

    /// <summary>
    /// Saves the drawing under the pending name (<see cref="SavedSkinsStore.SaveSkin"/>): a failure at any step
    /// leaves the skin as it was on disk and the editor open with a message.
    /// </summary>
    private void SaveHandler(Texture2D? snapshot)
    {
        if (_texDrawTarnelAndroid == null || currentYourSkinTarnelAndroid == null) return;
        var drawing = _texDrawTarnelAndroid;
        var name = _newNameYourSkinTarnelAndroid;
        // The store gets the encoding methods rather than finished PNG bytes, with null for the
        // icon when there is no snapshot. Both bad outcomes return before the skin is marked as
        // saved, so the panel stays open with the drawing.
        var outcome = Store.SaveSkin(currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid, name,
            titleAutoSwipePickModels?._currentActivePointTitleTarnelAndroid ?? 0,
            snapshot != null ? snapshot.EncodeToPng : null, drawing.EncodeToPng);
        if (outcome == SavedSkinsStore.SaveOutcome.Full)
        {
            Runtime.Platform.Toasts.Show(StoreFullToast);
            return;
        }
        if (outcome == SavedSkinsStore.SaveOutcome.Failed)
        {
            SaveFailed(name);
            return;
        }
        _isSaveTarnelAndroid = true;
        // The edited skin's old cell is taken off the list before it is destroyed, so the rebuild
        // below does not destroy it again. The editor's holder is spared because it shares the
        // controller's GameObject.
        if (currentYourSkinTarnelAndroid != _ownSkinHolder)
        {
            _currentListYourSkinTarnelAndroid.Remove(currentYourSkinTarnelAndroid);
            GameObject.DestroyImmediate(currentYourSkinTarnelAndroid.GameObject);
        }
        // Read back from disk, so the new cells show what was really written.
        LoadListFromJsonTarnelAndroid();
        InitListFromJsonTarnelAndroid();
        panelDrawYourSkinTarnelAndroid?.SetActive(false);
    }

    private void SaveFailed(string name)
    {
        Runtime.Log.Error($"The skin {name} was not saved; the editor stays open and the skin's files are as they were.");
        Runtime.Platform.Toasts.Show(SaveFailedToast);
    }

    /// <summary>
    /// Unsaved work brings up question 2 and leaves the panel open; its answer then decides whether
    /// to save or to drop the drawing. A saved skin closes the panel straight away and clears the
    /// undo history and pending name.
    /// </summary>
    public void LeaveEditor()
    {
        InitListFromJsonTarnelAndroid();
        if (!_isSaveTarnelAndroid)
        {
            Question(2)?.GameObject.SetActive(true);
            return;
        }
        panelDrawYourSkinTarnelAndroid?.SetActive(false);
        ClearUndo();
        _newNameYourSkinTarnelAndroid = "";
    }
}
