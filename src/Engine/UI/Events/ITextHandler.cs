namespace BlockShelf.Engine.UI;

/// <summary>
/// Takes typed text while no field is being edited (typing on a list to search it): the focused control first, then
/// its parents, then the shown panels, topmost first.
/// </summary>
public interface ITextHandler
{
    /// <summary>True when the text was used; false lets it go on to the next handler.</summary>
    bool OnText(string text);
}
