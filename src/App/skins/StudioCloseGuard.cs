using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// Closing the window with unsaved work in the editor asks the leave question first, over the studio: the window
/// closes after "Discard", or after "Save" once the skin is saved; Escape stays in the editor with the window open.
/// </summary>
public sealed class StudioCloseGuard : Component
{
    public PanelSkinMakerControllerTarnelAndroid? Studio;

    private bool _closing;
    private Func<bool>? _guard;

    /// <summary>Game time until which a save answered while closing is waited for (the skin's picture lands a frame or two later).</summary>
    private double _saveDeadline = double.NegativeInfinity;

    /// <summary>Longest a save answered while closing is waited for before the window stays open.</summary>
    private const double SaveWait = 5;

    private PanelsQuestionsWith2BtnTarnelAndroid? Question =>
        Studio?.panelsQuestionsWith2BtnTarnelAndroid is { Length: > 2 } questions ? questions[2] : null;

    private bool EditorOpen => Studio?.panelDrawYourSkinTarnelAndroid is { ActiveSelf: true };

    protected override void Start()
    {
        _guard = MayClose;
        Runtime.AddCloseGuard(_guard);
        if (Question is not { } q) return;
        q.CancelBtnAnswerTarnelAndroid?.OnClick.AddListener(() =>
        {
            if (_closing) Runtime.Quit();
        });
        // The save runs first and ends a few frames later; a name it refuses or a failed write keeps the editor open,
        // and the window with it.
        q.AssignBtnAnswerTarnelAndroid?.OnClick.AddListener(() =>
        {
            if (_closing && Studio?.massageNameNotCorrectTarnelAndroid is not { ActiveSelf: true })
            {
                _saveDeadline = Runtime.Clock.Time + SaveWait;
                WakePhases();
            }
            _closing = false;
        });
        if (q.GetComponent<ModalLayer>() is { } keys)
        {
            var stay = keys.Cancel;
            keys.Cancel = () =>
            {
                _closing = false;
                if (stay != null) stay();
                else q.GameObject.SetActive(false);
            };
        }
    }

    protected override void Update()
    {
        if (Runtime.Clock.Time > _saveDeadline)
        {
            SleepPhases();
            return;
        }
        if (EditorOpen) return;
        _saveDeadline = double.NegativeInfinity;
        Runtime.Quit();
    }

    protected override void OnDestroy()
    {
        if (_guard != null) Runtime.RemoveCloseGuard(_guard);
    }

    private bool MayClose()
    {
        if (Studio == null || !EditorOpen) return true;
        if (Question is { GameObject.ActiveSelf: true })
        {
            _closing = true;
            return false;
        }
        // The editor may sit behind another screen: the studio comes to the front to ask.
        if (Runtime.Registry.Find<PanelsAndBtnsTarnelAndroid>() is { } hub && !hub.IsPanelShown(PanelIds.SkinEditor))
            hub.SetActivePanelByIdTarnelAndroid(PanelIds.SkinEditor);
        Studio.LeaveEditor();
        if (Question is not { GameObject.ActiveSelf: true }) return true;
        _closing = true;
        return false;
    }
}
