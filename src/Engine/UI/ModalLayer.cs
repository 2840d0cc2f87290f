namespace BlockShelf.Engine.UI;

/// <summary>
/// Marks a dialog, menu or open list drawn over the screen: while the topmost shown layer is up, the keyboard focus
/// stays inside it and keys go to the handlers inside it before any back action. Escape is its cancel (the action
/// given, or a press of its cancel button) and Enter presses its default button, unless the focused control inside
/// takes them first. Shown while the keys are in use, it puts the focus on its default button.
/// </summary>
public sealed class ModalLayer : Scene.Component, ICancelHandler, ISubmitHandler
{
    /// <summary>Pressed by Enter when no control inside takes it.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>Pressed by Escape, unless <see cref="Cancel"/> is set.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>What Escape does instead of pressing <see cref="CancelButton"/> (closing the layer as staying put).</summary>
    public Action? Cancel { get; set; }

    private bool _focusPending;

    protected override void OnEnable()
    {
        var ui = UiContext.For(Runtime);
        ui.AddModal(this);
        // The buttons inside are not all enabled yet while the layer is being shown: the focus moves at the next update.
        _focusPending = ui.EventSystem.FocusVisible;
        WakePhases();
    }

    protected internal override void Update()
    {
        var events = UiContext.For(Runtime).EventSystem;
        if (_focusPending && events.FocusVisible && Usable(DefaultButton) && !(events.Selected is { } s && (s.GameObject == GameObject || s.GameObject.IsChildOf(GameObject))))
            events.Select(DefaultButton, reveal: true);
        _focusPending = false;
        SleepPhases();
    }

    protected override void OnDisable() => UiContext.For(Runtime).RemoveModal(this);

    bool ICancelHandler.OnCancel()
    {
        if (Cancel != null)
        {
            Cancel();
            return true;
        }
        if (!Usable(CancelButton)) return false;
        CancelButton!.Press();
        return true;
    }

    bool ISubmitHandler.OnSubmit()
    {
        if (!Usable(DefaultButton)) return false;
        DefaultButton!.Press();
        return true;
    }

    private static bool Usable(Button? b) => b is { IsDestroyed: false, IsActiveAndEnabled: true } && b.IsInteractable();
}
