using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The skin panel's picture holder: the icon loaders under it show the skin it was given, and its player model
/// (where there is one) wears the skin's own file.
/// </summary>
public sealed class SkinDescriptionPanel : Component, IContentIconHolder
{
    public ModContentDataTarnelAndroid? _contentData;

    /// <summary>The turning player model that stands in for the flat picture.</summary>
    public SkinPageModel? pageModel;

    public void BuildTarnelAndroid(ModContentDataTarnelAndroid contentData)
    {
        _contentData = contentData;
        pageModel?.Show(contentData);
    }

    public string? GetContentIconPath() => _contentData?.UrlPathIconTarnelAndroid;
}
