using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The two tabs over the name screens; the tab of the other screen is the button that switches to it.</summary>
public static class NameTabs
{
    public const float Height = 110;

    /// <returns>The button of the tab that is not selected.</returns>
    public static Button Build(GameObject screen, bool generatorSelected)
    {
        var row = UiFactory.Panel(screen, "Tabs", Theme.Surface, Height / 2);
        row.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        row.RectTransform.SizeDelta = new Vector2(-2 * Theme.OuterMargin, Height);
        row.RectTransform.AnchoredPosition = new Vector2(0, -Theme.OuterMargin);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = RectOffset.All(8);
        layout.Spacing = 8;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = true;

        Button? other = null;
        foreach (var (name, caption, selected) in new[] { ("Names", "Name ideas", generatorSelected), ("Players", "Player skins", !generatorSelected) })
        {
            var tab = UiFactory.Button(row.GameObject, name, caption, accent: selected, radius: (Height - 16) / 2);
            if (selected) tab.Interactable = true;
            else other = tab;
        }
        return other!;
    }
}
