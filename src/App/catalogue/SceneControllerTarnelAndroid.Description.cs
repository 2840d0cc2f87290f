using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

// The description's members, forwarded to the description view.
public sealed partial class SceneControllerTarnelAndroid
{
    /// <summary>Opening an entry's description, and the panels' references.</summary>
    public DescriptionView Description { get; }

    public Label? textTitleDescriptionModTarnelAndroid { get => Description.Title; set => Description.Title = value; }
    public Label? textTitleUpperPartDescriptionModTarnelAndroid { get => Description.UpperText; set => Description.UpperText = value; }
    public Label? textContentDescriptionModTarnelAndroid { get => Description.RestText; set => Description.RestText = value; }
    public RectTransform? transDescriptionScrollRectTarnelAndroid { get => Description.ScrollContent; set => Description.ScrollContent = value; }
    public DescriptionImageBuilder? descriptionImageBuilder { get => Description.Pager; set => Description.Pager = value; }
    public Toggle? descriptionToggleFavoriteModsTarnelAndroid { get => Description.ModsFavourite; set => Description.ModsFavourite = value; }
    public Toggle? descriptionToggleFavoriteSkinsTarnelAndroid { get => Description.SkinsFavourite; set => Description.SkinsFavourite = value; }

    /// <summary>An opening is under way.</summary>
    public bool _oneClickContentTarnelAndroid => Description.IsOpening;

    /// <summary>Opens the description of the entry of <paramref name="contentInstance"/>; <paramref name="isSkin"/> selects the skin panel.</summary>
    public void OnContentInstanceButtonClicked(ModAllDataTarnelAndroid contentInstance, bool isSkin) => Description.Open(contentInstance, isSkin);

    /// <summary>Opens an entry's description from outside a list (the home menu's strip).</summary>
    public void OpenDescription(ModContentDataTarnelAndroid e, bool isSkin) => Description.Open(e, isSkin);
}
