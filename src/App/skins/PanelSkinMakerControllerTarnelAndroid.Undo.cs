using BlockShelf.Engine;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

// The editor's undo history: whole-texture snapshots, one per stroke, at most ten kept by a commit.
public sealed partial class PanelSkinMakerControllerTarnelAndroid
{
    /// <summary>The drawing texture's pixels and the current colour at one moment.</summary>
    public sealed class SaveStepTarnelAndroid
    {
        public Color ColorTarnelAndroid;
        public Color32[] pixelsTarnelAndroid = [];
    }

    public List<SaveStepTarnelAndroid> _listSaveStepsTarnelAndroid = [];
    public int _currentIdSaveStepTarnelAndroid;
    public int _maxCountSaveStepTarnelAndroid = 10;
    public SaveStepTarnelAndroid? _saveStepTarnelAndroidTempTarnelAndroid;
    public bool _needAddToListSaveStepTarnelAndroid;
    public Button? btnBackDrawTarnelAndroid;
    public Button? btnNextDrawTarnelAndroid;

    private void SetUpUndo()
    {
        btnBackDrawTarnelAndroid?.OnClick.AddListener(Undo);
        btnNextDrawTarnelAndroid?.OnClick.AddListener(Redo);
    }

    private SaveStepTarnelAndroid CurrentState() => new()
    {
        ColorTarnelAndroid = CurrentColor,
        pixelsTarnelAndroid = _texDrawTarnelAndroid?.GetPixels32() ?? [],
    };

    /// <summary>The first frame of a stroke: the state before it becomes the pending step.</summary>
    public void TakeSnapshot() => _saveStepTarnelAndroidTempTarnelAndroid = CurrentState();

    /// <summary>The end of a stroke: the pending step joins the history (the redo part is dropped).</summary>
    public void AddSaveStepTarnelAndroid()
    {
        _needAddToListSaveStepTarnelAndroid = true;
        RemoveTempSaveStepTarnelAndroid(_currentIdSaveStepTarnelAndroid - 1);
        if (_listSaveStepsTarnelAndroid.Count >= _maxCountSaveStepTarnelAndroid) _listSaveStepsTarnelAndroid.RemoveAt(0);
        if (_saveStepTarnelAndroidTempTarnelAndroid != null) _listSaveStepsTarnelAndroid.Add(_saveStepTarnelAndroidTempTarnelAndroid);
        _currentIdSaveStepTarnelAndroid = _listSaveStepsTarnelAndroid.Count;
        SetInteractable(btnBackDrawTarnelAndroid, true);
    }

    /// <summary>Keeps the first i + 1 steps; redo is no longer possible.</summary>
    public void RemoveTempSaveStepTarnelAndroid(int i)
    {
        SetInteractable(btnNextDrawTarnelAndroid, false);
        int keep = Math.Max(0, i + 1);
        if (_listSaveStepsTarnelAndroid.Count > keep) _listSaveStepsTarnelAndroid.RemoveRange(keep, _listSaveStepsTarnelAndroid.Count - keep);
    }

    public void Undo()
    {
        var present = CurrentState();
        if (_needAddToListSaveStepTarnelAndroid)
        {
            _listSaveStepsTarnelAndroid.Add(present);
            _needAddToListSaveStepTarnelAndroid = false;
        }
        SetInteractable(btnNextDrawTarnelAndroid, true);
        if (_currentIdSaveStepTarnelAndroid != 0) _currentIdSaveStepTarnelAndroid--;
        LoadCurrentStepTarnelAndroid(_currentIdSaveStepTarnelAndroid);
        if (_currentIdSaveStepTarnelAndroid == 0) SetInteractable(btnBackDrawTarnelAndroid, false);
    }

    public void Redo()
    {
        int old = _currentIdSaveStepTarnelAndroid;
        if (old + 1 >= _listSaveStepsTarnelAndroid.Count) return;
        _currentIdSaveStepTarnelAndroid = old + 1;
        if (_listSaveStepsTarnelAndroid.Count == old + 2) SetInteractable(btnNextDrawTarnelAndroid, false);
        LoadCurrentStepTarnelAndroid(_currentIdSaveStepTarnelAndroid);
        SetInteractable(btnBackDrawTarnelAndroid, true);
    }

    /// <summary>Restores step i's pixels and colour; tool, size and layer stay.</summary>
    public void LoadCurrentStepTarnelAndroid(int i)
    {
        if (i < 0 || i >= _listSaveStepsTarnelAndroid.Count || _texDrawTarnelAndroid == null) return;
        var step = _listSaveStepsTarnelAndroid[i];
        if (step.pixelsTarnelAndroid.Length == _texDrawTarnelAndroid.Width * _texDrawTarnelAndroid.Height)
        {
            _texDrawTarnelAndroid.SetPixels32(step.pixelsTarnelAndroid);
            _texDrawTarnelAndroid.Apply();
        }
        CurrentColor = step.ColorTarnelAndroid;
        DrawTextureChanged?.Invoke();
    }

    public void ClearUndo()
    {
        _listSaveStepsTarnelAndroid.Clear();
        _currentIdSaveStepTarnelAndroid = 0;
        _needAddToListSaveStepTarnelAndroid = false;
        _saveStepTarnelAndroidTempTarnelAndroid = null;
    }

    public bool CanUndo => btnBackDrawTarnelAndroid?.Interactable ?? _currentIdSaveStepTarnelAndroid > 0;
    public bool CanRedo => btnNextDrawTarnelAndroid?.Interactable ?? false;

    private void SetUndoButtons(bool undo, bool redo)
    {
        SetInteractable(btnBackDrawTarnelAndroid, undo);
        SetInteractable(btnNextDrawTarnelAndroid, redo);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }
}
