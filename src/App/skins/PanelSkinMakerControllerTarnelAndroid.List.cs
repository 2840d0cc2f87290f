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
    public const string StoreFileName = "ContentYourSkins.json";
    public const string SkinsFolder = "yourskins/";
    public const int MaxSkins = 20;

    /// <summary>
    /// What the store file may hold: the list's own limit is <see cref="MaxSkins"/>, but skins started from a
    /// picture handed in from elsewhere may be saved past it, up to this bound, which a hostile store cannot pass.
    /// </summary>
    public const int MaxStoredSkins = 100;

    public Template? cellTemplate;
    public GameObject? parentListSkinsTarnelAndroid;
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
    public PanelsQuestionsWith2BtnTarnelAndroid[] panelsQuestionsWith2BtnTarnelAndroid = [];

    public string _localPathToContentSkinsTarnelAndroid = "";
    public JsonContentYourSkinsTarnelAndroid _jsonContentYourSkinsTarnelAndroid = new();
    public List<DataYourSkinsTarnelAndroid> _listJsonDataYourSkinsTarnelAndroid = [];
    public List<YourSkinTarnelAndroid> _currentListYourSkinTarnelAndroid = [];
    public YourSkinTarnelAndroid? currentYourSkinTarnelAndroid;
    public bool _canSaveCorrectNameTarnelAndroid;
    public string _newNameYourSkinTarnelAndroid = "";
    public string _pathTarnelAndroid = "";
    public string _pathIconTarnelAndroid = "";

    private YourSkinTarnelAndroid? _ownSkinHolder;
    private Tween? _messageHide;

    private string Root => LocalTarnelAndroid.PathTarnelAndroid;

    private void SetUpList()
    {
        _localPathToContentSkinsTarnelAndroid = Root + StoreFileName;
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
                field.OnValueChanged.RemoveListener(RenameOrNotTarnelAndroid);
                field.OnValueChanged.AddListener(RenameOrNotTarnelAndroid);
                field.Text = currentYourSkinTarnelAndroid?.DataYourSkinsTarnelAndroid.NameTarnelAndroid ?? "";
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
            if (_canSaveCorrectNameTarnelAndroid) ClearUndo();
        });
        panelWithBtnChooseTarnelAndroid?.SetActive(false);
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        if (SavedSkinFiles.RemoveOldTemporaries(Root) is > 0 and var removed) Runtime.Log.Info($"Saved skins: removed {removed} files that interrupted writes had left.");
        LoadListFromJsonTarnelAndroid();
        InitListFromJsonTarnelAndroid();
    }

    private PanelsQuestionsWith2BtnTarnelAndroid? Question(int i) => i < panelsQuestionsWith2BtnTarnelAndroid.Length ? panelsQuestionsWith2BtnTarnelAndroid[i] : null;

    // ---- the store file ----

    /// <summary>
    /// Reads the store. A missing file is an empty store; a file that cannot be read as one is kept aside under
    /// another name (so nothing the user saved is overwritten later) and the list starts empty. A record that
    /// cannot be used (see <see cref="SavedSkinFiles"/>) costs only itself: the others are listed, and the file
    /// as it was is kept aside before the store is next written.
    /// </summary>
    public void LoadListFromJsonTarnelAndroid()
    {
        var path = _localPathToContentSkinsTarnelAndroid;
        _jsonContentYourSkinsTarnelAndroid = new JsonContentYourSkinsTarnelAndroid();
        _storeHasLeftOutRecords = false;
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
            try
            {
                var bytes = SavedSkinFiles.ReadBounded(path, SavedSkinFiles.MaxStoreBytes, "store file")
                    ?? throw new IOException("it is not a regular file of at most " + SavedSkinFiles.MaxStoreBytes + " bytes");
                _jsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid = SavedSkinFiles.ReadRecords(bytes, Root, MaxStoredSkins, out int skipped);
                _storeHasLeftOutRecords = skipped > 0;
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                var aside = KeepStoreAside(move: true);
                Runtime.Log.Error($"The saved skins file could not be read ({ex.Message}); it was kept as {aside} and the list starts empty.");
            }
        }
        _listJsonDataYourSkinsTarnelAndroid = _jsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid;
    }

    // Records were left out at the last load: the file is kept as it was before it is first written again.
    private bool _storeHasLeftOutRecords;

    private string KeepStoreAside(bool move)
    {
        var path = _localPathToContentSkinsTarnelAndroid;
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try
        {
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be kept: " + moveError.Message + ")"; }
        return aside;
    }

    /// <summary>Writes the store whole through the engine's atomic write; false when it could not be written.</summary>
    public bool SaveListFromJsonTarnelAndroid()
    {
        Runtime.Log.Info("SaveListFromJsonTarnelAndroid");
        if (_storeHasLeftOutRecords && File.Exists(_localPathToContentSkinsTarnelAndroid))
        {
            Runtime.Log.Warning($"Saved skins: the store as it was, with the skins left out of the list, is kept as {KeepStoreAside(move: false)}.");
            _storeHasLeftOutRecords = false;
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(_jsonContentYourSkinsTarnelAndroid, SkinStoreJson.Default.JsonContentYourSkinsTarnelAndroid);
        if (!SavedSkinFiles.TryWrite(_localPathToContentSkinsTarnelAndroid, bytes, out _)) return false;
        Runtime.Log.Info("SaveListFromJsonTarnelAndroidEnd");
        return true;
    }

    // ---- the list ----

    public void ClearMainListTarnelAndroid()
    {
        if (_currentListYourSkinTarnelAndroid.Count == 0) return;
        if (parentListSkinsTarnelAndroid?.RectTransform is { } rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        foreach (var cell in _currentListYourSkinTarnelAndroid)
        {
            cell.SpriteTarnelAndroid?.Texture.Destroy();
            GameObject.DestroyImmediate(cell.GameObject);
        }
        _currentListYourSkinTarnelAndroid.Clear();
    }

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
                cell.BtnTarnelAndroid?.OnClick.AddListener(() => OpenSavedSkin(cell));
                _currentListYourSkinTarnelAndroid.Add(cell);
            }
        }
        InitSearchFromCurrentListTarnelAndroid();
    }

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
        if (picture.Width % 4 == 0 && picture.Height % 4 == 0)
        {
            var compressed = Texture2D.CompressEtc2(picture, Engine.Rendering.Etc2Format.Rgba8);
            picture.Destroy();
            picture = compressed;
        }
        picture.Name = Path.GetFileName(path);
        return new Sprite(picture, name: picture.Name);
    }

    private void OpenSavedSkin(YourSkinTarnelAndroid cell)
    {
        currentYourSkinTarnelAndroid = cell;
        if (titleAutoSwipePickModels != null)
            titleAutoSwipePickModels._currentActivePointTitleTarnelAndroid = Math.Clamp(cell.DataYourSkinsTarnelAndroid.idPrefabTarnelAndroid, 0, 5); // one of the six templates
        var name = cell.DataYourSkinsTarnelAndroid.NameTarnelAndroid;
        if (inputFieldNameTarnelAndroid != null) inputFieldNameTarnelAndroid.Text = name;
        RenameOrNotTarnelAndroid(name);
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
        skin.Destroy();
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
        bool valid = SavedSkinFiles.NameProblem(newName) == null
            && !_listJsonDataYourSkinsTarnelAndroid.Any(r => r != current && r.NameTarnelAndroid == newName);
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        if (current != null && current.NameTarnelAndroid == newName && SavedSkinFiles.NameProblem(newName) == null) valid = true;
        _canSaveCorrectNameTarnelAndroid = valid;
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

    private bool _clearingName;

    private void ShowNameMessage()
    {
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(true);
        _messageHide = Runtime.Tweens.DelayedCall(1.5f, () => massageNameNotCorrectTarnelAndroid?.SetActive(false));
    }

    /// <summary>Renames the current skin: its files move, then the store is written; a failure puts both back.</summary>
    private void RenameConfirmed()
    {
        var q = Question(0)!;
        if (_canSaveCorrectNameTarnelAndroid && currentYourSkinTarnelAndroid != null && q.inputFieldAnswerTarnelAndroid != null)
        {
            var record = currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid;
            var before = (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid);
            record.NameTarnelAndroid = q.inputFieldAnswerTarnelAndroid.Text;
            Runtime.Log.Info("currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid.NameTarnelAndroid " + record.NameTarnelAndroid);
            _pathTarnelAndroid = SavedSkinFiles.SkinPath(Root, record.NameTarnelAndroid);
            _pathIconTarnelAndroid = SavedSkinFiles.IconPath(Root, record.NameTarnelAndroid);
            bool skinMoved = false, iconMoved = false;
            bool ok = MoveIfThere(before.LocalPathSourceTarnelAndroid, _pathTarnelAndroid, out skinMoved)
                && MoveIfThere(before.UrlPathIconTarnelAndroid, _pathIconTarnelAndroid, out iconMoved);
            if (ok)
            {
                record.LocalPathSourceTarnelAndroid = _pathTarnelAndroid;
                record.UrlPathIconTarnelAndroid = _pathIconTarnelAndroid;
                ok = SaveListFromJsonTarnelAndroid();
            }
            if (!ok)
            {
                if (skinMoved) MoveIfThere(_pathTarnelAndroid, before.LocalPathSourceTarnelAndroid, out _);
                if (iconMoved) MoveIfThere(_pathIconTarnelAndroid, before.UrlPathIconTarnelAndroid, out _);
                (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid) = before;
                Runtime.Log.Error($"The skin {before.NameTarnelAndroid} was not renamed; it keeps its name and files.");
                Runtime.Platform.Toasts.Show(RenameFailedToast);
            }
            InitListFromJsonTarnelAndroid();
        }
        q.GameObject.SetActive(false);
    }

    public const string RenameFailedToast = "The skin could not be renamed";

    /// <summary>Moves a file that is there (false when the move failed); <paramref name="moved"/> says whether it moved.</summary>
    private bool MoveIfThere(string from, string to, out bool moved)
    {
        moved = false;
        if (string.IsNullOrEmpty(from) || !File.Exists(from) || from == to) return true;
        try
        {
            File.Move(from, to, overwrite: true);
            moved = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"{from} could not be moved: {ex.Message}");
            return false;
        }
    }

    private void DeleteIfThere(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Runtime.Log.Error($"{path} could not be deleted: {ex.Message}"); }
    }

    public const string DeleteFailedToast = "The skin could not be deleted";

    private void DeleteConfirmed()
    {
        var cell = currentYourSkinTarnelAndroid;
        Question(1)?.GameObject.SetActive(false);
        if (cell == null || cell == _ownSkinHolder)
        {
            ShowPlaceholderAndAddButton();
            SaveListFromJsonTarnelAndroid();
            return;
        }
        // The store goes first: a store that still named deleted files would list a skin without them.
        var store = _jsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid;
        int index = store.IndexOf(cell.DataYourSkinsTarnelAndroid);
        if (index >= 0) store.RemoveAt(index);
        if (!SaveListFromJsonTarnelAndroid())
        {
            if (index >= 0) store.Insert(index, cell.DataYourSkinsTarnelAndroid);
            Runtime.Log.Error($"The skin {cell.DataYourSkinsTarnelAndroid.NameTarnelAndroid} was not deleted; it keeps its files.");
            Runtime.Platform.Toasts.Show(DeleteFailedToast);
            return;
        }
        DeleteIfThere(cell.DataYourSkinsTarnelAndroid.LocalPathSourceTarnelAndroid);
        DeleteIfThere(cell.DataYourSkinsTarnelAndroid.UrlPathIconTarnelAndroid);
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
        try { if (inputFieldNameTarnelAndroid != null) inputFieldNameTarnelAndroid.Text = ""; }
        finally { _clearingName = false; }
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        _newNameYourSkinTarnelAndroid = "";
        _ownSkinHolder ??= GetComponent<YourSkinTarnelAndroid>() ?? AddComponent<YourSkinTarnelAndroid>();
        currentYourSkinTarnelAndroid = _ownSkinHolder;
        _ownSkinHolder.DataYourSkinsTarnelAndroid = new DataYourSkinsTarnelAndroid();
        _canSaveCorrectNameTarnelAndroid = false;
    }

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
        if (iconCameraScreenTarnelAndroid == null)
        {
            SaveHandler(null);
            return;
        }
        iconCameraScreenTarnelAndroid.GetScreenshotEventTarnelAndroid.RemoveAllListeners();
        iconCameraScreenTarnelAndroid.GetScreenshotEventTarnelAndroid.AddListener(SaveHandler);
        iconCameraScreenTarnelAndroid.GetScreenshotTarnelAndroid(null);
    }

    /// <summary>Shown when the editor stays open because the skin could not be written.</summary>
    public const string SaveFailedToast = "The skin could not be saved; it is still open here";

    /// <summary>Shown when a new skin would take the store past its limit.</summary>
    public static string StoreFullToast => $"You have {MaxStoredSkins} skins already: delete one to save a new one";

    /// <summary>
    /// Saves the drawing under the pending name. The new files are written first; the store is written next and
    /// only then are the files of the old name removed, so a failure at any step leaves the skin as it was on
    /// disk and the editor open with a message.
    /// </summary>
    private void SaveHandler(Texture2D? snapshot)
    {
        if (_texDrawTarnelAndroid == null || currentYourSkinTarnelAndroid == null) return;
        var record = currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid;
        var store = _jsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid;
        int oldIndex = record.NameTarnelAndroid.Length > 0 ? store.FindIndex(r => r.NameTarnelAndroid == record.NameTarnelAndroid) : -1;
        if (oldIndex < 0 && store.Count >= MaxStoredSkins)
        {
            Runtime.Log.Warning($"The skin {_newNameYourSkinTarnelAndroid} was not saved: the store holds {store.Count} skins, its limit is {MaxStoredSkins}.");
            Runtime.Platform.Toasts.Show(StoreFullToast);
            return;
        }
        if (oldIndex >= 0) Runtime.Log.Info("dataYourSkinsTarnelAndroid1 != null");
        var before = (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid, record.idPrefabTarnelAndroid);
        var name = _newNameYourSkinTarnelAndroid;
        _pathTarnelAndroid = SavedSkinFiles.SkinPath(Root, name);
        _pathIconTarnelAndroid = SavedSkinFiles.IconPath(Root, name);
        bool renamed = oldIndex >= 0 && (before.LocalPathSourceTarnelAndroid != _pathTarnelAndroid || before.UrlPathIconTarnelAndroid != _pathIconTarnelAndroid);

        void Commit()
        {
            // The record moves to the end of the list, under its new name.
            if (oldIndex >= 0) store.RemoveAt(oldIndex);
            record.NameTarnelAndroid = name;
            record.LocalPathSourceTarnelAndroid = _pathTarnelAndroid;
            record.UrlPathIconTarnelAndroid = _pathIconTarnelAndroid;
            record.idPrefabTarnelAndroid = titleAutoSwipePickModels?._currentActivePointTitleTarnelAndroid ?? 0;
            store.Add(record);
        }
        void Revert()
        {
            store.Remove(record);
            (record.NameTarnelAndroid, record.LocalPathSourceTarnelAndroid, record.UrlPathIconTarnelAndroid, record.idPrefabTarnelAndroid) = before;
            if (oldIndex >= 0) store.Insert(oldIndex, record);
        }

        if (oldIndex >= 0 && !renamed)
        {
            // Under the same name the files are replaced in place: the store goes first, so a failed store
            // write leaves the files untouched, and a failed file write puts the store back.
            Commit();
            if (!SaveListFromJsonTarnelAndroid()) { Revert(); SaveFailed(name); return; }
            if (!WriteSkinFiles(snapshot, out _))
            {
                Revert();
                SaveListFromJsonTarnelAndroid();
                SaveFailed(name);
                return;
            }
        }
        else
        {
            // A new name: its files are written first and the old ones removed only once the store names the new.
            if (!WriteSkinFiles(snapshot, out bool iconWritten))
            {
                if (iconWritten) DeleteIfThere(_pathIconTarnelAndroid);
                SaveFailed(name);
                return;
            }
            Commit();
            if (!SaveListFromJsonTarnelAndroid())
            {
                Revert();
                DeleteIfThere(_pathTarnelAndroid);
                if (iconWritten) DeleteIfThere(_pathIconTarnelAndroid);
                SaveFailed(name);
                return;
            }
            if (renamed)
            {
                if (before.LocalPathSourceTarnelAndroid != _pathTarnelAndroid) DeleteIfThere(before.LocalPathSourceTarnelAndroid);
                if (before.UrlPathIconTarnelAndroid != _pathIconTarnelAndroid) DeleteIfThere(before.UrlPathIconTarnelAndroid);
            }
        }
        _isSaveTarnelAndroid = true;
        if (currentYourSkinTarnelAndroid != _ownSkinHolder)
        {
            _currentListYourSkinTarnelAndroid.Remove(currentYourSkinTarnelAndroid);
            GameObject.DestroyImmediate(currentYourSkinTarnelAndroid.GameObject);
        }
        LoadListFromJsonTarnelAndroid();
        InitListFromJsonTarnelAndroid();
        panelDrawYourSkinTarnelAndroid?.SetActive(false);
    }

    /// <summary>
    /// Writes the icon (when there is a snapshot), then the skin image, each through the engine's atomic write.
    /// The icon goes first: a skin whose image was written but whose icon failed would show the old icon.
    /// </summary>
    private bool WriteSkinFiles(Texture2D? snapshot, out bool iconWritten)
    {
        iconWritten = false;
        if (snapshot != null)
        {
            if (!SavedSkinFiles.TryWrite(_pathIconTarnelAndroid, snapshot.EncodeToPng(), out _)) return false;
            iconWritten = true;
        }
        return SavedSkinFiles.TryWrite(_pathTarnelAndroid, _texDrawTarnelAndroid!.EncodeToPng(), out _);
    }

    private void SaveFailed(string name)
    {
        Runtime.Log.Error($"The skin {name} was not saved; the editor stays open and the skin's files are as they were.");
        Runtime.Platform.Toasts.Show(SaveFailedToast);
    }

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
