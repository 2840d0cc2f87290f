using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The yellow "NEW" pill of a new entry.</summary>
public static class NewBadge
{
    public static GameObject Build(GameObject parent) =>
        parent.Panel("New", Theme.NewBadge, 22, badge =>
            badge.Label("Text", "NEW", TextRole.Caption, Theme.TextOnBadge, TextAnchor.MiddleCenter).With(l => l.FontStyle = FontStyle.Bold).Anchor(Preset.Stretch))
        .NoHits().Size(104, 44).GameObject;
}
