/*
 * Checks the help pages, which turn a text of alternating question and answer lines into a list of
 * folding entries. Open builds a page of its own from a given text, so that corners, dividing
 * lines, folding and copying can be tested on small inputs. The last two tests use the app's real
 * pages and built-in texts. The entries are created by InitNewListFAQTarnelAndroid and dropped
 * when the panel is hidden, so the call is needed again at each opening.
 */
using BlockShelf.App.Guides;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Guides;

public class HelpPageTests
{
    /// <summary>
    /// The two shapes an entry can take at the ends of the list; entries between them use
    /// CornerRadii.None.
    /// </summary>
    private static readonly CornerRadii Top = new(BottomLeft: 0, TopLeft: 45, TopRight: 45, BottomRight: 0);
    private static readonly CornerRadii Bottom = new(BottomLeft: 45, TopLeft: 0, TopRight: 0, BottomRight: 45);

    /// <summary>
    /// Building the page does not fill it. The list is created by the init call, and the frames
    /// after it let the layout settle before sizes are read or entries tapped. The caller disposes
    /// the app.
    /// </summary>
    private static (TestApp App, GameObject Panel, FAQPanelControllerTarnelAndroid Page) Open(string text, bool copy = false)
    {
        var app = TestApp.Start();
        app.QuietHome();
        var panel = UiFactory.Element(app.S.Canvas, "HelpUnderTest");
        panel.RectTransform!.Stretch();
        var body = UiFactory.Element(panel, "Body");
        body.RectTransform!.Stretch(0, 0, 0, 190);
        var page = HelpPage.Build(panel, body, text, copy);
        app.Host.RunFrames(2);
        page.InitNewListFAQTarnelAndroid();
        app.Host.RunFrames(2);
        return (app, panel, page);
    }

    /// <summary>
    /// Short names for the two images of an entry: the header that is tapped to fold and unfold,
    /// and the answer below it.
    /// </summary>
    private static Image Header(OpenFaQPanelTarnelAndroid e) => e.imageMatTarnelAndroid!;
    private static Image Answer(OpenFaQPanelTarnelAndroid e) => e.imageMat2TarnelAndroid!;

    [Fact]
    public void Six_lines_give_three_entries_rounded_at_the_top_of_the_first_and_the_bottom_of_the_last()
    {
        var (app, _, page) = Open("Q1\nA1\nQ2\nA2\nQ3\nA3");
        using var _ = app;

        var entries = page.mainCSListFAQTarnelAndroid;
        Assert.Equal(["Q1", "Q2", "Q3"], entries.Select(e => e.qustionTarnelAndroid!.Text));
        Assert.Equal(["A1", "A2", "A3"], entries.Select(e => e.answerTarnelAndroid!.Text));
        Assert.Equal([Top, CornerRadii.None, Bottom], entries.Select(e => Header(e).CornerRadii));
        // The first entry's answer stays square because another entry follows. The last one's
        // answer is rounded like its header, since it becomes the lower edge of the list when
        // unfolded.
        Assert.Equal([CornerRadii.None, CornerRadii.None, Bottom], entries.Select(e => Answer(e).CornerRadii));
        Assert.Equal([true, true, false], entries.Select(e => e.BlueLine2TarnelAndroid!.ActiveSelf));
        Assert.Equal([true, true, false], entries.Select(e => e.BlueLineTarnelAndroid!.ActiveSelf));
        // The middle entry lost both rounded components; the first keeps only its header's.
        Assert.Null(entries[1].roundedComponentTarnelAndroid);
        Assert.Null(entries[1].roundedComponent2TarnelAndroid);
        Assert.NotNull(entries[0].roundedComponentTarnelAndroid);
        Assert.Null(entries[0].roundedComponent2TarnelAndroid);
    }

    /// <summary>
    /// An entry that is both first and last follows the rule for the last: its header gets the
    /// bottom radii, not the top ones, and both lines are hidden.
    /// </summary>
    [Fact]
    public void One_pair_is_first_and_last_rounded_at_the_bottom_with_no_lower_line()
    {
        var (app, _, page) = Open("Only question\nOnly answer");
        using var _ = app;

        var entry = Assert.Single(page.mainCSListFAQTarnelAndroid);
        Assert.True(entry.IsFirstInList && entry.IsLastInList);
        Assert.Equal(Bottom, Header(entry).CornerRadii);
        Assert.Equal(Bottom, Answer(entry).CornerRadii);
        Assert.False(entry.BlueLineTarnelAndroid!.ActiveSelf);
        Assert.False(entry.BlueLine2TarnelAndroid!.ActiveSelf);
    }

    /// <summary>
    /// Empty lines keep their place in the pairing: Q1, empty, empty, A2 gives the pairs Q1 with an
    /// empty answer and an empty question with A2. Skipping them would leave one entry.
    /// </summary>
    [Fact]
    public void Leaving_and_reopening_the_page_shows_the_entries_once_and_empty_lines_count()
    {
        var (app, panel, page) = Open("Q1\n\n\nA2");
        using var _ = app;
        Assert.Equal(["Q1", ""], page.mainCSListFAQTarnelAndroid.Select(e => e.qustionTarnelAndroid!.Text));

        panel.SetActive(false);
        app.Host.RunFrames(1);
        Assert.Empty(page.mainCSListFAQTarnelAndroid);
        panel.SetActive(true);
        page.InitNewListFAQTarnelAndroid();
        app.Host.RunFrames(1);

        Assert.Equal(2, page.mainCSListFAQTarnelAndroid.Count);
        // Counts the scene objects as well as the list, since clones from the first opening could
        // remain on screen after the list was emptied.
        Assert.Equal(2, page.parentCloneFAQTarnelAndroid!.Children.Count);
    }

