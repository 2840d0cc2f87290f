using System.Numerics;
using BlockShelf.App.Scene.Templates;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The name generator: language, length condition and length over the generate button, the names copied
/// lately, and the results, one copyable line each.
/// </summary>
public static class NameGeneratorPage
{
    public const int HistoryRows = 3;
    public static readonly string[] Conditions = ["At most", "Exactly", "At least"];

    public static NameGeneratorScreen Build(GameObject parent, string namesFile)
    {
        var screen = UiFactory.Element(parent, "NameGenerator");
        screen.RectTransform!.Stretch();
        var generator = screen.AddComponent<NameGeneratorScreen>();
        generator._jsonFileName = namesFile;
        generator._searchButton = NameTabs.Build(screen, generatorSelected: true);

        const float controlsTop = Theme.OuterMargin + NameTabs.Height + Theme.CardGap;
        const float m = Theme.OuterMargin, row = Theme.ControlHeight + Theme.CardGap, lengthWidth = 300;
        var language = UiFactory.Dropdown(screen, "Language", []);
        Band(language.RectTransform, controlsTop, Theme.ControlHeight, m, m);
        generator._languageDropdown = language;

        var condition = UiFactory.Dropdown(screen, "Condition", Conditions);
        Band(condition.RectTransform, controlsTop + row, Theme.ControlHeight, m, m + lengthWidth + Theme.CardGap);
        generator._lenghtOperationDropdown = condition;

        var length = UiFactory.InputField(screen, "Length", "Length");
        length.ContentType = ContentType.IntegerNumber;
        length.CharacterLimit = 4;
        Band(length.RectTransform, controlsTop + row, Theme.ControlHeight, -1, m, lengthWidth);
        generator._lenghtValueInputField = length;

        var generate = UiFactory.Button(screen, "Generate", "Generate", accent: true);
        Band(generate.RectTransform, controlsTop + 2 * row, Theme.ControlHeight, m, m);
        generator._generateButton = generate;

        float historyTop = controlsTop + 3 * row;
        var historyTitle = UiFactory.Text(screen, "HistoryTitle", "Copied lately", Theme.CaptionSize, Theme.TextSecondary);
        historyTitle.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        historyTitle.RectTransform.SizeDelta = new Vector2(-2 * Theme.OuterMargin, 56);
        historyTitle.RectTransform.AnchoredPosition = new Vector2(0, -historyTop);
        var history = UiFactory.Element(screen, "History");
        history.RectTransform!.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        history.RectTransform.SizeDelta = new Vector2(-2 * Theme.OuterMargin, 96);
        history.RectTransform.AnchoredPosition = new Vector2(0, -historyTop - 64);
        var historyRow = history.AddComponent<HorizontalLayoutGroup>();
        historyRow.Spacing = 16;
        historyRow.ChildControlWidth = historyRow.ChildControlHeight = true;
        historyRow.ChildForceExpandWidth = true;
        historyRow.ChildForceExpandHeight = true;
        for (int i = 0; i < HistoryRows; i++)
        {
            var chip = UiFactory.Element(history, $"History{i}");
            NameLine.BuildChip(chip);
            chip.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            generator._generateHistoryList.Add(chip.GetComponent<TextCopyLine>()!);
        }

        float resultsTop = historyTop + 64 + 96 + Theme.CardGap;
        var results = UiFactory.ScrollView(screen, "Results", spacing: 16);
        results.RectTransform.Stretch(Theme.OuterMargin, 0, Theme.OuterMargin, resultsTop);
        var content = results.Content!.GameObject;
        var column = content.GetComponent<VerticalLayoutGroup>()!;
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.Padding = new RectOffset(0, 0, 0, (int)Theme.OuterMargin);
        generator._nameResultHolder = content;
        generator._resultLineTemplate = NameLine.Template();
        return generator;
    }

    /// <summary>A band at a distance from the top: with both insets it stretches; with a left inset of -1 it is <paramref name="width"/> wide at the right.</summary>
    private static void Band(RectTransform rect, float top, float height, float left, float right, float width = 0)
    {
        if (left < 0)
        {
            rect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
            rect.SizeDelta = new Vector2(width, height);
            rect.AnchoredPosition = new Vector2(-right, -top);
            return;
        }
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        rect.SizeDelta = new Vector2(-left - right, height);
        rect.AnchoredPosition = new Vector2(left, -top);
    }
}
