using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

// Which catalogue list is shown: groups, sub-groups, search, back.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    private void AwakeCatalogue() { }

    private void AddCatalogueListeners() { }

    /// <summary>The catalogue list steps of groups 0, 1, 2, 6 and 7.</summary>
    private void OpenCatalogueGroupTarnelAndroid(int x)
    {
        SetActivePanelByIdTarnelAndroid(PanelIds.List);
        if (textTitleGroupTarnelAndroid != null) textTitleGroupTarnelAndroid.Text = textAllGroupTarnelAndroid[x] ?? "";
        SetActiveSelectBtnGroupByIdTarnelAndroid(x);
    }

    private void OpenWallpapersTarnelAndroid()
    {
        if (textTitleGroupTarnelAndroid != null) textTitleGroupTarnelAndroid.Text = textAllGroupTarnelAndroid[GroupIds.Wallpapers] ?? "";
        ClearMainListTarnelAndroid();
        serverDescriptionTarnelAndroid?.SetActive(false);
        SetActivePanelByIdTarnelAndroid(PanelIds.List);
        SetActiveSelectBtnGroupByIdTarnelAndroid(5);
    }

    /// <summary>Removes the cells of the catalogue list.</summary>
    public void ClearMainListTarnelAndroid() { }

    /// <summary>The whole list of the current group.</summary>
    public List<ModContentDataTarnelAndroid>? GetCurrentContentListTarv() =>
        (sceneControllerTarnelAndroid ?? SceneControllerTarnelAndroid.Instance)?.WitchListNeedByIdTarnelAndroid(IdCurrentGroupTarnelAndroid);

    /// <summary>The sub-group names of a group: 0 mods, 1 maps, 2 skins, 6 texture packs, 7 seeds; null for other ids.</summary>
    public List<string>? GetSubGroupNamesByIdTarnelAndroid(int idGroup) =>
        (sceneControllerTarnelAndroid ?? SceneControllerTarnelAndroid.Instance)?.SubGroupNamesByIdTarnelAndroid(idGroup);

    /// <summary>The common back action of the descriptions: the list of the current sub-group, rebuilt.</summary>
    public void BtnBackTarnelAndroid()
    {
        SetMatch(0.2f);
        SetActivePanelByIdTarnelAndroid(PanelIds.List);
        ClearMainListTarnelAndroid();
    }
}
