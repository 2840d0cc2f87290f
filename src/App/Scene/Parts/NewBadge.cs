using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The yellow "NEW" pill of a new entry.</summary>
public static class NewBadge
{
    /// <summary>The pill's size; a cell anchors it at its top left corner.</summary>
    public const float Width = 104, Height = 44;

    public static GameObject Build(GameObject parent) =>
        parent.Panel("New", Theme.NewBadge, Height / 2, badge =>
            badge.Label("Text", "NEW", TextRole.Caption, Theme.TextOnBadge, TextAnchor.MiddleCenter).With(l => l.FontStyle = FontStyle.Bold).Anchor(Preset.Stretch))
        .NoHits().Size(Width, Height).GameObject;
}
