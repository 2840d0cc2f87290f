using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A dot under the pager: a dim ring, and over it the light that fades in on the current page.</summary>
public static class PageIndicator
{
    public const float Size = 22;

    public static readonly Template Template = new("Indicator", root =>
    {
        root.Prefer(width: Size, height: Size);
        root.Panel("Dot", Theme.Outline, Size / 2).NoHits().Anchor(Preset.Stretch);
        root.Panel("Light", new Color(1, 1, 1, 0), Size / 2).NoHits().Anchor(Preset.Stretch);
    });
}
