using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Ui;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The two tabs over the name screens; the tab of the other screen is the button that switches to it. Their
/// names shrink to fit a narrow window, and each is held at the size of the other, so both read alike.
/// </summary>
public static class NameTabs
{
    public const float Height = 110;
    private const int Inset = 8;
    private const int SmallestText = 24;

    /// <returns>The button of the tab that is not selected.</returns>
    public static Button Build(GameObject column, bool generatorSelected)
    {
        Button? other = null;
        var captions = new List<Label>();
        column.Panel("Tabs", Theme.Surface, Height / 2, tabs => tabs.Row("Row", Inset, row =>
        {
            foreach (var (name, caption, selected) in new[] { ("Names", "Name ideas", generatorSelected), ("Players", "Player skins", !generatorSelected) })
            {
                var tab = row.TextButton(name, caption, accent: selected, radius: (Height - 2 * Inset) / 2).Prefer(flexWidth: 1);
                if (!selected) other = tab;
                var label = tab.GetComponentInChildren<Label>(includeInactive: true)!;
                label.BestFit = true;
                label.MinSize = SmallestText;
                label.MaxSize = (int)label.FontSize;
                captions.Add(label);
            }
        }).Anchor(Preset.Stretch).Margins(Inset).With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true))
            .Prefer(height: Height, flexHeight: 0);
        for (int i = 0; i < 2; i++)
        {
            var fitter = captions[i].GameObject.AddComponent<TextFontSizeFitter>();
            fitter._textSelf = captions[i];
            fitter._textOther = captions[1 - i];
        }
        return other!;
    }
}
