using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>What follows the single cell of a one-entry list: a quiet card saying more is on its way.</summary>
public static class Filler
{
    public static GameObject Build(GameObject container, string name) =>
        container.Panel(name, Theme.Surface.WithAlpha(0.45f), Theme.CardRadius, filler =>
            filler.Label("Text", "More coming soon", TextRole.Caption, align: TextAnchor.MiddleCenter).Wrapped().Anchor(Preset.Stretch).Margins(24))
        .NoHits().Hidden().GameObject;
}