    [Fact]
    public void Unfolding_measures_the_answer_and_folding_returns_to_48_in_a_third_of_a_second()
    {
        // Six sentences joined by spaces form one line of text, so they make a single answer that
        // is tall through wrapping.
        var (app, _, page) = Open("Question\n" + string.Join(' ', Enumerable.Repeat("A long answer that wraps over several lines.", 6)));
        using var _ = app;
        var entry = page.mainCSListFAQTarnelAndroid[0];
        var element = entry.accordionElementTarnelAndroid!.LayoutElement!;
        float header = element.MinHeight;
        Assert.True(header > 63, "the header height follows the question text");

        app.Host.Tap(Header(entry).GameObject);
        // Longer than the folding takes, so the heights read below are final.
        app.Host.RunSeconds(0.7);
        Assert.True(entry.toggleTarnelAndroid!.IsOn);
        Assert.True(element.PreferredHeight > header + 100, $"unfolded to {element.PreferredHeight}");
        Assert.Equal(entry.RectTransform.Size.Y, element.PreferredHeight, 1f);
        // Half a turn may come back as 180 or -180 degrees, and the absolute value accepts both.
        Assert.Equal(180, Math.Abs(Engine.Scene.Transform.ToEuler(entry.arrowTarnelAndroid!.LocalRotation).Z % 360), 0.5f);
        Assert.Equal(Scene.Templates.FaqEntry.Unfolded, Header(entry).Color);

        app.Host.Tap(Header(entry).GameObject);
        app.Host.RunSeconds(0.15);
        // After 0.15 seconds the folding must still be under way, which the lower bound of 49
        // shows by lying just above the final 48. The upper bound is merely loose.
        Assert.InRange(element.PreferredHeight, 49, header + 1000);
        // Brings the time to 0.35 seconds, just over the third of a second allowed for folding.
        app.Host.RunSeconds(0.2);
        Assert.Equal(UIAccordionElementTarnelAndroid.MinPreferredHeightTarnelAndroid, element.PreferredHeight);
        // The preferred height ends below the header's minimum height, and the larger minimum
        // decides the row's real size, so a long question stays fully visible.
        Assert.Equal(header, entry.RectTransform.Size.Y, 1f);
    }

    /// <summary>
    /// A folded entry offers the copy button in its header and an unfolded one the button by the
    /// answer. Both must copy the first line of the pair.
    /// </summary>
    [Fact]
    public void Either_copy_button_copies_the_command_line_never_its_description()
    {
        var (app, _, page) = Open("/time set day\nSets the time to morning.", copy: true);
        using var _ = app;
        var entry = page.mainCSListFAQTarnelAndroid[0];

        app.Host.Tap(entry.btnCopyTitleTarnelAndroid!.GameObject);
        Assert.Equal("/time set day", app.Host.Clipboard);
        // The button lies on the header, so its tap must not also unfold the entry.
        Assert.False(entry.toggleTarnelAndroid!.IsOn);
        Assert.Contains("Command copied", app.Host.Toasts);

        // Clears the text left by the first button; otherwise the last assert could pass without
        // the second button copying.
        app.Host.Platform.Text = "";
        app.Host.Tap(Header(entry).GameObject);
        app.Host.RunSeconds(0.5);
        Assert.False(entry.btnCopyTitleTarnelAndroid.GameObject.ActiveSelf);
        app.Host.Tap(entry.btnCopyTarnelAndroid!.GameObject);
        Assert.Equal("/time set day", app.Host.Clipboard);
    }

    [Theory]
    [InlineData("Questions", "Canvas/Faq")]
    [InlineData("Commands", "Canvas/Commands")]
    public void Each_page_opened_from_the_home_menu_shows_its_entries_once_however_often_it_opens(string tile, string panel)
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        string text = tile == "Questions" ? HelpTexts.Faq : HelpTexts.Commands;
        // Two lines make one entry, so ten lines would give five.
        int pairs = text.Split('\n').Length / 2;

        // The second round is the real test: entries left from the first would double the count.
        for (int i = 0; i < 2; i++)
        {
            app.TapInView("Canvas/Home/Body/Viewport/Content/Tools/" + tile);
            app.Host.RunFrames(2);
            var content = app.Host.Get(panel + "/Body/Scroll/Viewport/Content");
            Assert.Equal(pairs, content.Children.Count(c => !c.IsDestroyed));
            app.Host.Tap("Canvas/HomeButton");
            app.Host.RunFrames(1);
        }
    }

    /// <summary>
    /// A missing or blank line would shift the questions and answers after it, so the texts must
    /// have an even number of lines, none of them blank. On the commands page the even indexes 0,
    /// 2, 4 and so on are the commands and start with a slash.
    /// </summary>
    [Theory]
    [InlineData("faq")]
    [InlineData("commands")]
    public void The_built_in_pages_hold_whole_pairs_of_real_lines(string page)
    {
        string text = page == "faq" ? HelpTexts.Faq : HelpTexts.Commands;
        var lines = text.Split('\n');
        Assert.True(lines.Length >= 10 && lines.Length % 2 == 0, $"{lines.Length} lines");
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        if (page == "commands") Assert.All(lines.Where((_, i) => i % 2 == 0), l => Assert.StartsWith("/", l));
    }
}
