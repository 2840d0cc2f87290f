using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>Takes files dropped onto the window: the focused control first, then its parents, then the shown panels, topmost first.</summary>
public interface IFilesDropHandler
{
    /// <summary>True when the files were used; false lets them go on to the next handler.</summary>
    bool OnFilesDropped(IReadOnlyList<string> paths, Vector2 at);
}
