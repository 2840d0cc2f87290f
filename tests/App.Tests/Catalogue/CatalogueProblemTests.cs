using BlockShelf.App.Catalogue;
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
}
