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
    /// <summary>The back button close to the left edge (the title at the margin without one), the title a little after it.</summary>
    private const int BackInset = 20;
    private const float TitleGap = 16;
    public sealed record Result(GameObject Bar, Label Title, Button? Back);

    public static Result Build(GameObject panel, string title, bool back = true)
    {
        Button? backButton = null;
        Label? titleLabel = null;
        var bar = panel.Panel("TopBar", Theme.Surface, 0, bar =>
        {
            bar.Row("Row", TitleGap, row =>
            {
                if (back) backButton = row.IconButton("Back", IconKind.Back).Tip("Back").Prefer(width: Theme.IconTarget, height: Theme.IconTarget);
                titleLabel = row.Label("Title", title, TextRole.Title).Ellipsised().Prefer(flexWidth: 1);
            }).Align(TextAnchor.MiddleLeft).Padding(back ? BackInset : (int)Theme.OuterMargin, 0, (int)(Theme.IconTarget + 2 * Looks.TopBarButtonInset), 0)
              .With(r => r.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false)
              .Anchor(Preset.Stretch);
        }).Anchor(Preset.TopStretch, height: Theme.TopBarHeight);
        return new Result(bar.GameObject, titleLabel!, backButton);
    }
}
