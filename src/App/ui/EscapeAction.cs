using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>Escape presses this object's button while it is shown (a dimmed backdrop whose tap closes what lies over it).</summary>
public sealed class EscapeAction : Component, ICancelHandler
{
    public bool OnCancel()
    {
        if (GetComponent<Button>() is not { IsActiveAndEnabled: true } button || !button.IsInteractable()) return false;
        button.Press();
        return true;
    }
}
