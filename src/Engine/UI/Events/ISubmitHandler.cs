namespace BlockShelf.Engine.UI;

/// <summary>Takes Enter (and Space): the focused control first, then its parents, then the shown panels, topmost first.</summary>
public interface ISubmitHandler
{
    /// <summary>True when the key was used; false lets it go on to the next handler.</summary>
    bool OnSubmit();
}
