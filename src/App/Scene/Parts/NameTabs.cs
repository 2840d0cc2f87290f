using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The two tabs over the name screens; the tab of the other screen is the button that switches to it.</summary>
public static class NameTabs
{
    public const float Height = 110;
    private const int Inset = 8;

    /// <returns>The button of the tab that is not selected.</returns>
    public static Button Build(GameObject column, bool generatorSelected)
    {
        Button? other = null;
        column.Panel("Tabs", Theme.Surface, Height / 2, tabs => tabs.Row("Row", Inset, row =>
        {
            foreach (var (name, caption, selected) in new[] { ("Names", "Name ideas", generatorSelected), ("Players", "Player skins", !generatorSelected) })
            {
                var tab = row.TextButton(name, caption, accent: selected, radius: (Height - 2 * Inset) / 2).Prefer(flexWidth: 1);
                if (!selected) other = tab;
            }
        }).Anchor(Preset.Stretch).Margins(Inset).With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true))
            .Prefer(height: Height, flexHeight: 0);
        return other!;
    }
}
