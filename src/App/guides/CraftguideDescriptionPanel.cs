using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Guides;

/// <summary>The craft guide's description panel; the icon loader below it shows the recipe the screen shows.</summary>
public sealed class CraftguideDescriptionPanel : Component, IContentIconHolder
{
    public CraftGuideControllerTarnelAndroid? _controller;

    public string? GetContentIconPath() => _controller?.CurrentContent?.UrlPathIconTarnelAndroid;
}
