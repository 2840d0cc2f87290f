using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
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

    private static readonly JsonSerializerOptions StoreJson = new() { IncludeFields = true };

    public Template? cellTemplateTarnelAndroid;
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

    private void SetUpListTarnelAndroid()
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
        installSkinTarnelAndroid?.OnClick.AddListener(InstallCurrentSkinTarnelAndroid);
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
        btnCancelSkinMakerTarnelAndroid?.OnClick.AddListener(LeaveEditorTarnelAndroid);
        for (int i = 0; i < panelsQuestionsWith2BtnTarnelAndroid.Length; i++)
        {
            var q = panelsQuestionsWith2BtnTarnelAndroid[i];
            q.CancelBtnAnswerTarnelAndroid?.OnClick.AddListener(() =>
            {
                panelDrawYourSkinTarnelAndroid?.SetActive(false);
                ClearUndoTarnelAndroid();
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
            if (_canSaveCorrectNameTarnelAndroid) ClearUndoTarnelAndroid();
        });
        panelWithBtnChooseTarnelAndroid?.SetActive(false);
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        LoadListFromJsonTarnelAndroid();
        InitListFromJsonTarnelAndroid();
    }

    private PanelsQuestionsWith2BtnTarnelAndroid? Question(int i) => i < panelsQuestionsWith2BtnTarnelAndroid.Length ? panelsQuestionsWith2BtnTarnelAndroid[i] : null;

    // ---- the store file ----

    /// <summary>
    /// Reads the store. A missing file is an empty store; a file that cannot be read as one is kept aside under
    /// another name (so nothing the user saved is overwritten later) and the list starts empty.
    /// </summary>
    public void LoadListFromJsonTarnelAndroid()
    {
        var path = _localPathToContentSkinsTarnelAndroid;
        _jsonContentYourSkinsTarnelAndroid = new JsonContentYourSkinsTarnelAndroid();
        if (File.Exists(path))
        {
            try
            {
                var store = JsonSerializer.Deserialize<JsonContentYourSkinsTarnelAndroid>(File.ReadAllBytes(path), StoreJson);
                if (store == null) throw new JsonException("The store file holds no object.");
                store.dataYourSkinsTarnelAndroid = (store.dataYourSkinsTarnelAndroid ?? []).Where(r => r != null).ToList();
                foreach (var r in store.dataYourSkinsTarnelAndroid)
                {
                    r.NameTarnelAndroid ??= "";
                    r.UrlPathIconTarnelAndroid ??= "";
                    r.LocalPathSourceTarnelAndroid ??= "";
                }
                _jsonContentYourSkinsTarnelAndroid = store;
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
                try { File.Move(path, aside); }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
                Runtime.Log.Error($"The saved skins file could not be read ({ex.Message}); it was kept as {aside} and the list starts empty.");
            }
        }
        _listJsonDataYourSkinsTarnelAndroid = _jsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid;
    }

    /// <summary>Writes the store whole, through a temporary file, so a crash never leaves half a file.</summary>
    public void SaveListFromJsonTarnelAndroid()
    {
        Runtime.Log.Info("SaveListFromJsonTarnelAndroid");
        var bytes = JsonSerializer.SerializeToUtf8Bytes(_jsonContentYourSkinsTarnelAndroid, StoreJson);
        if (!WriteAtomically(_localPathToContentSkinsTarnelAndroid, bytes)) return;
        Runtime.Log.Info("SaveListFromJsonTarnelAndroidEnd");
    }

    private bool WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"{Path.GetFileName(path)} could not be written: {ex.Message}");
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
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
        if (cellTemplateTarnelAndroid != null && parentListSkinsTarnelAndroid != null)
        {
            foreach (var record in records)
            {
                var cell = cellTemplateTarnelAndroid.Instantiate<YourSkinTarnelAndroid>(parentListSkinsTarnelAndroid);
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

    public Texture2D? LoadTextureTarnelAndroid(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try { return SkinTextures.Decode(File.ReadAllBytes(path), Path.GetFileName(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"The skin {path} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The icon, held block-compressed to save memory (where its sides allow it).</summary>
    public Sprite? LoadSpriteTarnelAndroid(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        Texture2D? picture;
        try { picture = Texture2D.FromEncoded(File.ReadAllBytes(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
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
        if (titleAutoSwipePickModelsTarnelAndroid != null) titleAutoSwipePickModelsTarnelAndroid._currentActivePointTitleTarnelAndroid = cell.DataYourSkinsTarnelAndroid.idPrefabTarnelAndroid;
        var name = cell.DataYourSkinsTarnelAndroid.NameTarnelAndroid;
        if (inputFieldNameTarnelAndroid != null) inputFieldNameTarnelAndroid.Text = name;
        RenameOrNotTarnelAndroid(name);
        _newNameYourSkinTarnelAndroid = name;
        InitNewCurrent3DModelTarnelAndroid(LoadTextureTarnelAndroid(cell.DataYourSkinsTarnelAndroid.LocalPathSourceTarnelAndroid), false);
    }

    // ---- install ----

    public void InstallCurrentSkinTarnelAndroid()
    {
        if (currentYourSkinTarnelAndroid == null) return;
        var record = currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid;
        var name = record.NameTarnelAndroid;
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
        bool valid = newName.Length > 0 && newName.IndexOfAny([' ', '/', '\\']) < 0
            && !_listJsonDataYourSkinsTarnelAndroid.Any(r => r != current && r.NameTarnelAndroid == newName);
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(false);
        if (current != null && current.NameTarnelAndroid == newName && newName.Length > 0) valid = true;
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
            if (!_clearingNameTarnelAndroid) ShowNameMessage();
            if (inputFieldNameTarnelAndroid?.TextComponent is { } label) label.Color = new Color(1, 0, 0, 1);
            if (ok != null) ok.Interactable = false;
        }
    }

    private bool _clearingNameTarnelAndroid;

    private void ShowNameMessage()
    {
        _messageHide?.Kill();
        massageNameNotCorrectTarnelAndroid?.SetActive(true);
        _messageHide = Runtime.Tweens.DelayedCall(1.5f, () => massageNameNotCorrectTarnelAndroid?.SetActive(false));
    }

    private void RenameConfirmed()
    {
        var q = Question(0)!;
        if (_canSaveCorrectNameTarnelAndroid && currentYourSkinTarnelAndroid != null && q.inputFieldAnswerTarnelAndroid != null)
        {
            var record = currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid;
            record.NameTarnelAndroid = q.inputFieldAnswerTarnelAndroid.Text;
            Runtime.Log.Info("currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid.NameTarnelAndroid " + record.NameTarnelAndroid);
            _pathTarnelAndroid = Root + SkinsFolder + record.NameTarnelAndroid + ".png";
            _pathIconTarnelAndroid = Root + SkinsFolder + "icon" + record.NameTarnelAndroid + ".png";
            MoveIfThere(record.LocalPathSourceTarnelAndroid, _pathTarnelAndroid);
            MoveIfThere(record.UrlPathIconTarnelAndroid, _pathIconTarnelAndroid);
            record.LocalPathSourceTarnelAndroid = _pathTarnelAndroid;
            record.UrlPathIconTarnelAndroid = _pathIconTarnelAndroid;
            SaveListFromJsonTarnelAndroid();
            InitListFromJsonTarnelAndroid();
        }
        q.GameObject.SetActive(false);
    }

    private void MoveIfThere(string from, string to)
    {
        if (string.IsNullOrEmpty(from) || !File.Exists(from) || from == to) return;
        try { File.Move(from, to, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Runtime.Log.Error($"{from} could not be moved: {ex.Message}"); }
    }

    private void DeleteIfThere(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Runtime.Log.Error($"{path} could not be deleted: {ex.Message}"); }
    }

    private void DeleteConfirmed()
    {
        var cell = currentYourSkinTarnelAndroid;
        if (cell != null && cell != _ownSkinHolder)
        {
            DeleteIfThere(cell.DataYourSkinsTarnelAndroid.LocalPathSourceTarnelAndroid);
            DeleteIfThere(cell.DataYourSkinsTarnelAndroid.UrlPathIconTarnelAndroid);
            _jsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid.Remove(cell.DataYourSkinsTarnelAndroid);
            _currentListYourSkinTarnelAndroid.Remove(cell);
            GameObject.DestroyImmediate(cell.GameObject);
            currentYourSkinTarnelAndroid = null;
        }
        Question(1)?.GameObject.SetActive(false);
        ShowPlaceholderAndAddButton();
        SaveListFromJsonTarnelAndroid();
    }

    // ---- save and leave ----

    /// <summary>The editor's own record holder becomes the current skin, with a fresh empty record.</summary>
    private void StartNewSkinRecordTarnelAndroid()
    {
        // The check runs as for a user's edit, but an empty field on a fresh skin is no mistake to point out.
        _clearingNameTarnelAndroid = true;
        try { if (inputFieldNameTarnelAndroid != null) inputFieldNameTarnelAndroid.Text = ""; }
        finally { _clearingNameTarnelAndroid = false; }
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
            SaveHandlerTarnelAndroid(null);
            return;
        }
        iconCameraScreenTarnelAndroid.GetScreenshotEventTarnelAndroid.RemoveAllListeners();
        iconCameraScreenTarnelAndroid.GetScreenshotEventTarnelAndroid.AddListener(SaveHandlerTarnelAndroid);
        iconCameraScreenTarnelAndroid.GetScreenshotTarnelAndroid(null);
    }

    private void SaveHandlerTarnelAndroid(Texture2D? snapshot)
    {
        if (_texDrawTarnelAndroid == null || currentYourSkinTarnelAndroid == null) return;
        _isSaveTarnelAndroid = true;
        var record = currentYourSkinTarnelAndroid.DataYourSkinsTarnelAndroid;
        var store = _jsonContentYourSkinsTarnelAndroid.dataYourSkinsTarnelAndroid;
        if (store.Any(r => r.NameTarnelAndroid == record.NameTarnelAndroid && record.NameTarnelAndroid.Length > 0))
        {
            Runtime.Log.Info("dataYourSkinsTarnelAndroid1 != null");
            DeleteIfThere(record.LocalPathSourceTarnelAndroid);
            DeleteIfThere(record.UrlPathIconTarnelAndroid);
            store.Remove(record);
            if (currentYourSkinTarnelAndroid != _ownSkinHolder)
            {
                _currentListYourSkinTarnelAndroid.Remove(currentYourSkinTarnelAndroid);
                GameObject.DestroyImmediate(currentYourSkinTarnelAndroid.GameObject);
            }
        }
        record.NameTarnelAndroid = _newNameYourSkinTarnelAndroid;
        _pathTarnelAndroid = Root + SkinsFolder + record.NameTarnelAndroid + ".png";
        _pathIconTarnelAndroid = Root + SkinsFolder + "icon" + record.NameTarnelAndroid + ".png";
        WriteAtomically(_pathTarnelAndroid, _texDrawTarnelAndroid.EncodeToPng());
        if (snapshot != null) WriteAtomically(_pathIconTarnelAndroid, snapshot.EncodeToPng());
        record.LocalPathSourceTarnelAndroid = _pathTarnelAndroid;
        record.UrlPathIconTarnelAndroid = _pathIconTarnelAndroid;
        record.idPrefabTarnelAndroid = titleAutoSwipePickModelsTarnelAndroid?._currentActivePointTitleTarnelAndroid ?? 0;
        if (!store.Any(r => r.NameTarnelAndroid == record.NameTarnelAndroid)) store.Add(record);
        SaveListFromJsonTarnelAndroid();
        LoadListFromJsonTarnelAndroid();
        InitListFromJsonTarnelAndroid();
        panelDrawYourSkinTarnelAndroid?.SetActive(false);
    }

    public void LeaveEditorTarnelAndroid()
    {
        InitListFromJsonTarnelAndroid();
        if (!_isSaveTarnelAndroid)
        {
            Question(2)?.GameObject.SetActive(true);
            return;
        }
        panelDrawYourSkinTarnelAndroid?.SetActive(false);
        ClearUndoTarnelAndroid();
        _newNameYourSkinTarnelAndroid = "";
    }
}
