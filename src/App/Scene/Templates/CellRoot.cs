using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>The root of every list cell: the cell component and its tap area, which stays while the content is hidden off screen.</summary>
public static class CellRoot
{
    public static ModAllDataTarnelAndroid Build(GameObject root, bool alwaysOnScreen = false)
    {
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = hit;
        var cell = root.AddComponent<ModAllDataTarnelAndroid>();
        cell.ThisModBtnTarnelAndroid = button;
        cell.ignoreScreenPlacementDetection = alwaysOnScreen;
        return cell;
    }
}
