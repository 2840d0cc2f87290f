using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The app's mark: a grass block drawn from rounded rectangles, a green top over an earth body.</summary>
public static class BlockMark
{
    public static readonly Color Earth = Color.FromHex("#8B5A2B");

    public static GameObject Build(GameObject parent, float size) =>
        parent.Node("Mark", mark =>
        {
            mark.Panel("Earth", Earth, size * 0.12f).NoHits().Anchor(Preset.Stretch);
            mark.Panel("Grass", Theme.Accent, size * 0.12f).NoHits().With(g => g.RectTransform.SetAnchors(new(0, 0.62f), new(1, 1))).Size(0, 0);
            mark.Panel("Drip", Theme.Accent, size * 0.04f).NoHits().With(g => g.RectTransform.SetAnchors(new(0.18f, 0.5f), new(0.34f, 0.64f))).Size(0, 0);
            mark.Panel("Drip2", Theme.Accent, size * 0.04f).NoHits().With(g => g.RectTransform.SetAnchors(new(0.62f, 0.54f), new(0.8f, 0.64f))).Size(0, 0);
        }).Size(size, size);
}
