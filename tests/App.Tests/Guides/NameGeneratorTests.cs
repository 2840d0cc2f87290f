/*
 * Drives the name generator screen through its real controls and checks the notices, the result
 * list and the history it leaves behind. The tests build a NameScreens of their own, with a names
 * file given as JSON or with the sample file. Most then call Generate, which picks a language, a
 * condition and a length and taps the button, and read Results or the last toast. Results and
 * history belong to that one screen, so steps within a test build on each other while tests stay
 * independent.
 */
using BlockShelf.App.Players;
using BlockShelf.App.Skins;

namespace BlockShelf.App.Tests.Guides;

public class NameGeneratorTests
{
    // Lengths in UTF-16 code units: "Zoë" 3, "Ana😀" 5 (the emoji is two units), "ABCDEFGHIJKLMNOPQ" 17.
    private const string Names = """
        {
          "other": 1,
          "qgrsz9_list1": {
            "English": [
              {"name": "Jo"}, {"name": "Zoë", "rating": 5}, {"n": "Alex"}, {"name": "Steve"}, {"name": "Alex"},
              {"name": "Ana😀"}, {"name": "Robert"}, {"name": "ABCDEFGHIJKLMNOPQ"}, {"name": "ABCDEFGHIJKLMNOP"}
            ],
            "Deutsch": [ {"name": "Fritz"}, {"name": "Jäger"}, {"name": "Ox"} ]
          }
        }
        """;

    /// <summary>
    /// The accepted lengths are 3 to 16: 20 is pulled down to 16 and 1 is pulled up to 3, and each
    /// notice names the first value outside the range, 17 or 2. The button follows the field, so it
    /// is off before a length is entered and off again once the field is emptied.
    /// </summary>
    [Fact]
    public void Length_outside_the_bounds_is_named_in_a_notice_and_corrected_to_the_bound()
    {
        using var screens = new NameScreens(Names);
        var generate = screens.Generator._generateButton!;
        Assert.False(generate.Interactable);

        screens.EnterLength("20");
        Assert.Equal("16", screens.Generator._lenghtValueInputField!.Text);
        Assert.Equal("Value must be less than 17", screens.Host.Toasts[^1]);
        Assert.True(generate.Interactable);

        screens.Host.RunFrames(2);
        screens.EnterLength("1");
        Assert.Equal("3", screens.Generator._lenghtValueInputField!.Text);
        Assert.Equal("Value must be greater than 2", screens.Host.Toasts[^1]);

        screens.EnterLength("");
        Assert.False(generate.Interactable);
    }

    /// <summary>
    /// As the rows show, condition 0 takes names up to the length, 1 takes exactly that length and
    /// 2 takes that length or longer. For English, 0 and 5, "Jo" falls out because 2 is below the
    /// lower bound, and the first "Alex" comes from the entry keyed "n". For 2 and 6, "Robert" (6)
    /// and the 16-letter name stay while the 17-letter one is over the upper bound.
    /// </summary>
    [Theory]
    [InlineData("English", 0, "5", "Zoë,Alex,Steve,Alex,Ana😀")]
    [InlineData("English", 1, "4", "Alex,Alex")]
    [InlineData("English", 1, "5", "Steve,Ana😀")]
    [InlineData("English", 2, "6", "Robert,ABCDEFGHIJKLMNOP")]
    [InlineData("Deutsch", 0, "16", "Fritz,Jäger")]
    public void Names_meeting_the_condition_are_listed_in_file_order_with_duplicates_and_never_outside_the_bounds(string language, int condition, string length, string expected)
    {
        using var screens = new NameScreens(Names);

        screens.Generate(language, condition, length);

        Assert.Equal(expected.Split(','), screens.Results);
        // The languages are the keys inside the list object, in file order; the top-level "other"
        // does not become one.
        Assert.Equal(["English", "Deutsch"], screens.Generator._languageDropdown!.Options);
    }

    [Fact]
    public void No_name_found_shows_a_notice_and_keeps_the_previous_results()
    {
        using var screens = new NameScreens(Names);
        screens.Generate("English", 1, "4");
        Assert.Equal(["Alex", "Alex"], screens.Results);

        // No German name here has 9 units, so this run finds nothing and must leave the earlier
        // list alone.
        screens.Generate("Deutsch", 1, "9");

        Assert.Equal("Name not founded", screens.Host.Toasts[^1]);
        Assert.Equal(["Alex", "Alex"], screens.Results);
    }

