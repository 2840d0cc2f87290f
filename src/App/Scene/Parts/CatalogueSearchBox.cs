using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Templates;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The home menu's search over the whole catalogue: a field in the top bar, and a scroll view of results in the
/// place of the menu (<paramref name="menu"/>), shown while the field holds text.
/// </summary>
public static class CatalogueSearchBox
{
    /// <summary>The field's place in the top bar: from this far from the bar's left edge to its right margin.</summary>
    public const float FieldLeft = 600;

    /// <summary>The field's search icon, a little smaller than a list's, and the text between it and the clear button.</summary>
    private const float IconSize = 48, TextLeft = Theme.InputPadding + 64, TextRight = Theme.InputPadding + 88;

    /// <summary>The results: rows a little apart, under a line that sums them up.</summary>
    private const float RowGap = 16, SummaryHeight = 72;

    public static CatalogueSearchResults Build(GameObject home, GameObject bar, GameObject menu, SceneControllerTarnelAndroid controller)
    {
        var results = home.Add<CatalogueSearchResults>();
        results.controller = controller;
        results.menu = menu;

        var field = UiFactory.InputField(bar, "Search", "Search everything", size: new(Looks.ContentWidth, Theme.ControlHeight));
        field.Anchor(Preset.Right, 0, Theme.ControlHeight).With(f => f.RectTransform.AnchorMin = new(0, 0.5f)).Margins(FieldLeft, 0, Theme.OuterMargin, 0);
        field.GameObject.GetComponent<Image>()!.CornerRadius = Theme.ControlHeight / 2;
        field.GameObject.Find("Text Area")!.RectTransform!.Stretch(TextLeft, 0, TextRight, 0);
        field.GameObject.Icon(IconKind.Search, Theme.TextSecondary, IconSize).Anchor(Preset.Left, IconSize, IconSize).Offset(Theme.InputPadding, 0);
        results.field = field;
        results.clearButton = field.GameObject.IconButton("Clear", IconKind.Close, tint: Theme.TextSecondary).Tip("Clear the search")
            .Anchor(Preset.Right, Theme.IconTarget, Theme.IconTarget).Offset(-Looks.SearchCloseInset, 0);

        results.resultsView = home.Scroll("SearchResults", spacing: RowGap, content: column =>
        {
            column.Padding((int)Theme.OuterMargin);
            results.resultsContent = column;
            results.summary = column.Label("Summary", "", TextRole.Caption, Theme.TextSecondary).Wrapped().Prefer(height: SummaryHeight);
        }).Anchor(Preset.Stretch).Margins(0, Theme.TopBarHeight, 0, 0);
        results.headingTemplate = SearchHeading.Template;
        results.rowTemplate = SearchResultRow.Template;
        results.moreTemplate = SearchMore.Template;
        return results;
    }
}
