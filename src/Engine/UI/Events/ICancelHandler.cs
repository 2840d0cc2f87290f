namespace BlockShelf.Engine.UI;

/// <summary>
/// Takes Escape: the focused control first, then its parents, then the shown panels, topmost first. Escape that no
/// handler takes goes back (<see cref="EventSystem.BackPressed"/>).
/// </summary>
public interface ICancelHandler
{
    /// <summary>True when the key was used; false lets it go on to the next handler.</summary>
    bool OnCancel();
}
