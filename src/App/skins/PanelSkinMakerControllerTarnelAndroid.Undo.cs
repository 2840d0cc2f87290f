using BlockShelf.Engine;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

// The undo members, forwarded to the studio's undo history.
public sealed partial class PanelSkinMakerControllerTarnelAndroid
{
    /// <summary>The drawing texture's pixels and the current colour at one moment.</summary>
    public sealed class SaveStepTarnelAndroid
    {
        public Color ColorTarnelAndroid;
        public Color32[] pixelsTarnelAndroid = [];
    }

    /// <summary>The undo history of the drawing.</summary>
    public UndoHistory History { get; }

    public IReadOnlyList<SaveStepTarnelAndroid> _listSaveStepsTarnelAndroid => History.Steps;
    public int _currentIdSaveStepTarnelAndroid => History.Position;
    public int _maxCountSaveStepTarnelAndroid => UndoHistory.MaxSteps;
    public SaveStepTarnelAndroid? _saveStepTarnelAndroidTempTarnelAndroid => History.Pending;
    public bool _needAddToListSaveStepTarnelAndroid => History.LacksPresent;
    public Button? btnBackDrawTarnelAndroid { get => History.UndoButton; set => History.UndoButton = value; }
    public Button? btnNextDrawTarnelAndroid { get => History.RedoButton; set => History.RedoButton = value; }

    private SaveStepTarnelAndroid CurrentState() => new()
    {
        ColorTarnelAndroid = CurrentColor,
        pixelsTarnelAndroid = _texDrawTarnelAndroid?.GetPixels32() ?? [],
    };

    /// <summary>Puts a step's pixels and colour back; tool, size and layer stay.</summary>
    private void RestoreState(SaveStepTarnelAndroid step)
    {
        if (_texDrawTarnelAndroid == null) return;
        if (step.pixelsTarnelAndroid.Length == _texDrawTarnelAndroid.Width * _texDrawTarnelAndroid.Height)
        {
            _texDrawTarnelAndroid.SetPixels32(step.pixelsTarnelAndroid);
            _texDrawTarnelAndroid.Apply();
        }
        CurrentColor = step.ColorTarnelAndroid;
        DrawTextureChanged?.Invoke();
    }

    /// <summary>The first frame of a stroke: the state before it becomes the pending step.</summary>
    public void TakeSnapshot() => History.Snapshot();

    /// <summary>The end of a stroke: the pending step joins the history (the redo part is dropped).</summary>
    public void AddSaveStepTarnelAndroid() => History.Commit();

    /// <summary>Keeps the first i + 1 steps; redo is no longer possible.</summary>
    public void RemoveTempSaveStepTarnelAndroid(int i) => History.DropAfter(i);

    public void Undo() => History.Undo();

    public void Redo() => History.Redo();

    /// <summary>Restores step i's pixels and colour; tool, size and layer stay.</summary>
    public void LoadCurrentStepTarnelAndroid(int i) => History.Restore(i);

    public void ClearUndo() => History.Clear();

    public bool CanUndo => History.CanUndo;
    public bool CanRedo => History.CanRedo;
}
