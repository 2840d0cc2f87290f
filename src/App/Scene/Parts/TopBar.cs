using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The bar across the top of a screen: a back button (when asked for), the title, and room at the right end
/// for the hub's home button, which floats above every panel.
/// </summary>
public static class TopBar
{
    public sealed record Result(GameObject Bar, Label Title, Button? Back);

    public static Result Build(GameObject panel, string title, bool back = true)
    {
        Button? backButton = null;
        Label? titleLabel = null;
        var bar = panel.Panel("TopBar", Theme.Surface, 0, bar =>
        {
            bar.Row("Row", 16, row =>
            {
                if (back) backButton = row.IconButton("Back", IconKind.Back).Tip("Back").Prefer(width: Theme.IconTarget, height: Theme.IconTarget);
                titleLabel = row.Label("Title", title, TextRole.Title).Ellipsised().Prefer(flexWidth: 1);
            }).Align(TextAnchor.MiddleLeft).Padding(back ? 20 : (int)Theme.OuterMargin, 0, (int)(Theme.IconTarget + 2 * Looks.TopBarButtonInset), 0)
              .With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false)
              .Anchor(Preset.Stretch);
        }).Anchor(Preset.TopStretch, height: Theme.TopBarHeight);
        return new Result(bar.GameObject, titleLabel!, backButton);
    }
}
