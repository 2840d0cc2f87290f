using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>When the catalogue cannot be shown, the user is told so and can try again.</summary>
public class CatalogueProblemTests
{
    private const string Retry = "Canvas/CatalogueProblem/Message/Centre/ButtonRow/Retry";

    private static bool MessageShown(TestApp app) => app.S.CatalogueProblem.panel!.ActiveInHierarchy;

    [Fact]
    public void An_unreachable_cloud_with_no_earlier_copy_shows_the_message_and_try_again_loads_the_catalogue()
    {
        var options = new LocalCloudOptions { ErrorRate = 1 };
        using var app = TestApp.Start(options: options);
        Assert.True(app.Host.RunUntil(() => MessageShown(app), 10));
        Assert.Equal(SceneControllerTarnelAndroid.NoConnectionProblem, app.S.CatalogueProblem.message!.Text);
        Assert.Contains(app.Errors, e => e.StartsWith("Loading the catalogue failed"));
        Assert.DoesNotContain(app.Log, e => e.Message.Contains("Empty"));

        options.ErrorRate = 0;
        app.Host.Tap(Retry);
        Assert.Equal(CatalogueProblemView.RetryingText, app.S.CatalogueProblem.retryCaption!.Text);
        app.RunUntilCatalogueReady(timeout: 0.5); // sooner than the next attempt would have gone by itself
        Assert.False(MessageShown(app));
        Assert.NotEmpty(app.S.Controller._modsListTarnelAndroid);
    }

    [Fact]
    public void An_index_that_does_not_parse_shows_the_message_and_try_again_fetches_it_anew()
    {
        using var app = TestApp.Start(editCloud: dir => File.WriteAllText(Path.Combine(dir, "content.json"), "<html>maintenance</html>"));
        Assert.True(app.Host.RunUntil(() => MessageShown(app), 10));
        Assert.Equal(SceneControllerTarnelAndroid.UnreadableProblem, app.S.CatalogueProblem.message!.Text);
        Assert.Contains(app.Errors, e => e.Contains("Parse content failed"));
        Assert.DoesNotContain(app.Log, e => e.Message.Contains("Empty"));
        Assert.False(app.S.Controller.CatalogueReady.Value);

        File.Copy(Path.Combine(TestApp.SharedSampleFolder, "content.json"), app.CloudFile("content.json"), overwrite: true);
        app.Host.Tap(Retry);
        app.RunUntilCatalogueReady(timeout: 5);
        Assert.False(MessageShown(app));
        Assert.True(app.S.Controller.CatalogueReady.Value);
    }

    [Fact]
    public void Without_a_catalogue_the_tools_that_need_no_cloud_stay_reachable_and_the_retry_says_when_it_tries_next()
    {
        using var app = TestApp.Start(options: new LocalCloudOptions { ErrorRate = 1 });
        Assert.True(app.Host.RunUntil(() => MessageShown(app), 10));
        var status = app.S.CatalogueProblem.retryStatus!;
        Assert.True(app.Host.RunUntil(() => System.Text.RegularExpressions.Regex.IsMatch(status.Text, @"^Attempt \d+ failed · next try in \d+ s$"), 10), status.Text);
        var before = status.Text;
        app.Host.RunSeconds(1.2);
        Assert.NotEqual(before, status.Text); // it counts down, or tries again

        foreach (var tool in new[] { Sections.SkinEditor, Sections.Faq, Sections.Commands })
        {
            app.Host.Tap($"Canvas/CatalogueProblem/Message/Centre/Tools/Buttons/{tool.ObjectName}");
            app.Host.RunFrames(2);
            Assert.Equal(tool.Panel, app.S.Hub.ShownPanel.Value);
            Assert.False(MessageShown(app));
            // The tool takes taps: its back button leads home, where the message stands again.
            app.Host.Tap(app.S.Hub.backButtonsByPanel[tool.Panel]!.GameObject);
            app.Host.RunFrames(2);
            Assert.Equal(PanelIds.Home, app.S.Hub.ShownPanel.Value);
            Assert.True(MessageShown(app));
        }
    }
}
