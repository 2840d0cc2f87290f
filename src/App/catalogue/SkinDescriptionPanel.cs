using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Catalogue;

/// <summary>The skin panel's picture holder: the icon loaders under it show the skin it was given.</summary>
public sealed class SkinDescriptionPanel : Component, IContentIconHolder
{
    public ModContentDataTarnelAndroid? _contentData;

    public void BuildTarnelAndroid(ModContentDataTarnelAndroid contentData) => _contentData = contentData;

    public string? GetContentIconPath() => _contentData?.UrlPathIconTarnelAndroid;
}
