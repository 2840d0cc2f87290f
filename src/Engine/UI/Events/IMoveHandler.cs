namespace BlockShelf.Engine.UI;

/// <summary>Takes an arrow key: the focused control first, then its parents, then the shown panels, topmost first.</summary>
public interface IMoveHandler
{
    /// <summary>True when the key was used; false lets it go on to the next handler.</summary>
    bool OnMove(MoveDirection direction);
}
