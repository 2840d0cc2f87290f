using BlockShelf.Engine.UI;
using Step = BlockShelf.App.Skins.PanelSkinMakerControllerTarnelAndroid.SaveStepTarnelAndroid;

namespace BlockShelf.App.Skins;

/// <summary>
/// The studio's undo history: whole-texture snapshots, one per stroke, at most ten kept by a commit, walked back
/// and forth by the undo and redo buttons. It knows the drawing only through <paramref name="capture"/> (the
/// present state) and <paramref name="restore"/> (put a step back); the studio's undo members forward here.
/// </summary>
public sealed class UndoHistory(Func<Step> capture, Action<Step> restore)
{
    /// <summary>Steps a commit may leave in the history (the first undo after it may add one more).</summary>
    public const int MaxSteps = 10;

    private readonly List<Step> _steps = [];

    /// <summary>The history, oldest first.</summary>
    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>The position in the history: undo restores the step before it.</summary>
    public int Position { get; private set; }

    /// <summary>The state before the stroke in progress.</summary>
    public Step? Pending { get; private set; }

    /// <summary>True from a commit to the next undo: the history lacks the state after the latest stroke.</summary>
    public bool LacksPresent { get; private set; }

    /// <summary>Undo and redo; each enabled only while there is something to walk to.</summary>
    public Button? UndoButton { get; set; }
    public Button? RedoButton { get; set; }

    public bool CanUndo => UndoButton?.Interactable ?? Position > 0;
    public bool CanRedo => RedoButton?.Interactable ?? false;

    /// <summary>The buttons undo and redo when pressed.</summary>
    public void WireButtons()
    {
        UndoButton?.OnClick.AddListener(Undo);
        RedoButton?.OnClick.AddListener(Redo);
    }

    /// <summary>The first frame of a stroke: the state before it becomes the pending step.</summary>
    public void Snapshot() => Pending = capture();

    /// <summary>The end of a stroke: the pending step joins the history (the redo part is dropped).</summary>
    public void Commit()
    {
        LacksPresent = true;
        DropAfter(Position - 1);
        if (_steps.Count >= MaxSteps) _steps.RemoveAt(0);
        if (Pending != null) _steps.Add(Pending);
        Position = _steps.Count;
        SetInteractable(UndoButton, true);
    }

    /// <summary>Keeps the first i + 1 steps; redo is no longer possible.</summary>
    public void DropAfter(int i)
    {
        SetInteractable(RedoButton, false);
        int keep = Math.Max(0, i + 1);
        if (_steps.Count > keep) _steps.RemoveRange(keep, _steps.Count - keep);
    }

    public void Undo()
    {
        var present = capture();
        if (LacksPresent)
        {
            _steps.Add(present);
            LacksPresent = false;
        }
        SetInteractable(RedoButton, true);
        if (Position != 0) Position--;
        Restore(Position);
        if (Position == 0) SetInteractable(UndoButton, false);
    }

    public void Redo()
    {
        int old = Position;
        if (old + 1 >= _steps.Count) return;
        Position = old + 1;
        if (_steps.Count == old + 2) SetInteractable(RedoButton, false);
        Restore(Position);
        SetInteractable(UndoButton, true);
    }

    /// <summary>Puts step i back; an index outside the history does nothing.</summary>
    public void Restore(int i)
    {
        if (i < 0 || i >= _steps.Count) return;
        restore(_steps[i]);
    }

    /// <summary>Empties the history; the buttons are left as they are (the caller that clears says).</summary>
    public void Clear()
    {
        _steps.Clear();
        Position = 0;
        LacksPresent = false;
        Pending = null;
    }

    public void SetButtons(bool undo, bool redo)
    {
        SetInteractable(UndoButton, undo);
        SetInteractable(RedoButton, redo);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }
}