    [Fact]
    public void Tapping_a_result_copies_exactly_its_text_and_keeps_it_among_the_names_copied_lately()
    {
        using var screens = new NameScreens(Names);
        screens.Generate("English", 1, "5");

        // Length 5 gave "Steve" and "Ana😀", so index 1 is the name with the emoji, which would
        // show a surrogate pair cut in half on its way to the clipboard.
        screens.Host.Tap(screens.Generator.ResultLines[1].GameObject);

        Assert.Equal("Ana😀", screens.Host.Clipboard);
        Assert.Equal(["Ana😀"], screens.Generator.GetHistory());
        // The newest name is stored under the key with suffix 0, matching its place in the
        // history.
        Assert.Equal("Ana😀", screens.App.Runtime.Prefs.GetString(NameGeneratorScreen.HistoryKey + "0"));
        var rows = screens.Generator._generateHistoryList;
        Assert.Equal([true, false, false], rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal("Ana😀", rows[0].HistoryTMP!.Text);

        // A name copied lately is not offered again.
        screens.Generate("English", 1, "5");
        Assert.Equal(["Steve"], screens.Results);
    }

    [Fact]
    public void History_keeps_the_newest_first_and_only_as_many_as_it_has_rows()
    {
        using var screens = new NameScreens(Names);
        // Step by step the list becomes A, then B A, then C B A. The second B moves to the front
        // instead of being added twice, giving B C A, and D pushes out A because there are three
        // rows.
        foreach (var name in new[] { "A", "B", "C", "B", "D" }) screens.Generator.AddToHistory(name);

        Assert.Equal(["D", "B", "C"], screens.Generator.GetHistory());
        Assert.Equal(["D", "B", "C"], screens.Generator._generateHistoryList.Select(r => r.HistoryTMP!.Text));
    }

    /// <summary>
    /// The three cases are a file that does not exist, text that does not parse, and valid JSON
    /// with an array of numbers where the object of languages belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("""{"qgrsz9_list1": [1, 2]}""")]
    public void A_missing_or_broken_names_file_gives_no_languages_and_a_notice(string? json)
    {
        // A null text alone would make the fixture copy the sample file, so missingNames has to be
        // set for the null case.
        using var screens = new NameScreens(json, missingNames: json == null);

        Assert.Empty(screens.Generator._languageDropdown!.Options);
        Assert.Contains(NameGeneratorScreen.NamesUnavailableMessage, screens.Host.Toasts);
        screens.Generate("English", 0, "16");
        Assert.Equal("Name not founded", screens.Host.Toasts[^1]);
    }

    /// <summary>
    /// The escapes are lone halves of a surrogate pair, placed in a name, in an extra property and
    /// in a property name. Wherever it sits, the whole entry is dropped: "Alex" is a good name but
    /// goes with its bad note.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Bad\ud800"}""")]
    [InlineData("""{"name": "Alex", "note": "\udfff"}""")]
    [InlineData("""{"\ud800": "Bad"}""")]
    public void A_name_that_is_not_valid_text_costs_only_itself(string badEntry)
    {
        var json = """{"qgrsz9_list1": {"English": [{"name": "Steve"}, BAD, {"name": "Robert"}], "\udc00x": [{"name": "Lost"}], "Deutsch": [{"name": "Fritz"}]}}""";
        using var screens = new NameScreens(json.Replace("BAD", badEntry));

        Assert.Equal(["English", "Deutsch"], screens.Generator._languageDropdown!.Options);
        Assert.DoesNotContain(NameGeneratorScreen.NamesUnavailableMessage, screens.Host.Toasts);
        // The two left out are the entry put in for BAD and the language whose key starts with a
        // lone low surrogate.
        Assert.Contains(screens.Host.LogSink.Messages(Engine.Services.LogLevel.Warning), w => w.StartsWith("Name Generator: left out 2 "));
        screens.Generate("English", 2, "3");
        Assert.Equal(["Steve", "Robert"], screens.Results);
    }

    [Fact]
    public void The_sample_names_offer_several_languages()
    {
        using var screens = new NameScreens();

        Assert.True(screens.Generator._languageDropdown!.Options.Count >= 4);
        // Options[1] relies on the count checked just before. Condition 2 with length 3 takes any
        // name within the bounds.
        screens.Generate(screens.Generator._languageDropdown.Options[1], 2, "3");
        Assert.NotEmpty(screens.Results);
    }
}
