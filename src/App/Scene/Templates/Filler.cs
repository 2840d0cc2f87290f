using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Scene.Templates;

/// <summary>
/// What follows the single cell of a one-entry list: an empty place in the grid, so that the cell keeps the size
/// and place of a cell in a longer list; nothing is drawn there.
/// </summary>
public static class Filler
{
    public static GameObject Build(GameObject container, string name) => container.Node(name).Hidden();
}
