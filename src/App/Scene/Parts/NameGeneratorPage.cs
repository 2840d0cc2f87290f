using BlockShelf.App.Players;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Templates;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The name generator: language, length condition and length over the generate button, the names copied
/// lately (shown once there are some), and the results, one copyable line each.
/// </summary>
public static class NameGeneratorPage
{
    public const int HistoryRows = 3;
    public static readonly string[] Conditions = ["At most", "Exactly", "At least"];
    private const float LengthWidth = 300, LineGap = 16, HistoryTitleHeight = 44;

    public static NameGeneratorScreen Build(GameObject parent, string namesFile)
    {
        var screen = parent.Column("NameGenerator", Theme.CardGap).Anchor(Preset.Stretch)
            .Padding((int)Theme.OuterMargin, (int)Theme.OuterMargin, (int)Theme.OuterMargin, 0);
        var generator = screen.Add<NameGeneratorScreen>();
        generator._jsonFileName = namesFile;
        generator._searchButton = NameTabs.Build(screen, generatorSelected: true);

        generator._languageDropdown = UiFactory.Dropdown(screen, "Language", []).Prefer(height: Theme.ControlHeight);
        screen.Row("Length", Theme.CardGap, row =>
        {
            generator._lenghtOperationDropdown = UiFactory.Dropdown(row, "Condition", Conditions).Prefer(flexWidth: 1);
            generator._lenghtValueInputField = UiFactory.InputField(row, "Value", "Length").Prefer(width: LengthWidth)
                .With(f => { f.ContentType = ContentType.IntegerNumber; f.CharacterLimit = 4; });
        }).Prefer(height: Theme.ControlHeight, flexHeight: 0);
        generator._generateButton = screen.TextButton("Generate", "Generate", accent: true).Prefer(height: Theme.ControlHeight);

        var history = screen.Column("History", LineGap, column =>
        {
            column.Label("Title", "Copied lately", TextRole.Caption).Prefer(height: HistoryTitleHeight);
            column.Row("Names", LineGap, row =>
            {
                row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = false;
                for (int i = 0; i < HistoryRows; i++)
                {
                    var chip = row.Node($"History{i}");
                    NameLine.BuildChip(chip);
                    chip.Prefer(width: (Looks.ContentWidth - (HistoryRows - 1) * LineGap) / HistoryRows, height: NameLine.ChipHeight);
                    generator._generateHistoryList.Add(chip.GetComponent<TextCopyLine>()!);
                }
            }).Prefer(height: NameLine.ChipHeight, flexHeight: 0);
        }).Prefer(flexHeight: 0);
        generator._historyHolder = history;

        var results = screen.Scroll("Results", spacing: LineGap, content: content => content.Padding(0, 0, 0, (int)Theme.OuterMargin))
            .Prefer(flexHeight: 1);
        generator._nameResultHolder = results.Content!.GameObject;
        generator._resultLineTemplate = NameLine.Template();
        return generator;
    }
}
