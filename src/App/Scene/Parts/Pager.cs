using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Templates;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The description's pager: a horizontal scroll view whose viewport holds an empty strip (the scroll range, one
/// canvas width per page) and, after it, the pages; the page dots sit along its lower edge.
/// </summary>
public static class Pager
{
    /// <summary>The row of page dots along the pager's bottom edge.</summary>
    private const float DotGap = 18, DotsHeight = 100;
    public static DescriptionImageBuilder Build(GameObject parent)
    {
        var root = parent.Node("Pager");
        root.AddComponent<Image>().Color = Color.Clear;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var viewport = root.Node("Viewport").Anchor(Preset.Stretch);
        viewport.AddComponent<Mask>();
        var strip = viewport.Node("Strip");
        strip.RectTransform!.SetAnchors(new(0, 0), new(0, 1), new(0, 0.5f));
        strip.RectTransform.SizeDelta = new(0, 0);
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = strip.RectTransform;

        var builder = root.AddComponent<DescriptionImageBuilder>();
        builder._iconsScroll = scroll;
        builder._scrollEvents = root.AddComponent<RectTransformEvents>();
        builder._iconPrefab = PicturePage.Template;
        builder._iconPrefabWallpapers = PicturePage.Wallpaper;
        builder._pageIndicatorPrefab = PageIndicator.Template;
        builder._pageIndicatorHolder = root.Row("Dots", DotGap).Align(TextAnchor.MiddleCenter)
            .With(r => { var g = r.GetComponent<HorizontalLayoutGroup>()!; g.ChildForceExpandHeight = false; g.ChildForceExpandWidth = false; })
            .Anchor(Preset.BottomStretch, height: DotsHeight);
        return builder;
    }
}
