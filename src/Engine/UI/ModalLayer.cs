namespace BlockShelf.Engine.UI;

/// <summary>
/// Marks a dialog, menu or open list drawn over the screen: while the topmost shown layer is up, the keyboard focus
/// stays inside it and keys go to the handlers inside it before any back action.
/// </summary>
public sealed class ModalLayer : Scene.Component
{
    protected override void OnEnable() => UiContext.For(Runtime).AddModal(this);

    protected override void OnDisable() => UiContext.For(Runtime).RemoveModal(this);
}
