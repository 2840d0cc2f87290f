using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Catalogue;

/// <summary>A page of the description's pager as the icon-path holder of its own loader: the entry's picture at the page's index.</summary>
public sealed class PagePicture : Component, IContentIconHolder
{
    public DescriptionImageBuilder? pager;
    public int index;

    public string? GetContentIconPath() => pager?.GetPagePath(index);
}
